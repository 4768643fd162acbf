using Tessera.Engine.Animation;

namespace Tessera.Game;

/// <summary>
/// A panel whose opening and closing are animated: it drives the animator flag "IsOpen", and on
/// closing its node stays visible (closing: not active, still shown, still updated) until
/// <see cref="Close"/> hides it, which the closing clip's end event calls
/// (see <see cref="PanelAnimations"/>).
/// </summary>
public class AnimatedPanel : Panel
{
    /// <summary>The animator's bool parameter that the panel's animations test.</summary>
    public const string isOpenKey = "IsOpen";

    /// <summary>The animator on the panel's own node, fetched in <see cref="Setup"/>.</summary>
    protected Animator animator = null!;

    /// <summary>Records the manager, then fetches <see cref="animator"/>.</summary>
    public override void Setup(PanelManager panelManager)
    {
        base.Setup(panelManager);
        animator = GetComponent<Animator>()!;
    }

    /// <summary>
    /// Opens or closes the panel. A change of state sets "IsOpen"; a close keeps the node shown so
    /// the closing animation plays. Closing a panel that is already closed (or closing) hides it at once.
    /// </summary>
    public override void SetActive(bool value)
    {
        bool wasActive = isActive;
        base.SetActive(value);
        if (value == wasActive)
        {
            return;
        }

        if (animator == null)
        {
            throw new InvalidOperationException($"Animated panel '{title}' on '{node.path}' has no animator: it needs one on its node, and its manager's set-up to fetch it.");
        }

        animator.SetBool(isOpenKey, value);
        if (!value)
        {
            node.SetActive(true);
        }
    }

    /// <summary>Hides the panel at once without touching "IsOpen": called at the end of the closing animation, or by a control.</summary>
    public virtual void Close() => base.SetActive(false);
}
