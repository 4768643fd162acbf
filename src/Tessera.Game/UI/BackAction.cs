using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// The back key (Escape, pad B) of a screen that is no dialog to close: it runs <see cref="action"/>
/// while its node is shown (the how-to goes back to the menu, the finish notice on to it).
/// </summary>
public sealed class BackAction : Component
{
    /// <summary>What a back press does.</summary>
    public Action action = static () => { };

    /// <summary>Each frame while shown: a back press runs the action.</summary>
    public override void Update()
    {
        if (PlayerKeys.Back(host.Input))
        {
            action();
        }
    }
}
