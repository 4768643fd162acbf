using System.Runtime.CompilerServices;
using Tessera.Engine.Hosting;

namespace Tessera.Game;

/// <summary>
/// Who shows a replay in the window for one host: the desktop sets <see cref="watch"/>; where nobody
/// does (headless), the game offers no "Watch".
/// </summary>
public sealed class ReplayViewer
{
    private static readonly ConditionalWeakTable<EngineHost, ReplayViewer> ByHost = [];

    /// <summary>Shows the replay file at the path given, over the game, until it ends; null where replays cannot be shown.</summary>
    public Action<string>? watch { get; set; }

    /// <summary>The viewer of <paramref name="host"/>, made on first use.</summary>
    public static ReplayViewer For(EngineHost host) => ByHost.GetValue(host, static _ => new ReplayViewer());
}
