/*
 * Seeds a host's settings with recorded plays, loads the game scene, opens the statistics panel
 * through the menu's button, and checks the figures, bars and focus it ends up with. The whole run
 * is repeated in English and Persian; Persian expects its own digits and a chart that runs from
 * right to left. Language and plays are set before the scene loads, and frames are stepped after
 * the load and after the click so that the components can act on them.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.UI;
using Tessera.Game;
using Tessera.Game.Content;

namespace Tessera.Game.Tests.Replay;

/// <summary>The stats panel of the real game scene, opened from the menu's control, in both languages.</summary>
public sealed class StatsPanelTests : IDisposable
{
    /// <summary>
    /// The override is static, so without this reset a Persian case would change the language of
    /// tests that run after it.
    /// </summary>
    public void Dispose() => LanguageManager.overrideLanguage = null;

    [Theory]
    [InlineData(LanguageManager._Language.English)]
    [InlineData(LanguageManager._Language.Persian)]
    public void MenusStats_ChartTheLevelsLastPlays_BestMarked_FinishedAndFailedApart(LanguageManager._Language language)
    {
        LanguageManager.overrideLanguage = language;
        GameContent.Register();
        var host = new EngineHost();
        host.MakeCurrent();
        host.Settings.SetInt("accept", 1);
        host.Settings.SetInt(GameManager.currentLevelKey, 2);
        host.Settings.SetInt(GameManager.maxLevelKey, 2);
        PlayStats.Add(host.Settings, new() { level = 2, points = 300, seconds = 20f, finished = false, builds = 9, bestBuild = 70 });
        PlayStats.Add(host.Settings, new() { level = 2, points = 500, seconds = 40f, finished = true, builds = 12, bestBuild = 55 });
        PlayStats.Add(host.Settings, new() { level = 2, points = 500, seconds = 40f, finished = true, builds = 11, bestBuild = 60 });
        // A play of another level, which must be left out: counted in, it would give four plays
        // and a top score of 900 instead of 500.
        PlayStats.Add(host.Settings, new() { level = 4, points = 900, seconds = 45f, finished = true });
        host.SceneManager.LoadSceneAsync(GameScene.Name);
        host.StepFrames(30);
        var scene = host.SceneManager.GetSceneByName(GameScene.Name)!;

        scene.FindAll<Button>(includeInactive: true).Single(b => b.node.name == "Stats").onClick();
        host.StepFrames(30);

        var panel = scene.FindAll<StatsPanel>(includeInactive: true).Single();
        Assert.True(panel.isActive);
        // Level index 2 is shown as 3. Of its three plays two finished, the builds add up to 9 +
        // 12 + 11 = 32, and the best build of 70 comes from the failed play.
        Assert.Equal(new[] { "3", "3", "2", "32", "70" }.Select(Digits(language)), new[] { panel.txtLevel, panel.txtPlays, panel.txtFinishes, panel.txtBuilds, panel.txtBestBuild }.Select(t => t!.text));
        Assert.Equal([true, true, true, false], panel.bars.Take(4).Select(b => b.node.activeSelf));
        Assert.Equal([panel.failedColor, panel.finishedColor, panel.finishedColor], panel.bars.Take(3).Select(b => b.color));
        Assert.Equal(panel.bars[1].rectTransform.sizeDelta.Y, panel.chartSize.Y);
        // Bars scale to the highest score, so 300 points against 500 fill 60% of the chart's
        // height.
        Assert.Equal(panel.chartSize.Y * 300f / 500f, panel.bars[0].rectTransform.sizeDelta.Y, 3);

        // The best is the earlier of the two equal plays; the chart starts at the left, or at the right in Persian.
        Assert.Equal(panel.bars[1].rectTransform.anchoredPosition.X, panel.bestMark!.rectTransform.anchoredPosition.X);
        float first = panel.bars[0].rectTransform.anchoredPosition.X;
        Assert.True(language == LanguageManager._Language.Persian ? first > 0f : first < 0f, $"the first play's bar is at x = {first}");
        // Checks the direction as well as the start: the second play lies to the right of the
        // first in English and to its left in Persian.
        Assert.True(panel.bars[1].rectTransform.anchoredPosition.X.CompareTo(first) == (language == LanguageManager._Language.Persian ? -1 : 1));

        // Headless nobody shows replays, and this level keeps none: no "Watch".
        Assert.False(panel.watchNode!.activeSelf);
        Assert.Equal("Close", panel.DefaultFocus()!.node.name);
        Assert.False(panel.empty!.activeSelf);
        host.Shutdown();
    }

    private static Func<string, string> Digits(LanguageManager._Language language) =>
        language == LanguageManager._Language.Persian ? s => s.FaNum() : s => s;
}
