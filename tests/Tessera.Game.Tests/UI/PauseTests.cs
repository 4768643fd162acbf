/*
 * Plays a level in the game scene, pauses it in different ways and checks what stands still and
 * how each exit leaves the play. Playing starts level index 1 and runs three seconds; the tests
 * then send keys, change the window focus or submit a named button. Resume continues the same
 * play, while menu, restart and retry load the level again, so those tests call FinishLoading
 * before they look at the result. The finish and game over notices and the how-to are covered for
 * their own exits.
 */
using Tessera.Engine.Input;
using Tessera.Engine.Platform;

namespace Tessera.Game.Tests.UI;

/// <summary>Holding a play still behind the pause panel, and leaving it, in the real game scene.</summary>
public class PauseTests
{
    /// <summary>
    /// The ways into the pause panel. All are key presses except the last, which comes from the
    /// window.
    /// </summary>
    public enum Opener
    {
        Escape,
        P,
        PadStart,
        PadB,
        FocusLoss,
    }

    /// <summary>
    /// The frame after the release lets the game see the key as up, so the same key can be pressed
    /// again straight away, as pausing and resuming with Escape does.
    /// </summary>
    internal static void Press(MenuGame run, Key key)
    {
        run.host.Input.QueueKey(key, true);
        run.Frames(1);
        run.host.Input.QueueKey(key, false);
        run.Frames(1);
    }

    /// <summary>A play of level 1 (no how-to), a few seconds in.</summary>
    internal static MenuGame Playing()
    {
        var run = new MenuGame(s =>
        {
            s.SetInt(GameManager.currentLevelKey, 1);
            s.SetInt(GameManager.maxLevelKey, 1);
        });
        run.game.Play();
        run.Seconds(3f);
        Assert.True(run.game.isPlaying);
        return run;
    }

    private static void Open(MenuGame run, Opener opener)
    {
        switch (opener)
        {
            case Opener.Escape:
                Press(run, Key.Escape);
                break;
            case Opener.P:
                Press(run, Key.P);
                break;
            case Opener.PadStart:
                Press(run, Key.GamepadStart);
                break;
            case Opener.PadB:
                Press(run, Key.GamepadB);
                break;
            case Opener.FocusLoss:
                run.host.Screen.SetFocused(false);
                run.Frames(2);
                break;
        }
    }

    /// <summary>
    /// Gathers what must not change during a pause into one tuple that can be compared as a whole.
    /// Positions and rotations are written in round-trip format, so even the smallest movement
    /// changes the text.
    /// </summary>
    private static (float time, float energy, float left, int pieces, string poses) Snapshot(MenuGame run) => (
        run.host.Clock.time,
        run.game.currentLevel!.energy,
        run.game.leftTime,
        run.game.currentPolygons.Count,
        string.Join(";", run.game.currentPolygons.Select(p => $"{p.transform.position.X:R},{p.transform.position.Y:R},{p.transform.rotation:R}")));

    [Theory]
    [InlineData(Opener.Escape)]
    [InlineData(Opener.P)]
    [InlineData(Opener.PadStart)]
    [InlineData(Opener.PadB)]
    [InlineData(Opener.FocusLoss)]
    public void Pause_HoldsClockPiecesSpawnersAndDrainStill_UntilResumed(Opener opener)
    {
        var run = Playing();

        Open(run, opener);
        Assert.True(run.game.isPaused);
        Assert.Contains(PausePanel.pauseTitle, run.OpenPanels());
        var held = Snapshot(run);
        // Without a piece the pose text would be empty, and two equal snapshots would say nothing
        // about movement.
        Assert.True(held.pieces > 0, "no piece was on the field to watch");

        // Nothing moves, even when a build is asked for behind the panel (the bot asks directly).
        run.Frames(120);
        run.game.Build();
        run.Frames(120);
        Assert.Equal(held, Snapshot(run));

        // The panel itself still opens by the real clock, so it is fully shown by now.
        var pause = run.manager.GetPanel(PausePanel.pauseTitle)!;
        Assert.Equal(1f, pause.GetComponent<Engine.Animation.Animator>()!.alpha, 3);

        // Focus is given back before the resume key. The pad buttons close what they opened; P and
        // focus loss are resumed with Escape.
        run.host.Screen.SetFocused(true);
        Press(run, opener switch { Opener.PadStart => Key.GamepadStart, Opener.PadB => Key.GamepadB, _ => Key.Escape });
        Assert.False(run.game.isPaused);
        Assert.DoesNotContain(PausePanel.pauseTitle, run.OpenPanels());
        run.Seconds(1f);
        Assert.True(run.host.Clock.time > held.time + 0.9f);
        // Energy must drain again after resuming. If it ran out within that second, the revive
        // window is open instead, which also shows that the play went on.
        Assert.True(run.game.currentLevel!.energy < held.energy || run.game.isReviving);
    }

