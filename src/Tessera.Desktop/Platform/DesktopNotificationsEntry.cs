using System.Text.Json.Serialization;

namespace Tessera.Desktop.Platform;

/// <summary>Where one notification of the schedule file stands.</summary>
internal enum NotificationState
{
    /// <summary>Waiting for its fire time (or for a daemon to show it).</summary>
    Scheduled,

    /// <summary>Shown by the daemon named in <see cref="DesktopNotificationsEntry.Server"/>.</summary>
    Delivered,

    /// <summary>Cancelled by the game; never shown again.</summary>
    Cancelled,
}

/// <summary>One notification as the schedule file keeps it.</summary>
internal sealed class DesktopNotificationsEntry
{
    /// <summary>The id the game was given, unique across runs.</summary>
    public required int Id { get; init; }

    /// <summary>When it is due, in UTC.</summary>
    public required DateTime FireTime { get; set; }

    public required string Title { get; init; }

    public required string Text { get; init; }

    public required string Channel { get; init; }

    public NotificationState State { get; set; }

    /// <summary>The daemon's id for it once shown.</summary>
    public uint? ServerId { get; set; }

    /// <summary>The unique bus name of the daemon that showed it: only that daemon may be asked to close it.</summary>
    public string? Server { get; set; }

    /// <summary>True while a show request for it waits for the daemon's answer (this run only).</summary>
    [JsonIgnore]
    public bool Sending { get; set; }
}
