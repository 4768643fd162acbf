/*
 * Pins the rules of the heart counter: a row of five, one heart regained per 30 seconds, and a
 * stored time that the cooldown counts from. Most tests seed the settings through ProgressGame,
 * set or read its clock, call the game's heart methods and then read the settings back, since the
 * count and the time are kept there as an int and a string of ticks. The rest follow the
 * notification that announces a full row, from scheduling through replacement and delivery to
 * cancelling.
 */
using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Game;

namespace Tessera.Game.Tests.Progress;

public sealed class HeartsTests
{
    /// <summary>
    /// Stored times and remaining times are both in ticks of 100 ns, so expected seconds are
    /// multiplied by this before comparing.
    /// </summary>
    private const long Second = TimeSpan.TicksPerSecond;

    /// <summary>
    /// While the row is full no cooldown runs, so the stored time stays "0" even after a storing
    /// read. Only the first use writes the current time.
    /// </summary>
    [Fact]
    public void FirstRun_FullHearts_FirstUseStartsTheCooldownNow()
    {
        var run = new ProgressGame();
        Assert.Equal(5, run.settings.GetInt(GameManager.heartsKey));
        Assert.Equal("0", run.settings.GetString(GameManager.lastHeartKey));

        Assert.Equal(5, run.game.GetHearts(true));
        Assert.Equal("0", run.settings.GetString(GameManager.lastHeartKey));

        Assert.True(run.game.UseHeart());
        Assert.Equal(4, run.settings.GetInt(GameManager.heartsKey));
        Assert.Equal(run.now.Ticks.ToString(CultureInfo.InvariantCulture), run.settings.GetString(GameManager.lastHeartKey));
        Assert.Equal(["battery-use"], run.played);
    }

    [Fact]
    public void ExistingHearts_AreNotReset_WhenTheControllerIsCreated()
    {
        // The callback fills the settings before the game is created, so defaults written at
        // creation would show up as lost values.
        var run = new ProgressGame(s =>
        {
            s.SetInt(GameManager.heartsKey, 2);
            s.SetString(GameManager.lastHeartKey, "123");
        });

        Assert.Equal(2, run.settings.GetInt(GameManager.heartsKey));
        Assert.Equal("123", run.settings.GetString(GameManager.lastHeartKey));
    }

    // stored hearts, seconds since the stored time → hearts, seconds until the next, stored time moved on by
    [Theory]
    [InlineData(4, 29, 4, 1, 0)]
    [InlineData(4, 30, 5, 0, 30)]
    [InlineData(4, 31, 5, -1, 30)]
    [InlineData(2, 70, 4, 20, 60)]
    [InlineData(2, 89.5, 4, 0.5, 60)]
    [InlineData(0, 0, 0, 30, 0)]
    [InlineData(0, 3600, 5, -3450, 150)]
    [InlineData(5, 3600, 5, 0, 0)]
    [InlineData(7, 10, 5, 0, 0)]
    public void Hearts_ComeBackOnePerCooldown_OnTheLocalClock(int stored, double elapsed, int hearts, double left, int moved)
    {
        // Take 2 hearts and 70 s: two whole cooldowns of 30 s give 4 hearts, the stored time moves
        // on by 60 s, and the 10 s already spent leave 20 s. Keeping that remainder is why the
        // time moves by whole cooldowns and not to the present.
        var run = new ProgressGame(s =>
        {
            s.SetInt(GameManager.heartsKey, stored);
            s.SetString(GameManager.lastHeartKey, Ticks(1000));
        });
        // With 0 hearts and 3600 s the row fills after 5 * 30 = 150 s, so the time moves by 150
        // only, and the remaining time reads 150 - 3600 = -3450. A negative value therefore means
        // the last heart came due that long ago.
        run.now = new DateTime(1000 * Second, DateTimeKind.Local).AddSeconds(elapsed);

        // Passing false only reads: the regained hearts are reported, yet the settings checked
        // below must still hold the seeded values.
        Assert.Equal(hearts, run.game.GetHearts(out long leftTime, false));
        Assert.Equal((long)(left * Second), leftTime);
        Assert.Equal(hearts, run.game.GetHearts(false));
        Assert.Equal(stored, run.settings.GetInt(GameManager.heartsKey));
        Assert.Equal(Ticks(1000), run.settings.GetString(GameManager.lastHeartKey));

        // Passing true stores the regained hearts together with the moved time. Storing one
        // without the other would grant the same hearts twice or lose them.
        Assert.Equal(hearts, run.game.GetHearts(true));
        // A row stored at 5 or more is not rewritten: 7 is reported as 5 but stays 7 in the
        // settings.
        Assert.Equal(stored >= 5 ? stored : hearts, run.settings.GetInt(GameManager.heartsKey));
        Assert.Equal(Ticks(1000 + moved), run.settings.GetString(GameManager.lastHeartKey));
    }

