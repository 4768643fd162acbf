/*
 * Covers level loads that are interrupted, repeated or impossible. Requests are made while an
 * earlier load is still running, or several in one frame, and the scenes left at the end must be
 * those of the last request. A load that fails must log the missing scene, close the loading panel
 * and leave the game able to load another level. The tests count onLoad to tell a completed load
 * from an abandoned one.
 */
using Tessera.Engine.Core;
using Tessera.Game;

namespace Tessera.Game.Tests.Progress;

public sealed class LoadingRobustnessTests
{
    // A second request at every point of a running load: before its first step is carried out,
    // during the unloads, during the background load and during the level load.
    [Theory]
    [InlineData(0, 7)]
    [InlineData(1, 7)]
    [InlineData(2, 7)]
    [InlineData(3, 7)]
    [InlineData(2, 4)]
    [InlineData(1, 3)]
    [InlineData(2, 5)]
    [InlineData(3, 12)]
    public void LoadLevel_DuringALoad_LeavesExactlyTheLastRequestedScenes(int framesBetween, int last)
    {
        // Starting at level 4 makes the request for 6 replace B_0 with B_1 as well as the level,
        // so the load has background steps to interrupt. The second request then keeps B_1 (5, 7),
        // returns to B_0 (3, 4) or needs B_2 (12).
        var run = new ProgressGame(s => s.SetInt(GameManager.currentLevelKey, 4));
        run.FinishLoading();
        int loads = 0;
        // Subscribed after the first load, so the expected count of 1 means that the interrupted
        // load raised nothing.
        run.game.onLoad += () => loads++;

        run.game.LoadLevel(6);
        run.host.StepFrames(framesBetween);
        // Guards the case itself: if the first load had already ended, the second request would
        // interrupt nothing.
        Assert.True(run.game.isLoading);
        run.game.LoadLevel(last);
        Assert.True(run.loadingPanel.isActive);
        run.FinishLoading();

        Assert.Equal([run.game.LevelSceneName(last)], run.Loaded("L_"));
        Assert.Equal([run.game.BackgroundSceneName(last)], run.Loaded("B_"));
        Assert.Equal(1, loads);
        Assert.False(run.loadingPanel.isActive);
        Assert.Equal(last, run.game.currentLevelIndex);
        Assert.Equal(last, run.settings.GetInt(GameManager.currentLevelKey));

        run.host.Step(ProgressGame.Frame);
        Assert.Same(run.game.loadedLevelScene, run.game.currentLevel!.node.scene);
    }

    [Fact]
    public void ThreeRequestsInOneFrame_LoadOnlyTheLast()
    {
        var run = new ProgressGame();
        run.FinishLoading();
        run.loaded.Clear();

        // The selection moves at once, 0 to 1 to 2 and back to 1, so the furthest level becomes 2
        // although its scene is never loaded. B_0 serves all of them and is not loaded again.
        run.game.LoadNextLevel();
        run.game.LoadNextLevel();
        run.game.LoadPreviousLevel();
        run.FinishLoading();

        Assert.Equal(["L_1"], run.loaded);
        Assert.Equal(["L_1"], run.Loaded("L_"));
        Assert.Equal(2, run.game.maxLevelIndex);
    }

    [Theory]
    [InlineData("Missing_{0}", "B_{0}", "Missing_0")]
    [InlineData("L_{0}", "Nowhere_{0}", "Nowhere_0")]
    [AllowLoggedErrors]
    public void UnknownSceneName_FailsWithAnErrorNamingIt_AndClosesThePanel(string levelFormat, string backgroundFormat, string missing)
    {
        using var log = Log.Capture();
        // The wrong formats are set through the design callback, so that they apply to the very
        // first load.
        var run = new ProgressGame(design: game =>
        {
            game.levelSceneNameFormat = levelFormat;
            game.backgroundSceneNameFormat = backgroundFormat;
        });
        int loads = 0;
        run.game.onLoad += () => loads++;

        run.FinishLoading();

        Assert.Contains(log.Errors, e => e.Message.Contains("Level 0 could not be loaded", StringComparison.Ordinal) && e.Message.Contains(missing, StringComparison.Ordinal));
        Assert.False(run.loadingPanel.isActive);
        Assert.Equal(0, loads);
        Assert.DoesNotContain(missing, run.host.SceneManager.loadedScenes.Select(s => s.name));

        // The player can still move on once the names are right again.
        run.game.levelSceneNameFormat = "L_{0}";
        run.game.backgroundSceneNameFormat = "B_{0}";
        // The failed load left level 0 selected, so the next one is 1, and its onLoad is the only
        // one counted.
        run.game.LoadNextLevel();
        run.FinishLoading();
        Assert.Equal(["L_1"], run.Loaded("L_"));
        Assert.Equal(["B_0"], run.Loaded("B_"));
        Assert.Equal(1, loads);
    }
}
