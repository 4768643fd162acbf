using Tessera.Desktop.Platform;
using Tessera.Engine.Core;
using Tessera.Engine.Platform;

namespace Tessera.Desktop.Tests.Notifications;

/// <summary>Machines where nothing can show a notification: the game goes on, every status says so, once in the log.</summary>
public sealed class NotificationsUnavailableTests : IDisposable
{
    private readonly NotificationTestFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("unix:path=/nonexistent/tessera/bus")]
    [InlineData("tcp:host=127.0.0.1,port=1")]
    [InlineData("no address at all")]
    public void NoBusOrADeadOne_ReportsUnavailableForEveryId_LogsOnce_AndNeverThrows(string? address)
    {
        using var log = Log.Capture();
        using var notifications = new DesktopNotifications(folder.Path, address);

        AssertUnavailableThroughout(notifications);

        Assert.Single(log.Warnings, w => w.Message.Contains("unavailable"));
        Assert.Empty(log.Errors);
    }

    [NotificationDaemonFact]
    public void BusWithoutANotificationDaemon_ReportsUnavailable()
    {
        using var bus = new NotificationDaemon(withDunst: false);
        using var log = Log.Capture();
        using var notifications = new DesktopNotifications(folder.Path, bus.Address);

        AssertUnavailableThroughout(notifications);

        Assert.Contains("org.freedesktop.Notifications", Assert.Single(log.Warnings, w => w.Message.Contains("unavailable")).Message);
    }

    // Schedules, cancels and asks around one settling of the bus, the way a game over, a fill and the
    // hearts panel would, and keeps the schedule for a later run that has a daemon.
    private void AssertUnavailableThroughout(DesktopNotifications notifications)
    {
        notifications.RegisterChannel("game_default", "Game", "Offline reminders");
        int due = notifications.Schedule("Hearts", "Full", NotificationTestFolder.Now.AddSeconds(-1), "game_default");
        int cancelled = notifications.Schedule("Hearts", "Full", NotificationTestFolder.Now.AddSeconds(30), "game_default");
        NotificationTestFolder.Settle(notifications, NotificationTestFolder.Now);
        notifications.Cancel(cancelled);
        notifications.Cancel(404);
        notifications.Update(NotificationTestFolder.Now.AddMinutes(1));

        Assert.True(notifications.IsUnavailable);
        Assert.All(new[] { due, cancelled, 0, 404 }, id => Assert.Equal(NotificationStatus.Unavailable, notifications.GetStatus(id)));
        Assert.Equal("scheduled", folder.StateOf(due));
        Assert.Equal("cancelled", folder.StateOf(cancelled));
    }
}
