using System.Runtime.CompilerServices;
using Tessera.Engine.Hosting;

namespace Tessera.Engine.UI;

/// <summary>
/// The interface's share of one host: its pointer dispatcher (added to the host's input step when
/// these services are first asked for, which the first canvas to wake does) and the text pipeline
/// labels lay out through, which the host that has one sets.
/// </summary>
public sealed class UiServices
{
    private static readonly ConditionalWeakTable<EngineHost, UiServices> ByHost = [];

    private UiServices(EngineHost host)
    {
        input = new UiInputDispatcher(host);
        host.AddInputDispatcher(input);
    }

    /// <summary>Lays out every label of the host; null until the host provides a text pipeline.</summary>
    public ITextLayoutEngine? textLayout { get; set; }

    /// <summary>The host's UI hit test and pointer routing.</summary>
    public UiInputDispatcher input { get; }

    /// <summary>The services of <paramref name="host"/>, made (and the dispatcher registered) on first use.</summary>
    public static UiServices For(EngineHost host) => ByHost.GetValue(host, static h => new UiServices(h));
}
