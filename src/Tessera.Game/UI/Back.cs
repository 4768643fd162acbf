using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// Closes its panel when the back key (Escape on the desktop, B on a gamepad) is pressed. It only listens while its
/// node is shown: a press while an animated panel is closing hides it at once.
/// </summary>
public class Back : Component
{
    private Panel? panel;

    /// <summary>Before the first frame: finds the nearest panel on this node or above it.</summary>
    public override void Start() => panel = GetComponentInParent<Panel>(includeInactive: true);

    /// <summary>Each frame: a back-key press closes the panel through its own <see cref="Panel.SetActive"/>.</summary>
    public override void Update()
    {
        if (PlayerKeys.Back(host.Input))
        {
            Dialog.PanelAbove(panel, this).SetActive(false);
        }
    }
}
