namespace Tessera.Desktop.Tests.Notifications;

/// <summary>
/// A table of tests against a real bus and notification daemon. Skipped where their programs are missing,
/// except on CI (CI=true), where a missing program is a broken set-up and the test must fail.
/// </summary>
public sealed class NotificationDaemonTheoryAttribute : TheoryAttribute
{
    public NotificationDaemonTheoryAttribute()
    {
        if (NotificationDaemon.MissingReason is { } reason && Environment.GetEnvironmentVariable("CI") != "true")
        {
            Skip = reason;
        }
    }
}
