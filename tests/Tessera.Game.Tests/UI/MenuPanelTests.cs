/*
 * Runs the menu scene from chosen stored settings and checks what the menu panel shows and what
 * its controls do. Most tests write levels and records through AtLevel, or hearts through
 * MenuGame.Hearts, before the scene is built, because the menu reads them while it sets up. They
 * then call the menu's methods directly or press back, and compare texts, colours and the visible
 * controls. Level changes load asynchronously, so a check made before FinishLoading sees the menu
 * while the level is still loading.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Game.Content;

namespace Tessera.Game.Tests.UI;

public class MenuPanelTests
{
    /// <summary>
    /// The records are stored for the current level only. The extra action runs last, so it can add
    /// another level's record or override a value written here.
    /// </summary>
    private static MenuGame AtLevel(int current, int max, float highTime = 0f, int highscore = 0, Action<Engine.Storage.Settings>? more = null) => new(s =>
    {
        s.SetInt(GameManager.currentLevelKey, current);
        s.SetInt(GameManager.maxLevelKey, max);
        s.SetFloat(GameManager.HighTimeKeyOf(current), highTime);
        s.SetInt(GameManager.HighscoreKeyOf(current), highscore);
        more?.Invoke(s);
    });

    /// <summary>
    /// Lists the visible controls in a fixed order, so one string checks both what is shown and
    /// what is hidden. Next, skip and previous are judged by scale, play and endless by whether
    /// their nodes are active.
    /// </summary>
    private static string Shown(MenuGame run) => string.Join(" ", new[]
    {
        Scaled(run.next, "next"), Scaled(run.skip, "skip"), Scaled(run.previous, "previous"),
        run.play.activeSelf ? "play" : null, run.endless.activeSelf ? "endless" : null,
    }.Where(s => s != null));

    /// <summary>
    /// A control has to be at exactly full or zero scale. Anything between fails here, so a
    /// half-shown control is not counted as hidden.
    /// </summary>
    private static string? Scaled(Node control, string name)
    {
        var scale = control.transform.localScale;
        Assert.True(scale == Vector3.One || scale == Vector3.Zero, $"{name} has scale {scale}");
        return scale == Vector3.One ? name : null;
    }

    /// <summary>
    /// The level text is the index plus one. Times at a half round to the even second: 12.5 gives
    /// 12, 13.5 gives 14, 0.5 gives 0 and 1.5 gives 2. Below the furthest level the menu offers
    /// next and endless, on it skip and play; previous is missing only at index 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 12.5f, 300, "1", "12 s", "300", "skip play")]
    [InlineData(0, 2, 13.5f, 0, "1", "14 s", "0", "next endless")]
    [InlineData(1, 3, 59.49f, 1234, "2", "59 s", "1234", "next previous endless")]
    [InlineData(3, 3, 0.5f, 7, "4", "0 s", "7", "skip previous play")]
    [InlineData(11, 11, 1.5f, 0, "12", "2 s", "0", "skip previous play")]
    public void Setup_ShowsTheSelectedLevelsNumberRecordsAndControls(int current, int max, float highTime, int highscore, string levelText, string timeText, string scoreText, string controls)
    {
        var run = AtLevel(current, max, highTime, highscore);

        Assert.Equal((levelText, timeText, scoreText), (run.level.text, run.highTime.text, run.highscore.text));
        Assert.Equal(controls, Shown(run));
    }

    [Fact]
    public void NextAndPrevious_RefreshAtOnce_WhileTheLevelStillLoads()
    {
        // The record of level index 2 is stored too, so the time text proves that the menu read
        // the new level's key: 41.5 rounds to 42.
        var run = AtLevel(1, 3, more: s => s.SetFloat(GameManager.HighTimeKeyOf(2), 41.5f));

        run.menu.Next();

        Assert.True(run.game.isLoading);
        Assert.Equal(("3", "42 s"), (run.level.text, run.highTime.text));
        Assert.Equal("next previous endless", Shown(run));

        run.FinishLoading();
        // The second step is asked for while the first still loads. The index goes from 2 to 0 at
        // once, and the scene that ends up loaded must be the one for the last request.
        run.menu.Previous();
        run.menu.Previous();

        Assert.Equal("1", run.level.text);
        Assert.Equal("next endless", Shown(run));
        run.FinishLoading();
        Assert.Equal("L_0", run.game.loadedLevelScene!.name);
    }

    [Fact]
    public void Skip_OnTheFurthestLevel_RefreshesWhenTheNextLevelHasLoaded()
    {
        var run = AtLevel(2, 2);

        // Unlike Next, Skip leaves the text at 3 until the load ends. Only then do the text move
        // to 4 and the controls follow, with the new level as the furthest one.
        run.menu.Skip();

        Assert.Equal("3", run.level.text);
        run.FinishLoading();
        Assert.Equal("4", run.level.text);
        Assert.Equal("skip previous play", Shown(run));
        Assert.Equal(3, run.game.maxLevelIndex);
    }

    /// <summary>
    /// With 3 hearts stored, cells 0 to 2 are full and cells 3 and 4 empty. The fifty seconds are
    /// the wait for the next heart, far longer than the five frames run here, so the count cannot
    /// change during the test.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(0, true)]
    [InlineData(5, false)]
    public void HeartsRow_ShowsEveryCell_TheFirstOnesFull_AndTheLowBatterySignWhileNotFull(int stored, bool lowBattery)
    {
        var run = new MenuGame(MenuGame.Hearts(stored, TimeSpan.FromSeconds(50)));
        run.Frames(5);

        Assert.Equal(5, run.hearts.cells.Count);
        Assert.Equal(
            Enumerable.Range(0, 5).Select(i => i < stored ? MenuGame.Full : MenuGame.Empty),
            run.hearts.cells.Select(c => c.image!.color));
        Assert.All(run.hearts.cells, c => Assert.Same(run.hearts.parent, c.transform.parent));
        Assert.Equal(lowBattery, run.lowBattery.activeSelf);

        // Rebuilt every frame from the same five pooled cells.
        var pool = run.hearts.GetComponent<ObjectPooler>()!;
        // After several rebuilds the pool still holds five, so cells are reused rather than added
        // each frame. The bar they are made from stays hidden.
        Assert.Equal(5, pool.poolDic[run.hearts.bar!].Count);
        Assert.False(run.hearts.bar!.node.activeSelf);
    }

    [Fact]
    public void HeartsRow_FollowsAHeartComingBack_WithoutStoringIt()
    {
        var run = new MenuGame(MenuGame.Hearts(4, TimeSpan.FromSeconds(10)));
        Assert.True(run.lowBattery.activeSelf);

        // Eleven seconds pass the ten that were left, so the fifth heart counts as back. The row
        // works this out from the time, and the stored value stays 4.
        run.now += TimeSpan.FromSeconds(11);
        run.Frames(1);

        Assert.All(run.hearts.cells, c => Assert.Equal(MenuGame.Full, c.image!.color));
        Assert.False(run.lowBattery.activeSelf);
        Assert.Equal(4, run.settings.GetInt(GameManager.heartsKey));
    }

    /// <summary>
    /// The hint lasts about a second and a half: it is still there after 1.45 s and gone after 1.6
    /// s. A second press quits exactly when the hint is still visible.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(1.45f, true)]
    [InlineData(1.6f, false)]
    public void BackOnTheMenuAlone_ShowsTheHint_AndASecondPressWhileItShowsQuits(float wait, bool quits)
    {
        var run = AtLevel(0, 0);
        run.Seconds(0.5f);

        run.PressBack();

        Assert.True(run.hint.node.activeSelf);
        Assert.False(run.application.IsQuitRequested, "the press that shows the hint must not quit");

        run.Seconds(wait);
        Assert.Equal(quits, run.hint.node.activeSelf);
        run.PressBack();

        Assert.Equal(quits, run.application.IsQuitRequested);
        if (!quits)
        {
            // The hint had gone: this press shows it again, and its time starts over.
            Assert.True(run.hint.node.activeSelf);
            run.Seconds(1.4f);
            Assert.True(run.hint.node.activeSelf);
            run.Seconds(0.2f);
            Assert.False(run.hint.node.activeSelf);
        }
    }

    [Fact]
    public void BackWithADialogOverTheMenu_LeavesTheQuitRuleAlone()
    {
        var run = AtLevel(0, 0);
        run.rate.SetPanel();
        run.Seconds(0.5f);
        Assert.Equal(["Menu", "Rate"], run.OpenPanels());

        // The press belongs to the dialog, which closes; the menu counts two open panels and keeps out.
        run.PressBack();

        Assert.False(run.hint.node.activeSelf);
        Assert.False(run.application.IsQuitRequested);
        Assert.Equal(["Menu"], run.OpenPanels());
    }

    /// <summary>
    /// Full means all five hearts; with 4 or 0 stored, the same call puts the hearts panel over the
    /// menu.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(4, true)]
    [InlineData(0, true)]
    public void HeartsControl_OpensTheHeartsPanelOverTheMenu_OnlyWhileTheHeartsAreNotFull(int stored, bool opens)
    {
        var run = new MenuGame(MenuGame.Hearts(stored, TimeSpan.FromSeconds(30)));

        run.menu.Hearts();

        Assert.Equal(opens ? ["Menu", "Hearts"] : ["Menu"], run.OpenPanels());
    }

    [Fact]
    public void Rate_OpensTheRatingPageOfThisBuildsStore()
    {
        var run = AtLevel(0, 0);
        var language = LanguageManager.instance!;
        language.rating = LanguageManager._Rating.GooglePlay;
        // The matching entry comes second, so simply taking the first page in the list would open
        // the wrong one.
        language.ratings =
        [
            new() { build = LanguageManager._Rating.Bazaar, url = "https://bazaar.example/tessera" },
            new() { build = LanguageManager._Rating.GooglePlay, url = "https://play.example/tessera" },
        ];
        using var log = Log.Capture();

        run.menu.Rate();

        Assert.Equal(["https://play.example/tessera"], run.browser.opened);
        Assert.Contains(log.Entries, e => e.Message.Contains("https://play.example/tessera", StringComparison.Ordinal));
    }

    [Fact]
    public void Rate_WithoutAPageForThisBuildsStore_WarnsAndOpensNothing()
    {
        var run = AtLevel(0, 0);
        var language = LanguageManager.instance!;
        language.rating = LanguageManager._Rating.AppStore;
        language.ratings = [new() { build = LanguageManager._Rating.Bazaar, url = "https://bazaar.example/tessera" }];
        // Capturing has to begin before the call, since only what is logged from here on is seen.
        using var log = Log.Capture();

        run.menu.Rate();

        Assert.Empty(run.browser.opened);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void GameOverWithoutRevivesLeft_OpensTheMenu_WhichShowsTheNewBestTimeOnceTheLevelHasReloaded()
    {
        var run = AtLevel(0, 0, highTime: 1f);
        // With no revives left, running out of energy ends the play at once instead of opening the
        // revive window.
        run.game.reviveCount = 0;
        run.game.ForcePlay();
        run.Seconds(3.25f);
        Assert.False(run.menu.isActive);

        run.game.currentLevel!.energy = 0f;
        run.Frames(1);
        Assert.True(run.menu.isActive);
        run.FinishLoading();

        // The 3.25 s played beat the stored 1 s and show as 3 s. Level index 0 is still the
        // furthest, hence skip and play.
        Assert.Equal(("3 s", "skip play"), (run.highTime.text, Shown(run)));
    }
}
