using Tessera.Engine.Core;

namespace Tessera.Game.Tests.Play;

/// <summary>Writes "label on" and "label off" into <see cref="log"/> as its node is shown and hidden.</summary>
public sealed class HookProbe : Component
{
    /// <summary>Shared by every probe: clones of a template write to it too (the game's tests run one at a time).</summary>
    public static readonly List<string> log = [];

    public string label = string.Empty;

    public override void OnEnable() => log.Add(label + " on");

    public override void OnDisable() => log.Add(label + " off");
}
