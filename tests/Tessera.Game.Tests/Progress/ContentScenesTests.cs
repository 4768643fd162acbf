using Tessera.Drivers;
using Tessera.Engine.Rendering;
using Tessera.Game;
using Tessera.Game.Content.Levels;

namespace Tessera.Game.Tests.Progress;

public sealed class ContentScenesTests
{
    public static TheoryData<string, int> SceneNames()
    {
        var rows = new TheoryData<string, int>();
        for (int i = 0; i < 10; i++)
        {
            rows.Add("L_" + i, i);
        }

        // Each background is first reached at the first level of its run of five.
        for (int i = 0; i < 10; i++)
        {
            rows.Add("B_" + i, i * 5);
        }

        return rows;
    }

    /// <summary>
    /// A minute of play as a player who builds twice a second and always revives would give it:
    /// the scene loads, its spawners feed the field, plays finish or end and start again, and
    /// nothing logs an error on the way.
    /// </summary>
    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Scene_LoadsAndPlaysAMinute(string sceneName, int level)
    {
        var run = new ProgressGame(s =>
        {
            s.SetInt(GameManager.currentLevelKey, level);
            s.SetInt(GameManager.maxLevelKey, level);
        });
        run.FinishLoading();
        run.host.Step(ProgressGame.Frame);
        Assert.Contains(sceneName, run.host.SceneManager.loadedScenes.Select(s => s.name));

        int mostPieces = 0;
        int plays = 0;
        for (int frame = 0; frame < 3600; frame++)
        {
            var game = run.game;
            if (game.isReviving)
            {
                game.TryRevive(true);
            }
            else if (!game.isPlaying && !game.isLoading && game.currentLevel != null)
            {
                game.ForcePlay();
                plays++;
            }
            else if (game.isPlaying && frame % 30 == 0)
            {
                game.Build();
            }

            run.host.Step(ProgressGame.Frame);
            mostPieces = Math.Max(mostPieces, game.currentPolygons.Count);
        }

        Assert.True(plays >= 1);
        Assert.True(mostPieces >= 3, $"at most {mostPieces} pieces were in play");
        Assert.Single(run.Loaded("L_"));
        Assert.Single(run.Loaded("B_"));
    }

    [Fact]
    public void Backgrounds_AreDistinctPicturesBehindThePieces_CoveringThePortraitView()
    {
        var pictures = Enumerable.Range(0, BackgroundScenes.Count).Select(i => BackgroundScenes.Picture(i)).ToList();

        Assert.Equal(BackgroundScenes.Count, pictures.Select(p => p.texture).Distinct().Count());
        Assert.Equal(BackgroundScenes.Count, pictures.Select(p => p.texture.GetPixel(30, 100)).Distinct().Count());
        foreach (var picture in pictures)
        {
            Assert.True(picture.rect.width / picture.pixelsPerUnit >= 5.6f);
            Assert.True(picture.rect.height / picture.pixelsPerUnit >= 10f);
        }

        var run = new ProgressGame();
        run.FinishLoading();
        var background = run.game.loadedBackgroundScene!.FindAll<SpriteRenderer>();
        var pieceLayers = run.game.loadedLevelScene!.FindAll<Spawner>()
            .SelectMany(s => s.templates)
            .SelectMany(t => t.node.GetComponentsInChildren<Renderer>(includeInactive: true))
            .Select(r => r.sortingOrder);
        Assert.Single(background);
        Assert.True(background[0].sortingOrder < pieceLayers.Min());
    }

    /// <summary>
    /// The drain is tuned level by level against a model of a new player (tools/Tessera.Tune prints
    /// the whole table), so it need not rise every step; longer plays and thinner refills must.
    /// </summary>
    [Fact]
    public void Levels_GetHarder()
    {
        var designs = Enumerable.Range(0, LevelDesigns.Count).Select(LevelDesigns.Of).ToList();

        for (int i = 1; i < designs.Count; i++)
        {
            Assert.True(designs[i].time > designs[i - 1].time);
            Assert.True(designs[i].energyMultiper < designs[i - 1].energyMultiper);
        }

        Assert.All(designs, d => Assert.True(d.spawners.Length >= 3));
        Assert.True(SpawnsPerSecond(designs[^1]) > 2f * SpawnsPerSecond(designs[0]));

        Assert.Contains(designs, d => d.spawners.Any(s => s.onlyFirstTime));
        Assert.Contains(designs, d => d.energy < d.maxEnergy);
        Assert.All(designs, d => Assert.Equal(4, d.scoreRanges.Length));
    }

    /// <summary>
    /// Played by the bots, which bound the levels tuned for a new player: the careful one finishes
    /// the first level nearly always and the last one too at times; the careless one finishes the
    /// first rarely and rarely gets past the second.
    /// </summary>
    // Each play has a host of its own, so the plays of one table run side by side.
    [Fact]
    [Trait(TestCategories.Name, TestCategories.Slow)]
    public void Bots_BoundTheLevels_CarefulPlayFinishesFirstAndLast_CarelessRarelyGetsPastTheSecond()
    {
        int[] seeds = [1, 2, 3, 4, 5, 6];
        int Finished(int level, bool careful)
        {
            var plays = new BotPlayResult[seeds.Length];
            Parallel.For(0, seeds.Length, i => plays[i] = BotPlay.Run(level, careful, seeds[i]));
            Assert.All(plays, play => Assert.Equal(0, play.errors));
            return plays.Count(play => play.finished);
        }

        int carefulFirst = Finished(0, careful: true);
        Assert.True(carefulFirst >= 5, $"the careful bot finished level 0 in {carefulFirst} of 6 plays");
        int carelessFirst = Finished(0, careful: false);
        Assert.True(carelessFirst <= 2, $"the careless bot finished level 0 in {carelessFirst} of 6 plays");
        int carefulLast = Finished(LevelDesigns.Count - 1, careful: true);
        Assert.True(carefulLast >= 1, $"the careful bot finished the last level in {carefulLast} of 6 plays");
        int carelessThird = Finished(2, careful: false);
        Assert.True(carelessThird <= 2, $"the careless bot finished level 2 in {carelessThird} of 6 plays");
    }

    private static float SpawnsPerSecond(LevelDesign design) => design.spawners.Where(s => !s.onlyFirstTime).Sum(s => 1f / s.cooldown);
}