    /// <summary>
    /// Using a heart from a partly empty row must keep the running cooldown, or each use would push
    /// the next heart further away. From 5 the time becomes now; from 3 it stays at 1000 s.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 4, true)]
    [InlineData(3, 1000, 2, false)]
    [InlineData(1, 1000, 0, false)]
    public void UseHeart_TakesOne_AndStartsTheCooldownOnlyFromAFullRow(int stored, long storedTime, int left, bool restarts)
    {
        var run = new ProgressGame(s =>
        {
            s.SetInt(GameManager.heartsKey, stored);
            s.SetString(GameManager.lastHeartKey, Ticks(storedTime));
        });

        Assert.True(run.game.UseHeart());

        Assert.Equal(left, run.settings.GetInt(GameManager.heartsKey));
        Assert.Equal(restarts ? run.now.Ticks.ToString(CultureInfo.InvariantCulture) : Ticks(storedTime), run.settings.GetString(GameManager.lastHeartKey));
        Assert.Equal(["battery-use"], run.played);
    }

    [Fact]
    public void UseHeart_WithNoneLeft_ChangesNothing()
    {
        var run = new ProgressGame(s =>
        {
            s.SetInt(GameManager.heartsKey, 0);
            s.SetString(GameManager.lastHeartKey, Ticks(1000));
        });

        // A refused use returns false, and the empty sound list below shows that it is silent too.
        Assert.False(run.game.UseHeart());

        Assert.Equal(0, run.settings.GetInt(GameManager.heartsKey));
        Assert.Equal(Ticks(1000), run.settings.GetString(GameManager.lastHeartKey));
        Assert.Empty(run.played);
    }

    /// <summary>
    /// A count of -1 fills the row, and other counts are added and capped at five: 1 + 2 = 3, while
    /// 1 + 10 ends at 5. Adding 0 still brings an overfull 7 down to 5.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(1, 10, 5)]
    [InlineData(1, -1, 5)]
    [InlineData(0, 0, 0)]
    [InlineData(7, 0, 5)]
    public void FillHearts_AddsUpToTheMaximum_LeavesTheClock_ClosesThePanelAndCancelsTheNotification(int stored, int count, int filled)
    {
        var run = new ProgressGame(s =>
        {
            s.SetInt(GameManager.heartsKey, stored);
            s.SetString(GameManager.lastHeartKey, Ticks(1000));
        });
        run.host.Step(ProgressGame.Frame);
        // The panel is opened and a notification scheduled first, so that closing the one and
        // cancelling the other can be observed after the fill.
        run.heartsPanel.SetPanel();
        NotificationsManager.SetupHearts(60);

        run.game.TryFillHearts(count);

        Assert.Equal(filled, run.settings.GetInt(GameManager.heartsKey));
        Assert.Equal(Ticks(1000), run.settings.GetString(GameManager.lastHeartKey));
        Assert.False(run.heartsPanel.isActive);
        Assert.Empty(run.notifications.Pending);
    }

    /// <summary>
    /// The delay is the number of missing hearts times 30 s: with 1 stored, 4 * 30 = 120 s, and
    /// with a full row 0 s, which still schedules a notification.
    /// </summary>
    [Theory]
    [InlineData(4, 30)]
    [InlineData(1, 120)]
    [InlineData(5, 0)]
    public void GameOver_SchedulesTheNotificationForWhenTheStoredHeartsAreFull(int stored, int seconds)
    {
        var run = new ProgressGame();
        run.FinishLoading();
        run.host.Step(ProgressGame.Frame);
        run.settings.SetInt(GameManager.heartsKey, stored);

        run.game.GameOver();

        var scheduled = Assert.Single(run.notifications.Pending);
        Assert.Equal(run.now.AddSeconds(seconds), scheduled.FireTime);
        Assert.Equal(("Hearts", "You have received hearts", "game_default"), (scheduled.Title, scheduled.Text, scheduled.ChannelId));
        // The id is kept in the settings because a later cancel or replacement has to find this
        // notification by it.
        Assert.Equal(scheduled.Id, run.settings.GetInt("hearts_notification_id_key"));
        Assert.Equal(("Game", "Things like 'Your battery is full' or other Offline stuff"), run.notifications.Channels["game_default"]);
    }

