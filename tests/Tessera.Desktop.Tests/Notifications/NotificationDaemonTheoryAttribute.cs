namespace Tessera.Desktop.Tests.Notifications;

/// <summary>A table of tests against a real bus and notification daemon, skipped as <see cref="NotificationDaemon.SkipReason"/> says.</summary>
public sealed class NotificationDaemonTheoryAttribute : TheoryAttribute
{
    public NotificationDaemonTheoryAttribute()
    {
        Skip = NotificationDaemon.SkipReason;
    }
}
