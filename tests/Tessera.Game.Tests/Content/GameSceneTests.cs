using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Platform;
using Tessera.Game.Content;

namespace Tessera.Game.Tests.Content;

public class GameSceneTests
{
    private static (EngineHost host, AutoPlayer bot, RecordingAnalyticsService analytics) Start(bool careful, int seed, int level = 0)
    {
        GameContent.Register();
        GameRandom.Seed(seed);
        var host = new EngineHost();
        host.MakeCurrent();
        host.Settings.SetInt(GameManager.currentLevelKey, level);
        host.Settings.SetInt(GameManager.maxLevelKey, level);
        var analytics = new RecordingAnalyticsService();
        host.Platform.analytics = analytics;
        AutoPlayer? bot = null;
        host.SceneManager.sceneLoaded += scene =>
        {
            if (scene.name == GameScene.Name)
            {
                bot = new Node("Auto Player", scene).AddComponent<AutoPlayer>();
                bot.careful = careful;
            }
        };
        host.SceneManager.LoadSceneAsync(GameScene.Name);
        host.Step(1f / 60f);
        return (host, bot!, analytics);
    }

    [Theory]
    [Trait(TestCategories.Name, TestCategories.Slow)]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void GameScene_PlaysTwoMinutesWithTheBot_WithoutErrors(bool careful, int seed)
    {
        var (host, bot, analytics) = Start(careful, seed);

        host.StepSeconds(120f);

        var game = GameManager.instance!;
        Assert.True(bot.plays > 0, "the bot never started a play");
        Assert.True(bot.builds > 0, "the bot never built");
        Assert.Contains(analytics.Events, e => e.Status == ProgressionStatus.Start);
        Assert.Single(host.SceneManager.loadedScenes, s => s.name.StartsWith("L_", StringComparison.Ordinal));
        Assert.Single(host.SceneManager.loadedScenes, s => s.name.StartsWith("B_", StringComparison.Ordinal));
        Assert.NotNull(game.currentLevel);
    }

    [Fact]
    public void CarelessPlay_EndsInAGameOver_AndTheLevelIsReloaded()
    {
        var (host, bot, analytics) = Start(careful: false, seed: 3);
        bot.reviveChance = 0f;
        bot.carelessInterval = 30f;

        host.StepSeconds(90f);

        Assert.Contains(analytics.Events, e => e.Status == ProgressionStatus.Fail);
        var level = GameManager.instance!.currentLevel!;
        Assert.True(level.energy > 0f || GameManager.instance.isPlaying, "after a game over the next play must start from a full level");
    }

    [Fact]
    public void CarefulPlay_FinishesLevel0OnTimeOut_AndTheMenuLeadsOnToLevel1()
    {
        var (host, bot, analytics) = Start(careful: true, seed: 5);

        host.StepSeconds(45f);

        Assert.Contains(analytics.Events, e => e is { Status: ProgressionStatus.Complete, Name: "level_0" });
        Assert.Equal(1, bot.finishes);
        Assert.Equal(1, GameManager.instance!.maxLevelIndex);
        Assert.Contains(host.SceneManager.loadedScenes, s => s.name == "L_1");
        Assert.True(host.Settings.GetInt(GameManager.HighscoreKeyOf(0)) > 0);
    }

    /// <summary>
    /// Steady play on a level's own spawners, the careful bot building and scoring: once the first
    /// pieces have lived and the builds have begun, the game's pool makes no other instance, of the
    /// spawners' pieces, the remains, the overlap pieces or the popups. (Each piece's own outlines
    /// follow the most rings it has had, which a rare overlap of many rings still raises.)
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 5)]
    [InlineData(5, 7)]
    [InlineData(9, 2)]
    [InlineData(9, 3)]
    public void SteadyPlay_AfterWarmUp_MakesNoNewPieces(int level, int seed)
    {
        var (host, bot, _) = Start(careful: true, seed, level);
        host.StepSeconds(30f);
        var game = GameManager.instance!;
        Assert.True(game.isPlaying, "the bot is not playing after the warm-up");
        game.currentLevel!.time = 1e9f;
        game.currentLevel.energyLoss = 0f;
        int buildsBefore = bot.builds;
        var before = PooledInstances(game.pool!);

        host.StepSeconds(60f);

        Assert.True(game.isPlaying, "the play ended while it was measured");
        Assert.True(bot.builds > buildsBefore, "the bot never built while it was measured");
        Assert.Equal(before, PooledInstances(game.pool!));
    }

    /// <summary>"template: instances" for every template of <paramref name="pool"/>, sorted.</summary>
    private static List<string> PooledInstances(ObjectPooler pool) =>
        pool.poolDic
            .Select(kv => $"{kv.Key.node.name}: {kv.Value.Count}")
            .Order(StringComparer.Ordinal)
            .ToList();

    [Fact]
    public void PrewarmedPieces_AreInTheOldGenerations_OnceTheLevelHasMadeThem()
    {
        var (host, bot, _) = Start(careful: true, seed: 4);
        bot.enabled = false;

        // The menu stands; the level prewarms a dozen pieces a frame.
        host.StepSeconds(2f);

        var pieces = GameManager.instance!.pool!.poolDic.Values.SelectMany(list => list).ToList();
        Assert.True(pieces.Count > 200, $"only {pieces.Count} pieces prewarmed");

        // Only those of the last frames can be younger: a collection does not always move what it
        // finds alive in the youngest generation.
        int young = pieces.Count(piece => GC.GetGeneration(piece) < GC.MaxGeneration);
        Assert.True(young < pieces.Count / 4, $"{young} of {pieces.Count} pieces not in the oldest generation");
    }
}
