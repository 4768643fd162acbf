/*
 * Drives the revive window to its possible ends: running out, revived by call or by key, cut short
 * by Cancel, and opened a second time. Each test starts from RunOutOfEnergy, which forces a play,
 * empties the level's energy and hands back the open panel. The outcome is then read from the
 * count of Fail events in the analytics, together with which panels are open and the game's own
 * flags.
 */
using Tessera.Engine.Animation;
using Tessera.Engine.Input;
using Tessera.Engine.Platform;

namespace Tessera.Game.Tests.UI;

/// <summary>The revive countdown of the real game scene, from an energy run-out in a play of level 0.</summary>
public class RevivePanelTests
{
    private static (MenuGame run, RevivePanel panel) RunOutOfEnergy()
    {
        var run = new MenuGame();
        run.game.ForcePlay();
        run.Seconds(1f);
        // An empty energy bar is what opens the window, one frame later.
        run.game.currentLevel!.energy = 0f;
        run.Frames(1);
        var panel = Assert.IsType<RevivePanel>(run.game.revivePanel);
        Assert.True(panel.isActive);
        Assert.True(run.game.isReviving);
        return (run, panel);
    }

    /// <summary>
    /// A game over is counted by its analytics event, so one that is reported twice shows up as 2.
    /// </summary>
    private static int GameOvers(MenuGame run) => run.analytics.Events.Count(e => e.Status == ProgressionStatus.Fail);

    [Fact]
    public void WindowRunningOut_EndsTheGameOnce_AndTheClosedPanelReloadsTheLevel()
    {
        var (run, panel) = RunOutOfEnergy();
        var animator = panel.GetComponent<Animator>()!;
        var loaded = new List<string>();
        // Subscribed after the level's first load, so the list holds only the reload.
        run.host.SceneManager.sceneLoaded += scene => loaded.Add(scene.name);

        // The panel's animations keep their real pace in the tenfold slow motion.
        Assert.Equal(10f, animator.speed, 3);
        // The window is the scene's length of real time: a third of a second in, the bar shows the rest.
        float window = run.game.reviveTime;
        run.Frames(20);
        // 20 frames are 0.333 s, so the bar should stand at 1 - 0.333 / window; the bounds leave a
        // few frames of room on both sides.
        Assert.InRange(panel.bar!.value, 1f - (0.4f / window), 1f - (0.3f / window));
        // This stops at about window - 0.17 s, just before the end; the next 0.4 s pass it by
        // about 0.23 s.
        run.Seconds(window - 0.5f);
        Assert.Equal(0, GameOvers(run));
        run.Seconds(0.4f);

        Assert.Equal(1, GameOvers(run));
        Assert.True(run.menu.isActive);
        Assert.False(panel.isActive);
        Assert.Equal(1f, animator.speed);

        run.Seconds(0.5f);
        run.FinishLoading();

        Assert.False(panel.node.activeSelf);
        Assert.Equal(["L_0"], loaded);
        Assert.Equal(run.game.currentLevel!.maxEnergy, run.game.currentLevel.energy);
        // Two more seconds would bring out a second game over or a second load.
        run.Seconds(2f);
        Assert.Equal(1, GameOvers(run));
        Assert.Equal(["L_0"], loaded);
    }

    [Fact]
    public void Revive_StopsTheCountdownFromEndingTheGame_WhileThePanelCloses()
    {
        var (run, panel) = RunOutOfEnergy();
        run.Frames(10);

        panel.Revive();
        run.Frames(1);

        // Still closing, and its physics steps still run: the game is not over.
        Assert.False(panel.isActive);
        Assert.True(run.game.gamePanel!.isActive);
        run.Seconds(1.5f);
        Assert.Equal(0, GameOvers(run));
        Assert.True(run.game.isPlaying);
        Assert.False(panel.node.activeSelf);
        // The energy was set to zero, so a value of at least 1 shows that the revive refilled it,
        // and to no more than half.
        Assert.InRange(run.game.currentLevel!.energy, 1f, 0.5f * run.game.currentLevel.maxEnergy);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterOrSpace_TakeTheRevive_AndTheSpaceBuildsNothingAsThePlayGoesOn(Key key)
    {
        var (run, panel) = RunOutOfEnergy();
        run.Frames(10);
        // Taken before the key goes down: if the Space that revives also built, this time would
        // change.
        float lastBuild = run.game.lastBuildTime;

        run.host.Input.QueueKey(key, true);
        run.Frames(1);
        run.host.Input.QueueKey(key, false);
        run.Frames(1);

        Assert.False(run.game.isReviving);
        Assert.True(run.game.gamePanel!.isActive);
        Assert.Equal(lastBuild, run.game.lastBuildTime);
        // Longer than a whole window, so a countdown still running behind the play would have
        // ended it by now.
        run.Seconds(run.game.reviveTime + 0.5f);
        Assert.Equal(0, GameOvers(run));
        Assert.True(run.game.isPlaying);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Cancel_AtTheStartOfTheWindow_CutsAThirdOfItEachTime(int presses, bool over)
    {
        var (run, panel) = RunOutOfEnergy();

        // Pressed with no frame in between, so the cuts are taken from a full window: two leave a
        // third of it, three leave nothing.
        for (int i = 0; i < presses; i++)
        {
            panel.Cancel();
        }

        // The controller ends the window in its next frame, the panel the game in its next physics step.
        run.Frames(4);

        Assert.Equal(over ? 1 : 0, GameOvers(run));
        Assert.Equal(over, run.menu.isActive);
        Assert.Equal(!over, run.game.isReviving);
    }

    [Fact]
    public void ASecondWindow_StartsWithClearedFlags_SoARunOutAfterARevivedWindowStillEndsTheGame()
    {
        var (run, panel) = RunOutOfEnergy();
        panel.Revive();
        run.Seconds(0.5f);

        // The second run-out. A revived flag kept from the first window would stop this one from
        // ending the game.
        run.game.currentLevel!.energy = 0f;
        run.Frames(1);
        Assert.True(panel.isActive);
        run.Seconds(run.game.reviveTime + 0.2f);

        Assert.Equal(1, GameOvers(run));
        Assert.True(run.menu.isActive);
    }
}