    [Fact]
    public void Notification_IsReplacedByTheNextGameOver_AndCancelledByAFill_EvenAfterItWasShown()
    {
        var run = new ProgressGame();
        run.host.Step(ProgressGame.Frame);

        NotificationsManager.SetupHearts(30);
        // The second call must cancel the first notification, which leaves just the one due after
        // 90 s.
        NotificationsManager.SetupHearts(90);
        var pending = Assert.Single(run.notifications.Pending);
        Assert.Equal(run.now.AddSeconds(90), pending.FireTime);

        // At 100 s the 90 s notification is due and moves from pending to delivered, so the fill
        // has to remove one already shown.
        run.notifications.DeliverDue(run.now.AddSeconds(100));
        Assert.Single(run.notifications.Delivered);
        run.game.FillHearts(-1);
        Assert.Empty(run.notifications.Delivered);

        // With the stored id unknown to the service, a cancel leaves other notifications alone.
        int other = run.notifications.Schedule("Other", "text", run.now, "game_default");
        NotificationsManager.CancelHearts();
        Assert.Equal([other], run.notifications.Pending.Select(n => n.Id));
    }

    // A hand-edited file: below zero the hearts read as none, with one log line, and the next
    // write stores a real count again.
    [Fact]
    public void NegativeStoredHearts_CountAsNone_WithOneLogLine()
    {
        var run = new ProgressGame();
        var start = run.now;
        run.settings.SetInt(GameManager.heartsKey, -3);
        // The stored time equals the present, so a whole cooldown of 30 s is still ahead.
        run.settings.SetString(GameManager.lastHeartKey, start.Ticks.ToString(CultureInfo.InvariantCulture));
        using var log = Log.Capture();

        Assert.Equal(0, run.game.GetHearts(out long leftTime, false));
        Assert.Equal(30 * Second, leftTime);
        Assert.False(run.game.UseHeart());
        run.now = start.AddSeconds(30);
        // One cooldown counts up from none, giving 0 + 1 = 1. Counting from the raw -3 would give
        // -2 and keep the player without hearts.
        Assert.Equal(1, run.game.GetHearts(true));
        Assert.Equal(1, run.settings.GetInt(GameManager.heartsKey));
        // The bad value was read several times above, but it may be logged only once.
        Assert.Single(log.Warnings, w => w.Message.Contains(GameManager.heartsKey, StringComparison.Ordinal) && w.Message.Contains("-3", StringComparison.Ordinal));
    }

    /// <summary>
    /// The texts cover a word, a decimal number, a number too large for a long, and a blank.
    /// </summary>
    [Theory]
    [InlineData("soon")]
    [InlineData("12.5")]
    [InlineData("99999999999999999999")]
    [InlineData(" ")]
    public void UnreadableHeartsTime_CountsFromZero_WithOneLogLine_AndTheNextWriteIsValid(string stored)
    {
        using var log = Log.Capture();
        var run = new ProgressGame(s =>
        {
            s.SetInt(GameManager.heartsKey, 2);
            s.SetString(GameManager.lastHeartKey, stored);
        });

        // Counting from zero puts the last heart far in the past, so the 2 stored hearts have long
        // grown to 5 and no wait remains.
        Assert.Equal(5, run.game.GetHearts(out long leftTime, false));
        Assert.True(leftTime <= 0);
        Assert.Equal(5, run.game.GetHearts(false));
        Assert.Single(log.Warnings, w => w.Message.Contains(GameManager.lastHeartKey, StringComparison.Ordinal) && w.Message.Contains(stored, StringComparison.Ordinal));

        // As a play does: the regained hearts are stored first, then one is used.
        Assert.Equal(5, run.game.GetHearts(true));
        // NumberStyles.None accepts digits only, so a sign, a space or a decimal point left in the
        // stored text would fail here.
        Assert.True(long.TryParse(run.settings.GetString(GameManager.lastHeartKey), NumberStyles.None, CultureInfo.InvariantCulture, out _));
        Assert.True(run.game.UseHeart());
        Assert.Equal(run.now.Ticks.ToString(CultureInfo.InvariantCulture), run.settings.GetString(GameManager.lastHeartKey));
        Assert.Equal(4, run.game.GetHearts(false));
        // The storing read, the use and the last read add no further warning, of this or another
        // kind.
        Assert.Single(log.Warnings);
    }

    private static string Ticks(long seconds) => (seconds * Second).ToString(CultureInfo.InvariantCulture);
}
