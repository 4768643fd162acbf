/*
 * Checks the countdown to the next heart, the two ways of refilling and the sign that tells full
 * hearts from missing ones. MenuGame.Hearts stores a count and the time from which the next
 * heart's cooldown runs, worked back from the wanted time left and a cooldown of 120 s. Hearts are
 * timed by run.now, which stands still while frames are stepped, so a test moves it by hand and
 * then steps a frame for the texts to follow.
 */
using Tessera.Engine.Core;

namespace Tessera.Game.Tests.UI;

public class HeartsPanelTests
{
    [Theory]
    [InlineData(4, 90.0, "01:30")]
    [InlineData(3, 5.0, "00:05")]
    [InlineData(0, 119.9, "01:59")]
    public void LeftTime_ShowsMinutesAndSecondsUntilTheNextHeart(int stored, double left, string expected)
    {
        var run = new MenuGame(MenuGame.Hearts(stored, TimeSpan.FromSeconds(left)));
        run.menu.Hearts();
        run.Frames(1);

        Assert.Equal(expected, run.heartsLeftTime.text);
    }

    [Fact]
    public void LeftTime_OfAnHourOrMore_ShowsOnlyTheMinutesPastTheHours()
    {
        var run = new MenuGame(MenuGame.Hearts(4, TimeSpan.FromSeconds(10)));
        // Changed only after the stored time was worked out with the usual 120 s, so that time
        // stays the same and just the wait grows.
        run.game.heartCooldown = 3800;
        run.menu.Hearts();
        run.Frames(1);

        // The stored time lies 110 s back, so with a cooldown of 3800 s, 1 h 1 min 30 s are left.
        Assert.Equal("01:30", run.heartsLeftTime.text);
    }

    [Fact]
    public void LeftTime_CountsDown_AndIsEmptyOnceTheHeartsAreFull()
    {
        var run = new MenuGame(MenuGame.Hearts(4, TimeSpan.FromSeconds(62)));
        run.menu.Hearts();
        run.Frames(1);
        Assert.Equal("01:02", run.heartsLeftTime.text);

        run.now += TimeSpan.FromSeconds(61);
        run.Frames(1);
        Assert.Equal("00:01", run.heartsLeftTime.text);

        // The full 62 s are now over: the fourth heart becomes the fifth, the maximum, and there
        // is nothing left to count.
        run.now += TimeSpan.FromSeconds(1);
        run.Frames(1);
        Assert.Equal(string.Empty, run.heartsLeftTime.text);

        // Reading the hearts for the text stores nothing.
        Assert.Equal(4, run.settings.GetInt(GameManager.heartsKey));
    }

    [Fact]
    public void Fill_FillsTheHeartsToTheMaximum_AndClosesThePanel()
    {
        var run = new MenuGame(MenuGame.Hearts(1, TimeSpan.FromSeconds(30)));
        run.menu.Hearts();
        run.Seconds(0.5f);
        Assert.True(run.heartsPanel.isActive);

        run.heartsPanel.Fill();

        Assert.Equal(5, run.game.GetHearts(false));
        Assert.Equal(5, run.settings.GetInt(GameManager.heartsKey));
        // The panel counts as closed at once, but its node is hidden only after the closing
        // animation, hence the half second before the next check.
        Assert.False(run.heartsPanel.isActive);
        run.Seconds(0.5f);
        Assert.False(run.heartsPanel.node.activeSelf);
        Assert.Equal(["Menu"], run.OpenPanels());
        // The menu behind the dialog must have followed the refill as well: all its cells in the
        // full colour and the low battery sign gone.
        Assert.All(run.hearts.cells, c => Assert.Equal(MenuGame.Full, c.image!.color));
        Assert.False(run.lowBattery.activeSelf);
    }

    [Fact]
    public void RefillPanel_FillsTheHeartsToTheMaximum()
    {
        var run = new MenuGame(MenuGame.Hearts(2, TimeSpan.FromSeconds(30)));
        run.refill.SetPanel();
        run.Frames(1);

        run.refill.FillHearts();

        Assert.Equal(5, run.settings.GetInt(GameManager.heartsKey));
    }

    [Theory]
    [InlineData(5, 60.0, true)]
    [InlineData(4, 60.0, false)]
    [InlineData(0, 60.0, false)]
    [InlineData(4, -1.0, true)]
    public void HeartsItem_ShowsTheFullSetOnlyWhileTheHeartsAreFull_StoringHeartsThatCameBack(int stored, double left, bool full)
    {
        var run = new MenuGame(MenuGame.Hearts(stored, TimeSpan.FromSeconds(left)));
        var item = new Node("Battery Sign", run.menu.transform).AddComponent<HeartsItem>();
        item.full = [new Node("Full A", item.transform), new Node("Full B", item.transform)];
        item.notFull = [new Node("Not Full", item.transform)];
        run.Frames(2);

        Assert.All(item.full, n => Assert.Equal(full, n.activeSelf));
        Assert.All(item.notFull, n => Assert.Equal(!full, n.activeSelf));
        Assert.Equal(full ? 5 : stored, run.settings.GetInt(GameManager.heartsKey));
    }
}