    [Fact]
    public void Pause_DuringTheReviveWindow_HoldsTheWindow_AndResumesInSlowMotion()
    {
        var run = Playing();
        // Revives are left here, so empty energy opens the revive window rather than ending the
        // play.
        run.game.currentLevel!.energy = 0f;
        run.Frames(2);
        Assert.True(run.game.isReviving);

        Press(run, Key.Escape);
        float left = run.game.reviveLeftTime;
        run.Frames(120);
        Assert.True(run.game.isReviving);
        Assert.Equal(left, run.game.reviveLeftTime, 4);
        Assert.Equal(0f, run.host.Clock.timeScale);

        Press(run, Key.Escape);
        // Resuming has to bring back the slowed time scale of the revive window; a plain 1 would
        // run it at full speed.
        Assert.Equal(run.game.reviveSlowdown, run.host.Clock.timeScale);
    }

    [Fact]
    public void Menu_EndsThePlayAsAGameOver_WithoutTheNotice()
    {
        var run = Playing();
        run.game.onScore(0);
        Press(run, Key.Escape);

        // Single fails the test unless the pause panel has exactly one button of this name.
        run.manager.GetPanel(PausePanel.pauseTitle)!.node.GetComponentsInChildren<Engine.UI.Button>().Single(b => b.node.name == "Menu").Submit();
        run.FinishLoading();
        run.Frames(30);

        Assert.False(run.game.isPlaying);
        Assert.False(run.game.isPaused);
        Assert.Equal(1f, run.host.Clock.timeScale);
        Assert.Equal(["Menu"], run.OpenPanels());
        Assert.Contains(run.analytics.Events, e => e.Status == ProgressionStatus.Fail);
        // The play ran three seconds before the pause, so leaving through the menu must store at
        // least that much for level index 1.
        Assert.True(run.settings.GetFloat(GameManager.HighTimeKeyOf(1)) >= 3f, "the play's time was not kept as a record");
        Assert.True(run.game.currentLevel!.energy > 0f, "the level was not loaded afresh");
    }

    [Fact]
    public void Restart_UsesAHeart_AndStartsTheLevelAfresh()
    {
        var run = Playing();
        // Halving the energy makes the old play clearly used up before the restart.
        run.game.currentLevel!.energy *= 0.5f;
        Press(run, Key.Escape);

        // Down once from resume reaches restart; Enter presses it.
        Press(run, Key.Down);
        Press(run, Key.Enter);
        run.FinishLoading();
        run.Frames(5);

        Assert.True(run.game.isPlaying);
        Assert.False(run.game.isPaused);
        Assert.Equal(["Game"], run.OpenPanels());
        // A play tops the battery up and then takes one heart.
        Assert.Equal(run.game.maxHearts - 1, run.game.GetHearts(false));
        // About three seconds had gone before the pause, so a time left within one second of the
        // full level time is only possible if the clock was reset.
        Assert.True(run.game.leftTime > run.game.currentLevel!.time - 1f, "the level's clock did not start again");
        // One start comes from the first play and one from the restart.
        Assert.Equal(2, run.analytics.Events.Count(e => e.Status == ProgressionStatus.Start));
    }

    [Theory]
    [InlineData("GameOver")]
    [InlineData("Finish")]
    public void Retry_OnTheNotices_PlaysTheLevelAgain(string notice)
    {
        var run = Playing();
        if (notice == "Finish")
        {
            run.game.Finish();
        }
        else
        {
            // Taking away the revives makes the empty battery lead straight to the game over
            // notice.
            run.game.reviveCount = 0;
            run.game.currentLevel!.energy = 0f;
            run.Frames(2);
        }

        run.FinishLoading();
        run.Frames(30);
        Assert.Contains(notice, run.OpenPanels());
        Assert.False(run.game.isPlaying);

        run.manager.GetPanel(notice)!.node.GetComponentsInChildren<Engine.UI.Button>().Single(b => b.node.name == "Retry").Submit();
        run.FinishLoading();
        run.Frames(5);

        Assert.True(run.game.isPlaying);
        // Retry stays on level index 1 even after a finish, where the notice's other exit moves on
        // to 2.
        Assert.Equal(1, run.game.currentLevelIndex);
        Assert.Equal(["Game"], run.OpenPanels());
    }

    [Fact]
    public void Escape_OnTheHowTo_GoesBackToTheMenu_WithoutAPlay()
    {
        var run = new MenuGame();
        // On this fresh game Play opens the how-to first, and no play has begun until it is
        // passed.
        run.game.Play();
        run.Seconds(0.5f);
        Assert.Equal(["Help"], run.OpenPanels());

        Press(run, Key.Escape);
        run.Seconds(0.5f);

        Assert.Equal(["Menu"], run.OpenPanels());
        Assert.False(run.game.isPlaying);
    }

    [Fact]
    public void Escape_OnTheFinishNotice_GoesOnToTheNextLevel_AsItsControlDoes()
    {
        var run = Playing();
        run.game.Finish();
        run.Seconds(0.5f);

        // The press is the pad's B button. It takes the play from level index 1 to the menu with
        // index 2 selected.
        Press(run, Key.GamepadB);
        run.FinishLoading();
        run.Frames(30);

        Assert.Equal(["Menu"], run.OpenPanels());
        Assert.Equal(2, run.game.currentLevelIndex);
    }
}
