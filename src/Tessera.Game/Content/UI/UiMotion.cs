using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game.Content.UI;

/// <summary>Small animations of the interface's own: loops for cues and how-to pictures, and the score punch.</summary>
public static class UiMotion
{
    /// <summary>The trigger of the HUD's score animation.</summary>
    public const string scoreTrigger = "Score";

    /// <summary>
    /// Plays <paramref name="clip"/> on <paramref name="node"/> over and over (with alpha through a
    /// canvas group). The group only carries the alpha: what a press can hit stays as it was, so a
    /// blinking sign that is a control can still be pressed.
    /// </summary>
    public static Animator Loop(Node node, AnimationClip clip)
    {
        if (clip.hasAlpha && node.GetComponent<CanvasGroup>() == null)
        {
            node.AddComponent<CanvasGroup>();
        }

        var animator = node.AddComponent<Animator>();
        animator.AddState(clip.name, clip, loop: true);
        return animator;
    }

    /// <summary>A slow breathing of the alpha, for a warning sign.</summary>
    public static Animator Blink(Node node) =>
        Loop(node, new AnimationClip("blink", 1.2f)
            .Add(AnimationTrack.Alpha(1f, 0.35f, 0f, 0.6f, Ease.InOutQuad))
            .Add(AnimationTrack.Alpha(0.35f, 1f, 0.6f, 1.2f, Ease.InOutQuad)));

    /// <summary>A gentle bob of the scale, for the main control.</summary>
    public static Animator Pulse(Node node) =>
        Loop(node, new AnimationClip("pulse", 1.6f)
            .Add(AnimationTrack.Scale(Vector3.One, new Vector3(1.05f, 1.05f, 1f), 0f, 0.8f, Ease.InOutQuad))
            .Add(AnimationTrack.Scale(new Vector3(1.05f, 1.05f, 1f), Vector3.One, 0.8f, 1.6f, Ease.InOutQuad)));

    /// <summary>
    /// The score display's animator: at rest until the "Score" trigger, then a quick punch of its scale
    /// and back to rest.
    /// </summary>
    public static Animator ScorePunch(Node node)
    {
        var animator = node.AddComponent<Animator>();
        var rest = animator.AddState("Rest");
        var punch = animator.AddState("Punch", new AnimationClip("score-punch", 0.28f)
            .Add(AnimationTrack.Scale(Vector3.One, new Vector3(1.3f, 1.3f, 1f), 0f, 0.08f, Ease.OutQuad))
            .Add(AnimationTrack.Scale(new Vector3(1.3f, 1.3f, 1f), Vector3.One, 0.08f, 0.28f, Ease.OutBack)));
        rest.AddTransition(punch).WhenTrigger(scoreTrigger);
        punch.AddTransition(punch).WhenTrigger(scoreTrigger);
        punch.AddTransition(rest).AfterEnd();
        return animator;
    }
}
