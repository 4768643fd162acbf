namespace Tessera.Engine.Platform;

/// <summary>What the notification service knows about one scheduled notification.</summary>
public enum NotificationStatus
{
    /// <summary>There is no notification service on this machine or run.</summary>
    Unavailable,

    /// <summary>The id was never scheduled, or was cancelled.</summary>
    Unknown,

    /// <summary>Waiting for its fire time.</summary>
    Scheduled,

    /// <summary>Its fire time came and it was shown.</summary>
    Delivered,
}
