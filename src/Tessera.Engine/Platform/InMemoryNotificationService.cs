using Tessera.Engine.Core;

namespace Tessera.Engine.Platform;

/// <summary>
/// A notification service that keeps its schedule in memory and delivers when told the time, so game
/// tests can check what was scheduled, for when, and what a cancel removed.
/// </summary>
public sealed class InMemoryNotificationService : INotificationService
{
    private readonly Dictionary<string, (string Name, string Description)> channels = new(StringComparer.Ordinal);
    private readonly List<ScheduledNotification> pending = [];
    private readonly List<ScheduledNotification> delivered = [];
    private int nextId = 1;

    /// <summary>The registered channels by id.</summary>
    public IReadOnlyDictionary<string, (string Name, string Description)> Channels => channels;

    /// <summary>Notifications waiting for their fire time, in the order they were scheduled.</summary>
    public IReadOnlyList<ScheduledNotification> Pending => pending;

    /// <summary>Notifications already delivered and not cancelled, in the order they were delivered.</summary>
    public IReadOnlyList<ScheduledNotification> Delivered => delivered;

    /// <inheritdoc />
    public void RegisterChannel(string id, string name, string description) => channels[id] = (name, description);

    /// <inheritdoc />
    public int Schedule(string title, string text, DateTime fireTime, string channelId)
    {
        if (!channels.ContainsKey(channelId))
        {
            Log.Warn($"notifications: \"{title}\" is scheduled on channel \"{channelId}\", which was never registered");
        }

        var notification = new ScheduledNotification(nextId++, title, text, fireTime, channelId);
        pending.Add(notification);
        return notification.Id;
    }

    /// <summary>Delivers, in fire-time order, every pending notification due at or before <paramref name="now"/>.</summary>
    public void DeliverDue(DateTime now)
    {
        var due = pending.Where(n => n.FireTime <= now).OrderBy(n => n.FireTime).ToList();
        pending.RemoveAll(n => n.FireTime <= now);
        delivered.AddRange(due);
    }

    /// <inheritdoc />
    public NotificationStatus GetStatus(int id)
    {
        if (pending.Exists(n => n.Id == id))
        {
            return NotificationStatus.Scheduled;
        }

        return delivered.Exists(n => n.Id == id) ? NotificationStatus.Delivered : NotificationStatus.Unknown;
    }

    /// <inheritdoc />
    public void Cancel(int id)
    {
        pending.RemoveAll(n => n.Id == id);
        delivered.RemoveAll(n => n.Id == id);
    }

    /// <inheritdoc />
    public void CancelAll()
    {
        pending.Clear();
        delivered.Clear();
    }
}
