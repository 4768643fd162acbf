/*
 * Starts the game scene from level numbers written into the host's settings and checks that those
 * out of range are brought back to between 0 and lastLevelIndex, with a level loaded. The order
 * matters: the settings are written before the scene loads, and GameManager.instance is read only
 * after the host has been stepped.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Game.Content;

namespace Tessera.Game.Tests.Content;

public class StoredLevelTests
{
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(12, 12)]
    [InlineData(int.MaxValue, GameManager.lastLevelIndex)]
    public void StoredLevel_EditedByHand_StillLoadsALevelThatPlays(int stored, int expected)
    {
        GameContent.Register();
        var host = new EngineHost();
        host.MakeCurrent();
        host.Settings.SetInt(GameManager.currentLevelKey, stored);
        // Only the current level is stored negative: for -3 the highest level is written as 0.
        host.Settings.SetInt(GameManager.maxLevelKey, Math.Max(stored, 0));
        host.SceneManager.LoadSceneAsync(GameScene.Name);

        host.StepSeconds(1f);

        var game = GameManager.instance!;
        Assert.Equal(expected, game.currentLevelIndex);
        Assert.NotNull(game.currentLevel);
        game.ForcePlay();
        host.StepSeconds(2f);
        Assert.True(game.isPlaying);
    }

    // Counting on from a stored level at the very end must not wrap round to a negative level.
    [Fact]
    public void NextLevel_AfterTheLastIndex_StaysOnIt_WithALogLine()
    {
        GameContent.Register();
        var host = new EngineHost();
        host.MakeCurrent();
        host.Settings.SetInt(GameManager.currentLevelKey, int.MaxValue);
        host.Settings.SetInt(GameManager.maxLevelKey, int.MaxValue);
        // Capturing starts before the load, so warnings logged while the stored level is read are
        // caught too.
        using var log = Log.Capture();
        host.SceneManager.LoadSceneAsync(GameScene.Name);
        host.StepSeconds(1f);
        var game = GameManager.instance!;

        // Both ways onward are tried from the last index, each with a second of stepping to take
        // effect.
        game.SkipLevel();
        host.StepSeconds(1f);
        game.LoadNextLevel();
        host.StepSeconds(1f);

        Assert.Equal(GameManager.lastLevelIndex, game.currentLevelIndex);
        Assert.Equal(GameManager.lastLevelIndex, game.maxLevelIndex);
        // The stored int.MaxValue must have been overwritten as well, or the next start would read
        // it again.
        Assert.Equal(GameManager.lastLevelIndex, host.Settings.GetInt(GameManager.currentLevelKey));
        Assert.NotNull(game.currentLevel);
        Assert.Contains(log.Warnings, w => w.Message.Contains("beyond the last level", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Warnings, w => w.Message.Contains("does not exist", StringComparison.Ordinal));
    }
}
