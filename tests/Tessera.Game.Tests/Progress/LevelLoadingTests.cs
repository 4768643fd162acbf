/*
 * Follows a level change from the request to the finished load: which scenes are unloaded and
 * loaded, what is stored, and what the player sees and hears. ProgressGame records scene names and
 * sounds in order, and FinishLoading runs the host until the load is over, so tests compare those
 * lists afterwards. Levels share a background in runs of five, which is why many cases sit on
 * either side of levels 4 and 5.
 */
using Tessera.Engine.Platform;
using Tessera.Game;

namespace Tessera.Game.Tests.Progress;

public sealed class LevelLoadingTests
{
    [Fact]
    public void FirstRun_LoadsBackgroundThenLevel_ThenRaisesOnLoadRebuildsCounterAndClosesPanel()
    {
        var run = new ProgressGame();
        var order = new List<string>();
        // The callback notes which scenes are loaded at the moment onLoad is raised, which shows
        // that both were there by then and that it was raised once.
        run.game.onLoad += () => order.Add("onLoad with " + string.Join(",", run.Loaded("B_").Concat(run.Loaded("L_"))));
        Assert.True(run.loadingPanel.isActive);

        run.FinishLoading();

        Assert.Equal(["ProgressGame", "B_0", "L_0"], run.loaded);
        Assert.Equal(["onLoad with B_0,L_0"], order);
        Assert.False(run.loadingPanel.isActive);
        Assert.Equal((0, 0, 0f, 0), (run.game.currentLevelIndex, run.game.maxLevelIndex, run.game.currentHighTime, run.game.currentHighscore));
        Assert.False(run.settings.HasKey(GameManager.maxLevelKey));
        Assert.Equal(0, run.settings.GetInt(GameManager.currentLevelKey));
        Assert.Equal("S L L L L", Markers(run));

        run.host.Step(ProgressGame.Frame);
        Assert.NotNull(run.game.currentLevel);
        Assert.Same(run.game.loadedLevelScene, run.game.currentLevel!.node.scene);
    }

    /// <summary>
    /// Moving from 3 to 4 keeps B_0 and swaps only the level, while 4 to 5 crosses into the next
    /// run of five and swaps both, background first. Going back from 0 stays at 0 and reloads it,
    /// and going back from 6 leaves the furthest level at 8.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "next", 4, 4, "L_3", "L_4")]
    [InlineData(4, 4, "next", 5, 5, "B_0,L_4", "B_1,L_5")]
    [InlineData(0, 0, "previous", 0, 0, "L_0", "L_0")]
    [InlineData(6, 8, "previous", 5, 8, "L_6", "L_5")]
    [InlineData(7, 8, "next", 8, 8, "L_7", "L_8")]
    [InlineData(9, 9, "next", 10, 10, "B_1,L_9", "B_2,")]
    public void NextAndPrevious_SelectStoreAndSwapOnlyWhatChanges(
        int from, int max, string move, int current, int furthest, string unloads, string loads)
    {
        var run = new ProgressGame(s =>
        {
            s.SetInt(GameManager.currentLevelKey, from);
            s.SetInt(GameManager.maxLevelKey, max);
            s.SetFloat(GameManager.HighTimeKeyOf(current), 12.5f);
            s.SetInt(GameManager.HighscoreKeyOf(current), 340);
        });
        run.FinishLoading();
        // Only the loads of the move should count. The unload list is not cleared, so the
        // comparison below also requires that the first load unloaded nothing.
        run.loaded.Clear();

        if (move == "next")
        {
            run.game.LoadNextLevel();
        }
        else
        {
            run.game.LoadPreviousLevel();
        }

        // Index, furthest level and records change as soon as the move is requested, before the
        // scenes have been swapped.
        Assert.Equal((current, furthest, 12.5f, 340), (run.game.currentLevelIndex, run.game.maxLevelIndex, run.game.currentHighTime, run.game.currentHighscore));
        run.FinishLoading();

        string levelName = run.game.LevelSceneName(current);
        Assert.Equal(unloads, string.Join(",", run.unloaded));
        // A trailing comma in the row stands for a level name taken from the game itself, used for
        // level 10.
        Assert.Equal(loads.EndsWith(',') ? loads + levelName : loads, string.Join(",", run.loaded));
        Assert.Equal(current, run.settings.GetInt(GameManager.currentLevelKey));
        Assert.Equal(furthest, run.settings.GetInt(GameManager.maxLevelKey));
        Assert.Equal([levelName], run.Loaded("L_"));
    }

    /// <summary>
    /// The sound depends on whether the next level brings a new background: 3 to 4 does not, 4 to 5
    /// and 9 to 10 do. The reported number is the zero-based index of the level skipped to.
    /// </summary>
    [Theory]
    [InlineData(3, "win", "skipped_level_4")]
    [InlineData(4, "new-background", "skipped_level_5")]
    [InlineData(9, "new-background", "skipped_level_10")]
    public void Skip_PlaysTheSoundOfWhatComesNext_AndReportsTheLevelSkippedTo(int from, string sound, string reported)
    {
        var analytics = new RecordingAnalyticsService();
        var run = new ProgressGame(s =>
        {
            s.SetInt(GameManager.currentLevelKey, from);
            s.SetInt(GameManager.maxLevelKey, from);
        });
        run.host.Platform.analytics = analytics;
        run.FinishLoading();

        run.game.AskSkipLevel();
        run.FinishLoading();

        Assert.Equal([sound], run.played);
        Assert.Equal((from + 1, from + 1), (run.game.currentLevelIndex, run.game.maxLevelIndex));
        Assert.Equal(from + 1, run.settings.GetInt(GameManager.maxLevelKey));
        Assert.Equal([reported], analytics.Events.Select(e => e.Name));
    }

    /// <summary>
    /// The row shows the group of five that holds the current level. For level 7 with 8 as the
    /// furthest, the group is 5 to 9: 5 and 6 unlocked, 7 selected, 8 unlocked, 9 locked.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "S L L L L")]
    [InlineData(7, 8, "U U S U L")]
    [InlineData(3, 8, "U U U S U")]
    [InlineData(5, 5, "S L L L L")]
    [InlineData(9, 12, "U U U U S")]
    public void Counter_ShowsTheSelectedLevelsGroup(int current, int max, string markers)
    {
        var run = new ProgressGame(s =>
        {
            s.SetInt(GameManager.currentLevelKey, current);
            s.SetInt(GameManager.maxLevelKey, max);
        });
        run.FinishLoading();

        Assert.Equal(markers, Markers(run));

        // A reload rebuilds the row from the same five pooled markers.
        run.game.LoadLevel(current);
        run.FinishLoading();
        Assert.Equal(markers, Markers(run));
        var pool = run.counter.GetComponent<ObjectPooler>()!;
        Assert.Equal(5, pool.poolDic[run.counter.itemTemplate!].Count);
    }

    /// <summary>
    /// Exactly one face of a marker should be active. Any other combination is printed as it is, so
    /// a failed comparison shows which faces were on.
    /// </summary>
    private static string Markers(ProgressGame run) => string.Join(" ", run.counter.items.Select(item =>
        (item.selected!.activeSelf, item.unlocked!.activeSelf, item.locked!.activeSelf) switch
        {
            (true, false, false) => "S",
            (false, true, false) => "U",
            (false, false, true) => "L",
            var faces => faces.ToString(),
        }));
}
