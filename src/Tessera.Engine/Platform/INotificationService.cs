namespace Tessera.Engine.Platform;

/// <summary>
/// Local notifications the game schedules for later (hearts refilled, come back and play), grouped
/// in channels the player can tell apart.
/// </summary>
public interface INotificationService
{
    /// <summary>Declares a channel; registering the same id again updates its name and description.</summary>
    void RegisterChannel(string id, string name, string description);

    /// <summary>Schedules a notification for <paramref name="fireTime"/> and returns its id.</summary>
    int Schedule(string title, string text, DateTime fireTime, string channelId);

    /// <summary>Where the notification with <paramref name="id"/> stands.</summary>
    NotificationStatus GetStatus(int id);

    /// <summary>Cancels one notification: a pending one never fires, a shown one is closed.</summary>
    void Cancel(int id);

    /// <summary>Cancels every notification the game has scheduled.</summary>
    void CancelAll();
}
