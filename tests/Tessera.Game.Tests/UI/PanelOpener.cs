using Tessera.Engine.Core;
using Tessera.Game;

namespace Tessera.Game.Tests.UI;

/// <summary>Opens a panel from its own Start, as the game controller opens the loading panel.</summary>
internal sealed class PanelOpener : Component
{
    public Panel? target;

    public override void Start() => target!.SetPanel();
}
