using Tessera.Engine.Animation;

namespace Tessera.Game;

/// <summary>The state machine every animated panel plays: hidden, opening, closing, driven by "IsOpen".</summary>
public static class PanelAnimations
{
    /// <summary>The first state: nothing plays until the panel opens.</summary>
    public const string closedState = "Closed";

    /// <summary>Plays the opening clip, then holds its last pose while the panel is open.</summary>
    public const string openState = "Open";

    /// <summary>Plays the closing clip, which ends by hiding the panel.</summary>
    public const string closingState = "Closing";

    /// <summary>
    /// Gives <paramref name="animator"/> the panel states: "Closed" → "Open" when "IsOpen" turns
    /// true, "Open" → "Closing" when it turns false, "Closing" → "Open" when the panel reopens before
    /// the closing clip ends. The closing state ends by calling <see cref="AnimatedPanel.Close"/> on
    /// the node's panel, which hides it; the clips themselves stay free to be shared by every panel.
    /// </summary>
    public static void Build(Animator animator, AnimationClip opening, AnimationClip closing)
    {
        var closed = animator.AddState(closedState);
        var open = animator.AddState(openState, opening);
        var closingOut = animator.AddState(closingState, closing);
        closingOut.AddEndEvent<AnimatedPanel>(static panel => panel.Close());
        closed.AddTransition(open).WhenBool(AnimatedPanel.isOpenKey, true);
        open.AddTransition(closingOut).WhenBool(AnimatedPanel.isOpenKey, false);
        closingOut.AddTransition(open).WhenBool(AnimatedPanel.isOpenKey, true);
    }
}
