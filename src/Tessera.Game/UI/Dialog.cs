using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>Lets a control inside a panel close that panel (a close button calls <see cref="Close"/>).</summary>
public class Dialog : Component
{
    private Panel? panel;

    /// <summary>When created: finds the nearest panel on this node or above it.</summary>
    public override void Awake() => panel = GetComponentInParent<Panel>(includeInactive: true);

    /// <summary>Closes the panel through its own <see cref="Panel.SetActive"/>, so an animated panel plays its closing animation.</summary>
    /// <exception cref="InvalidOperationException">No panel is on this node or above it.</exception>
    public void Close() => PanelAbove(panel, this).SetActive(false);

    /// <summary>The panel a close control or back key acts on, or a clear error for a scene that lacks one.</summary>
    internal static Panel PanelAbove(Panel? panel, Component owner) => panel
        ?? throw new InvalidOperationException($"{owner.GetType().Name} on '{owner.node.path}' has no panel on its node or above it.");
}
