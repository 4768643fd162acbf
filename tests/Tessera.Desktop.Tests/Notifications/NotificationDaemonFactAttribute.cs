namespace Tessera.Desktop.Tests.Notifications;

/// <summary>A test against a real bus and notification daemon, skipped as <see cref="NotificationDaemon.SkipReason"/> says.</summary>
public sealed class NotificationDaemonFactAttribute : FactAttribute
{
    public NotificationDaemonFactAttribute()
    {
        Skip = NotificationDaemon.SkipReason;
    }
}
