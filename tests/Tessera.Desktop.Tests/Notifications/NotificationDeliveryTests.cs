/*
 * Drives DesktopNotifications against a private dunst and compares what the daemon has on screen
 * or in its history with what GetStatus returns and what the schedule file records. A test
 * schedules or cancels, then calls Settle with a chosen time, which repeats Update until no bus
 * call is outstanding; only then are the daemon's counts dependable. Time is passed in, so no test
 * waits for a reminder to fall due. A second instance opened on the same folder plays a later run
 * of the game.
 */
using System.Text.Json.Nodes;
using Tessera.Desktop.Platform;
using Tessera.Engine.Core;
using Tessera.Engine.Platform;

namespace Tessera.Desktop.Tests.Notifications;

/// <summary>
/// Against a real notification daemon (dunst on a private session bus, on a virtual screen): what
/// the player sees, and when it goes away.
/// </summary>
public sealed class NotificationDeliveryTests : IDisposable
{
    private static readonly DateTime Now = NotificationTestFolder.Now;

    private readonly NotificationTestFolder folder = new();
    private readonly LogCapture log = Log.Capture();
    private NotificationDaemon? daemonOrNull;

    public void Dispose()
    {
        try
        {
            // Checked after every test body; the finally block still stops the daemon and deletes
            // the folder when this fails.
            Assert.DoesNotContain(log.Warnings, w => w.Message.Contains("unavailable"));
        }
        finally
        {
            log.Dispose();
            daemonOrNull?.Dispose();
            folder.Dispose();
        }
    }

    private NotificationDaemon daemon => daemonOrNull ??= new NotificationDaemon(withDunst: true);

    /// <summary>
    /// The first call starts the daemon, since its address is needed here. Later calls in the same
    /// test share folder and bus, so a new instance reads what the previous one saved.
    /// </summary>
    private DesktopNotifications Open() => new(folder.Path, daemon.Address);

    [NotificationDaemonFact]
    public void WhatFellDueWhileTheGameWasClosed_IsShownAtStartUp_AndTheRestWaitsForItsTime()
    {
        int overdue, later;
        // This instance is never updated, so the overdue entry is only saved and is still
        // scheduled when the next run opens the file.
        using (var closedGame = Open())
        {
            overdue = closedGame.Schedule("Hearts", "You have received hearts", Now.AddHours(-3), "game_default");
            later = closedGame.Schedule("Come back", "The pieces miss you", Now.AddMinutes(10), "game_default");
        }

        using var notifications = Open();
        NotificationTestFolder.Settle(notifications, Now);

        Assert.Equal(1, daemon.OnScreen);
        Assert.Equal(NotificationStatus.Delivered, notifications.GetStatus(overdue));
        Assert.Equal(NotificationStatus.Scheduled, notifications.GetStatus(later));
        var shown = folder.Notifications().Single(n => n.GetProperty("id").GetInt32() == overdue);
        Assert.Equal("delivered", shown.GetProperty("state").GetString());
        Assert.True(shown.GetProperty("serverId").GetUInt32() > 0);

        // The exact fire time already counts as due. The count reaches 2 because dunst runs
        // without timeouts and the first notification is still up.
        NotificationTestFolder.Settle(notifications, Now.AddMinutes(10));

        Assert.Equal(2, daemon.OnScreen);
        Assert.Equal(NotificationStatus.Delivered, notifications.GetStatus(later));
    }

    // A schedule grown by hand or by a fault to thousands of overdue reminders is one notification on
    // the desktop, not a flood of them, and the latest of them is the one shown.
    [NotificationDaemonFact]
    public void ManyThatFellDueTogether_AreShownAsOne_TheLatestStandingForTheLot()
    {
        const int Overdue = 20_000;
        var list = new JsonArray();
        // Fire times lie one minute apart and all are past: i = 1 gives Now - 20,000 min and i =
        // 20,000 gives Now - 1 min. Only that last one carries the title expected on screen.
        for (int i = 1; i <= Overdue; i++)
        {
            list.Add(new JsonObject
            {
                ["id"] = i,
                ["fireTime"] = Now.AddMinutes(-Overdue - 1 + i).ToString("O"),
                ["title"] = i == Overdue ? "Hearts" : $"Old {i}",
                ["text"] = i == Overdue ? "You have received hearts" : "stale",
                ["channel"] = "game_default",
                ["state"] = "scheduled",
            });
        }

        File.WriteAllText(Path.Combine(folder.Path, DesktopNotifications.FileName), new JsonObject { ["nextId"] = Overdue + 1, ["notifications"] = list }.ToJsonString());

        using var notifications = Open();
        NotificationTestFolder.Settle(notifications, Now);

        Assert.Equal(1, daemon.OnScreen);
        // The ones that were not shown are marked delivered too, rather than left scheduled and
        // still due.
        Assert.All(Enumerable.Range(1, Overdue), id => Assert.Equal(NotificationStatus.Delivered, notifications.GetStatus(id)));
        // The history holds only what was taken down, so the notification must be closed before
        // its title can be read.
        daemon.CloseAll();
        Assert.Equal("Hearts", Assert.Single(daemon.History()).Title);
    }

