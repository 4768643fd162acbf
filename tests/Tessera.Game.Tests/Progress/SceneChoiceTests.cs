/*
 * Checks how GameManager turns a level index into the names of a level scene and a background
 * scene. The fixed rows expect levels 0 to 9 to have scenes of their own, and backgrounds to
 * change after every five levels up to index 49. Past those ranges the names must follow from the
 * seed and the index alone. The name tests call a bare GameManager; the last test starts a
 * ProgressGame and compares the scenes it really loaded.
 */
using Tessera.Game;

namespace Tessera.Game.Tests.Progress;

public sealed class SceneChoiceTests
{
    [Theory]
    [InlineData(0, "L_0", "B_0")]
    [InlineData(4, "L_4", "B_0")]
    [InlineData(5, "L_5", "B_1")]
    [InlineData(9, "L_9", "B_1")]
    [InlineData(10, null, "B_2")]
    [InlineData(12, null, "B_2")]
    [InlineData(49, null, "B_9")]
    public void FixedIndices_HaveTheirOwnScenes_LaterLevelsReuseOne(int index, string? level, string background)
    {
        var game = new GameManager();

        string name = game.LevelSceneName(index);

        Assert.Equal(background, game.BackgroundSceneName(index));
        // A null level marks an index without a scene of its own: index 12 may give any of L_0 to
        // L_9, while its background is still fixed at B_2 (12 / 5).
        if (level != null)
        {
            Assert.Equal(level, name);
        }
        else
        {
            Assert.Matches("^L_[0-9]$", name);
        }
    }

    [Fact]
    public void BeyondTheFixedScenes_TheChoiceDependsOnlyOnTheSeedAndTheIndex()
    {
        var indices = Enumerable.Range(10, 200).ToArray();
        var first = new GameManager();
        var again = new GameManager();
        var reseeded = new GameManager { seed = 777 };

        Assert.Equal(indices.Select(first.LevelSceneName), indices.Select(again.LevelSceneName));
        Assert.Equal(indices.Select(first.BackgroundSceneName), indices.Select(again.BackgroundSceneName));
        // Whole sequences are compared, since two seeds may well agree on a single index.
        Assert.NotEqual(indices.Select(first.LevelSceneName), indices.Select(reseeded.LevelSceneName));
        Assert.NotEqual(indices.Select(first.BackgroundSceneName), indices.Select(reseeded.BackgroundSceneName));

        // Every scene is in use beyond the fixed levels, not just a few.
        Assert.Equal(10, indices.Select(first.LevelSceneName).Distinct().Count());
        // Multiplying by 5 takes one index from each run that shares a background, from 50 up to
        // 1045, so all 200 samples lie past the fixed backgrounds.
        Assert.Equal(10, indices.Select(i => first.BackgroundSceneName(i * 5)).Distinct().Count());
    }

    [Theory]
    [InlineData(50)]
    [InlineData(75)]
    [InlineData(1000)]
    public void EveryRunOfFiveLevels_SharesOneBackground(int runStart)
    {
        var game = new GameManager();

        var names = Enumerable.Range(runStart, 5).Select(game.BackgroundSceneName).Distinct().ToList();

        Assert.Single(names);
        Assert.Matches("^B_[0-9]$", names[0]);
    }

    [Fact]
    public void LevelBeyondTheFixedOnes_LoadsTheChosenScenes()
    {
        var run = new ProgressGame(s => s.SetInt(GameManager.currentLevelKey, 12));
        run.FinishLoading();

        Assert.Equal(["B_2"], run.Loaded("B_"));
        Assert.Equal([run.game.LevelSceneName(12)], run.Loaded("L_"));
        Assert.Equal(12, run.game.maxLevelIndex);
    }
}
