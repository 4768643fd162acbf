namespace Tessera.Game.Tests.UI;

/// <summary>The HUD of a play in the real game scene.</summary>
public class HudTests
{
    /// <summary>A level played again has no limit: its time stays full and its countdown gives way to the endless mark.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTimeLeft_CountsDownOnlyOnALevelWithALimit(bool endless)
    {
        var run = new MenuGame(s =>
        {
            s.SetInt(GameManager.currentLevelKey, 0);
            s.SetInt(GameManager.maxLevelKey, endless ? 1 : 0);
        });
        Assert.Equal(endless, run.game.isEndless);
        var hud = Assert.IsType<GamePanel>(run.game.gamePanel);

        run.game.ForcePlay();
        run.Seconds(3f);

        Assert.Equal(endless, hud.endlessMark!.activeInHierarchy);
        Assert.Equal(!endless, hud.txtLeftTime!.node.activeInHierarchy);
        if (endless)
        {
            Assert.Equal(1f, hud.sldLeftTime!.value);
        }
        else
        {
            Assert.InRange(hud.sldLeftTime!.value, 0.5f, 0.95f);
        }
    }
}
