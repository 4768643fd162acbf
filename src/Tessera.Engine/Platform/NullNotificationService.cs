namespace Tessera.Engine.Platform;

/// <summary>
/// The service where there is none (headless runs, no notification daemon): nothing is scheduled
/// and every status is <see cref="NotificationStatus.Unavailable"/>.
/// </summary>
public sealed class NullNotificationService : INotificationService
{
    /// <summary>The id <see cref="Schedule"/> returns, which names no notification.</summary>
    public const int NoId = -1;

    /// <inheritdoc />
    public void RegisterChannel(string id, string name, string description)
    {
    }

    /// <inheritdoc />
    public int Schedule(string title, string text, DateTime fireTime, string channelId) => NoId;

    /// <inheritdoc />
    public NotificationStatus GetStatus(int id) => NotificationStatus.Unavailable;

    /// <inheritdoc />
    public void Cancel(int id)
    {
    }

    /// <inheritdoc />
    public void CancelAll()
    {
    }
}
