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

    /// <summary>
    /// The time and score texts follow their values frame by frame: the countdown shows the time
    /// left to the second as it goes down, a build that scores shows its score on the next step,
    /// and a label something else wrote to shows the value again.
    /// </summary>
    [Fact]
    public void TheTimeAndScoreTexts_FollowTheirValues()
    {
        var run = new MenuGame(s => s.SetInt(GameManager.currentLevelKey, 0));
        var hud = Assert.IsType<GamePanel>(run.game.gamePanel);
        run.game.ForcePlay();
        var times = new HashSet<string>();
        var scores = new HashSet<string>();
        for (int frame = 0; frame < 300; frame++)
        {
            run.Frames(1);
            AssertShows(run.game, hud);
            times.Add(hud.txtLeftTime!.text);
            scores.Add(hud.txtCurrentScore!.text);
            if (frame % 20 == 19)
            {
                run.game.Build();
            }
        }

        Assert.True(times.Count >= 5, $"the countdown showed {string.Join(", ", times)}");
        Assert.True(scores.Count >= 2, $"the score showed {string.Join(", ", scores)}");

        hud.txtLeftTime!.text = "stale";
        hud.txtCurrentScore!.text = "stale";
        run.Frames(1);
        AssertShows(run.game, hud);
    }

    private static void AssertShows(GameManager game, GamePanel hud)
    {
        Assert.Equal(game.currentScore.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.txtCurrentScore!.text);
        string time = hud.txtLeftTime!.text;
        Assert.Matches(@"^\[\d+\]$", time);
        float shown = float.Parse(time[1..^1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, game.leftTime - 0.6f, game.leftTime + 0.6f);
    }
}
