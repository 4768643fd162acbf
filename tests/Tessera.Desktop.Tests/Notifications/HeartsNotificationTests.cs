/*
 * Runs the hearts reminder through an engine host: the manager schedules through the host's
 * platform notifications, DesktopNotifications passes it over a private bus, and dunst reports
 * what is on screen. The manager's clock is pinned to a fixed Now while Settle is given later
 * times, so ninety seconds pass without waiting.
 */
using Tessera.Desktop.Platform;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Game;

namespace Tessera.Desktop.Tests.Notifications;

/// <summary>The game's hearts reminder, from its manager to a real notification daemon.</summary>
public sealed class HeartsNotificationTests : IDisposable
{
    private static readonly DateTime Now = NotificationTestFolder.Now;

    private readonly NotificationTestFolder folder = new();
    /// <summary>
    /// Stays null until a test first reads daemon, so Dispose has nothing to stop if none was
    /// started.
    /// </summary>
    private NotificationDaemon? daemonOrNull;

    public void Dispose()
    {
        daemonOrNull?.Dispose();
        folder.Dispose();
    }

    private NotificationDaemon daemon => daemonOrNull ??= new NotificationDaemon(withDunst: true);

    [NotificationDaemonFact]
    public void GameOverReminder_ShowsWhenTheHeartsAreFull_AndAFillTakesItAway()
    {
        using var notifications = new DesktopNotifications(folder.Path, daemon.Address);
        var host = new EngineHost();
        host.MakeCurrent();
        host.Platform.notifications = notifications;
        var manager = new Node("Notifications", host.SceneManager.CreateScene("game")).AddComponent<NotificationsManager>();
        manager.localClock = () => Now;
        host.Step(0.01f);

        NotificationsManager.SetupHearts(90);
        // SetupHearts(90) makes the reminder due at Now + 90 s: at 60 s nothing may show, at 90 s
        // it must.
        NotificationTestFolder.Settle(notifications, Now.AddSeconds(60));
        Assert.Equal(0, daemon.OnScreen);

        NotificationTestFolder.Settle(notifications, Now.AddSeconds(90));
        Assert.Equal(1, daemon.OnScreen);

        NotificationsManager.CancelHearts();
        NotificationTestFolder.Settle(notifications, Now.AddSeconds(91));
        Assert.Equal(0, daemon.OnScreen);
        var shown = Assert.Single(daemon.History());
        Assert.Equal(("Tessera", manager.heartsNotificationTitle, manager.heartsNotificationBody), (shown.App, shown.Title, shown.Text));
    }
}
