using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>
/// One screen of the game, on the root node of its UI subtree. A panel is open or closed, as last
/// given through <see cref="SetActive"/>; its manager (see <see cref="PanelManager"/>) switches
/// between the panels it lists. The engine hooks (Awake, Start, Update, FixedUpdate) are empty
/// here; panels with per-frame work override them. On the keyboard and the gamepad the panel drawn
/// on top has the focus: it starts on <see cref="firstFocus"/>, and the panel may take keys of its
/// own first through <see cref="OnKey"/> (see <see cref="PlayerControls"/>).
/// </summary>
public class Panel : Component
{
    /// <summary>The name the panel is found by (<see cref="PanelManager.GetPanel"/>).</summary>
    public string title = "Panel";

    /// <summary>True for a dialog: it opens on top of what is shown and changes nothing else.</summary>
    public bool dialog;

    /// <summary>The control the keyboard focus starts on when the panel comes on top; null starts on its first control in reading order.</summary>
    public Selectable? firstFocus;

    /// <summary>The manager that lists this panel; null until that manager's set-up has run.</summary>
    public PanelManager? panelManager { get; private set; }

    /// <summary>Whether the panel is open. A closing animated panel is already not active while still visible.</summary>
    public bool isActive { get; private set; }

    /// <summary>Records the manager. Called once by the manager, before the first frame, for each panel it lists.</summary>
    public virtual void Setup(PanelManager panelManager) => this.panelManager = panelManager;

    /// <summary>Opens or closes the panel: records <see cref="isActive"/> and shows or hides its node (a hidden node is neither drawn nor updated).</summary>
    public virtual void SetActive(bool value)
    {
        isActive = value;
        node.SetActive(value);
    }

    /// <summary>Hands the panel values from a caller (the loading panel reads its progress here); the base ignores them.</summary>
    public virtual void Action(object[] args)
    {
    }

    /// <summary>The control the focus starts on: <see cref="firstFocus"/> unless the panel chooses by its state.</summary>
    public virtual Selectable? DefaultFocus() => firstFocus;

    /// <summary>
    /// A direction key (<see cref="Key.Up"/>, <see cref="Key.Down"/>, <see cref="Key.Left"/>,
    /// <see cref="Key.Right"/> or <see cref="Key.Tab"/>, the pad's read as these) pressed while the panel
    /// is on top with <paramref name="focused"/> focused: true when the panel acted on it itself, so the
    /// focus does not move. The base takes none.
    /// </summary>
    public virtual bool OnKey(Key key, Selectable? focused) => false;

    /// <summary>Asks the panel's own manager to switch to this panel; this is how the game opens a screen.</summary>
    /// <exception cref="InvalidOperationException">No manager lists the panel, so none has set it up.</exception>
    public void SetPanel()
    {
        var manager = panelManager
            ?? throw new InvalidOperationException($"Panel '{title}' on '{node.path}' has no manager: only the panels a manager lists can be switched to.");
        manager.SetPanel(manager.IndexOf(this));
    }
}
