namespace Tessera.Engine.Platform;

/// <summary>One notification as the game asked for it.</summary>
/// <param name="Id">The id <see cref="INotificationService.Schedule"/> returned.</param>
/// <param name="Title">The title line.</param>
/// <param name="Text">The body text.</param>
/// <param name="FireTime">When it is due.</param>
/// <param name="ChannelId">The channel it belongs to.</param>
public sealed record ScheduledNotification(int Id, string Title, string Text, DateTime FireTime, string ChannelId);
