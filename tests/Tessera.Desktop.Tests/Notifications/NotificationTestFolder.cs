using System.Text.Json;
using Tessera.Desktop.Platform;

namespace Tessera.Desktop.Tests.Notifications;

/// <summary>A data folder of its own for one test, with the schedule file's contents at hand.</summary>
internal sealed class NotificationTestFolder : IDisposable
{
    /// <summary>The "now" the tests pass to <see cref="DesktopNotifications.Update"/>.</summary>
    public static readonly DateTime Now = new(2026, 12, 23, 0, 30, 0, DateTimeKind.Utc);

    public string Path { get; } = Directory.CreateTempSubdirectory("tessera-notifications-").FullName;

    public string FilePath => System.IO.Path.Combine(Path, DesktopNotifications.FileName);

    /// <summary>The schedule file's notifications, as JSON objects.</summary>
    public JsonElement[] Notifications()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(FilePath));
        return document.RootElement.GetProperty("notifications").EnumerateArray().Select(n => n.Clone()).ToArray();
    }

    /// <summary>The state the schedule file gives the notification with <paramref name="id"/>.</summary>
    public string? StateOf(int id) =>
        Notifications().Where(n => n.GetProperty("id").GetInt32() == id).Select(n => n.GetProperty("state").GetString()).SingleOrDefault();

    /// <summary>
    /// Runs <see cref="DesktopNotifications.Update"/> at <paramref name="now"/> until no bus call is left
    /// unanswered, waiting on the calls themselves (never on the clock) for at most ten seconds each.
    /// </summary>
    public static void Settle(DesktopNotifications notifications, DateTime now)
    {
        for (int round = 0; round < 20; round++)
        {
            Assert.True(notifications.WhenAnswered().Wait(TimeSpan.FromSeconds(10)), "the bus did not answer");
            notifications.Update(now);
            if (!notifications.IsWaitingForBus)
            {
                return;
            }
        }

        Assert.Fail("the bus calls never ended");
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
