using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>
/// The revive countdown: opened by the controller when the energy runs out with windows left. Its
/// bar shows the part of the slowed-down window that is left; reviving refills the energy, hurrying
/// cuts the window by a third, and a window that runs out ends the play. Once it has closed after a
/// game over, the level is loaded again so the next play starts from the level's own values.
/// </summary>
public class RevivePanel : AnimatedPanel
{
    /// <summary>Shows the window left, 1 at its start, 0 at its end.</summary>
    public Slider? bar;

    // Set once the player revived, or once the window ran out: the panel ends the play at most once.
    private bool revived;

    // Set when this window ended the play: the level is reloaded when the panel closes.
    private bool over;

    private GameManager? game;

    // A control pressed in the frame the panel opened comes before the panel's first frame.
    private GameManager? controller => game ??= GameManager.instance;

    /// <summary>Before the first frame: takes the controller.</summary>
    public override void Start() => game = GameManager.instance;

    /// <summary>Opens or closes the panel; opening makes its animations run at their real pace in slow motion and clears both flags.</summary>
    public override void SetActive(bool value)
    {
        base.SetActive(value);
        if (value)
        {
            // The first opening comes before the panel's first frame: the static instance, not game.
            if (GameManager.instance is { reviveSlowdown: > 0f } current && animator != null)
            {
                animator.speed = 1f / current.reviveSlowdown;
            }

            revived = false;
            over = false;
        }
    }

    /// <summary>Each physics step: the bar shows the window left; a window that ran out without a revive ends the play, once.</summary>
    public override void FixedUpdate()
    {
        if (game == null)
        {
            return;
        }

        if (bar != null)
        {
            bar.value = game.normalizedReviveLeftTime;
        }

        if (!game.isReviving && !revived)
        {
            if (animator != null)
            {
                animator.speed = 1f;
            }

            revived = true;
            over = true;
            game.GameOver();
        }
    }

    /// <summary>The revive control.</summary>
    public void Revive()
    {
        revived = true;
        controller?.TryRevive(true);
    }

    /// <summary>The hurry control: brings the end of the window closer by a third.</summary>
    public void Cancel()
    {
        revived = false;
        controller?.CancelRevive();
    }

    /// <summary>Hides the panel at once; after a game over it first loads the level again.</summary>
    public override void Close()
    {
        if (over)
        {
            controller?.LoadCurrentLevel();
        }

        over = false;
        base.Close();
    }
}
