using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Game.Content;

namespace Tessera.Game.Tests.Content;

public class StoredLevelTests
{
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(12, 12)]
    public void StoredLevel_EditedByHand_StillLoadsALevelThatPlays(int stored, int expected)
    {
        GameContent.Register();
        var host = new EngineHost();
        host.MakeCurrent();
        host.Settings.SetInt(GameManager.currentLevelKey, stored);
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
}