    [NotificationDaemonFact]
    public void ADueNotification_WaitsWhileTheGameIsInFront_AndShowsOnceItIsBehind()
    {
        using var notifications = Open();
        int id = notifications.Schedule("Hearts", "You have received hearts", Now, "game_default");
        NotificationTestFolder.Settle(notifications, Now.AddHours(-1));

        // Five minutes past the fire time, only gameInFront holds the notification back. The
        // Settle after it uses a time before the fire time, so it waits out any open call but
        // cannot show the notification itself.
        notifications.Update(Now.AddMinutes(5), gameInFront: true);
        NotificationTestFolder.Settle(notifications, Now.AddHours(-1));

        Assert.Equal(0, daemon.OnScreen);
        Assert.Equal(NotificationStatus.Scheduled, notifications.GetStatus(id));

        NotificationTestFolder.Settle(notifications, Now.AddMinutes(6));

        Assert.Equal(1, daemon.OnScreen);
        Assert.Equal(NotificationStatus.Delivered, notifications.GetStatus(id));
    }

    [NotificationDaemonFact]
    public void CancelOfAShownNotification_ClosesItOnScreen()
    {
        using var notifications = Open();
        int id = notifications.Schedule("Hearts", "You have received hearts", Now, "game_default");
        NotificationTestFolder.Settle(notifications, Now);
        // Read before the cancel, so that the history entry can be matched to the id the daemon
        // gave.
        uint serverId = ServerIdOf(id);
        Assert.Equal(1, daemon.OnScreen);

        notifications.Cancel(id);
        NotificationTestFolder.Settle(notifications, Now.AddSeconds(1));

        Assert.Equal(0, daemon.OnScreen);
        Assert.Equal((serverId, "Tessera", "Hearts", "You have received hearts"), Assert.Single(daemon.History()));
        // GetStatus no longer knows the id, while the file still keeps the entry as cancelled.
        Assert.Equal(NotificationStatus.Unknown, notifications.GetStatus(id));
        Assert.Equal("cancelled", folder.StateOf(id));
    }

    [NotificationDaemonFact]
    public void CancelBeforeItsTime_MeansItIsNeverShown()
    {
        using var notifications = Open();
        int id = notifications.Schedule("Hearts", "You have received hearts", Now.AddSeconds(30), "game_default");
        NotificationTestFolder.Settle(notifications, Now);
        Assert.Equal(NotificationStatus.Scheduled, notifications.GetStatus(id));

        notifications.Cancel(id);
        NotificationTestFolder.Settle(notifications, Now.AddHours(1));

        Assert.Equal(0, daemon.OnScreen);
        // An empty history also rules out a notification that was shown and closed again.
        Assert.Empty(daemon.History());
        Assert.Equal(NotificationStatus.Unknown, notifications.GetStatus(id));
    }

    [NotificationDaemonFact]
    public void CancelWhileTheDaemonIsStillPuttingItUp_TakesItDownOnceItIsUp()
    {
        using var notifications = Open();
        int id = notifications.Schedule("Hearts", "You have received hearts", Now, "game_default");
        // Settling one second early gets earlier bus calls out of the way without making the
        // notification due.
        NotificationTestFolder.Settle(notifications, Now.AddSeconds(-1));

        // A single Update, not Settle, leaves the show call unanswered, so the cancel comes while
        // the daemon's id is still unknown.
        notifications.Update(Now);
        Assert.True(notifications.IsWaitingForBus);
        notifications.Cancel(id);
        NotificationTestFolder.Settle(notifications, Now);

        Assert.Equal(0, daemon.OnScreen);
        // One history entry proves that it was put up and then closed, not merely dropped before
        // it was sent.
        Assert.Single(daemon.History());
        Assert.Equal(NotificationStatus.Unknown, notifications.GetStatus(id));
    }

    [NotificationDaemonTheory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void CancelInALaterRun_ClosesWhatTheSameDaemonShows_AndLeavesAnotherDaemonsIdAlone(bool sameDaemon, int leftOnScreen)
    {
        int id;
        using (var earlierRun = Open())
        {
            id = earlierRun.Schedule("Hearts", "You have received hearts", Now, "game_default");
            NotificationTestFolder.Settle(earlierRun, Now);
        }

        if (!sameDaemon)
        {
            // As after a restart of the daemon: the number it gave now names nothing of ours.
            var file = JsonNode.Parse(File.ReadAllText(folder.FilePath))!;
            // With another server name on the entry, the cancel still turns the status to Unknown
            // but must leave the screen alone, so the count stays 1 instead of falling to 0.
            file["notifications"]![0]!["server"] = ":1.9999";
            File.WriteAllText(folder.FilePath, file.ToJsonString());
        }

        using var laterRun = Open();
        Assert.Equal(NotificationStatus.Delivered, laterRun.GetStatus(id));
        laterRun.Cancel(id);
        NotificationTestFolder.Settle(laterRun, Now.AddMinutes(1));

        Assert.Equal(leftOnScreen, daemon.OnScreen);
        Assert.Equal(NotificationStatus.Unknown, laterRun.GetStatus(id));
    }

    /// <summary>
    /// Call this only after delivery: an entry that is merely scheduled has no serverId, and
    /// GetProperty would throw.
    /// </summary>
    private uint ServerIdOf(int id) =>
        folder.Notifications().Single(n => n.GetProperty("id").GetInt32() == id).GetProperty("serverId").GetUInt32();
}
