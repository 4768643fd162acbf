/*
 * Exercises DesktopNotifications with a null bus address, so that only the schedule file and the
 * returned ids are under test. The file is read right after Schedule or Cancel, with no Update in
 * between, which pins that these calls save at once. A second instance on the same folder plays
 * the next run, and prepared contents stand for damaged or foreign files.
 */
using System.Globalization;
using Tessera.Desktop.Platform;
using Tessera.Engine.Core;

namespace Tessera.Desktop.Tests.Notifications;

/// <summary>The schedule file, with no bus at all: what is written, what a later run reads back, what it refuses.</summary>
public sealed class NotificationScheduleFileTests : IDisposable
{
    private readonly NotificationTestFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Schedule_WritesEveryFieldToTheFile_WithTheFireTimeInUtc()
    {
        using var notifications = new DesktopNotifications(folder.Path, busAddress: null);
        notifications.RegisterChannel("game_default", "Game", "Offline reminders");
        // A local time makes the conversion to UTC visible. Its UTC value depends on the machine's
        // time zone, so it is compared with ToUniversalTime and not with a fixed text.
        var local = new DateTime(2026, 12, 23, 8, 15, 30, DateTimeKind.Local);

        int first = notifications.Schedule("Hearts", "You have received hearts", local, "game_default");
        int second = notifications.Schedule("قلب‌ها", "Back again", NotificationTestFolder.Now, "game_default");

        Assert.Equal([1, 2], new[] { first, second });
        var written = folder.Notifications();
        Assert.Equal(2, written.Length);
        Assert.Equal(first, written[0].GetProperty("id").GetInt32());
        string fireTime = written[0].GetProperty("fireTime").GetString()!;
        Assert.EndsWith("Z", fireTime);
        // RoundtripKind keeps the Z as UTC. Without it Parse would convert to local time, and
        // since DateTime equality compares ticks and ignores Kind, the check would fail outside
        // UTC.
        Assert.Equal(local.ToUniversalTime(), DateTime.Parse(fireTime, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind));
        Assert.Equal("Hearts", written[0].GetProperty("title").GetString());
        Assert.Equal("You have received hearts", written[0].GetProperty("text").GetString());
        Assert.Equal("game_default", written[0].GetProperty("channel").GetString());
        Assert.Equal("scheduled", written[0].GetProperty("state").GetString());
        // Before delivery the key is absent altogether, not written as null or 0.
        Assert.False(written[0].TryGetProperty("serverId", out _));
        Assert.Equal("قلب‌ها", written[1].GetProperty("title").GetString());
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp-*"));
    }

    [Fact]
    public void NextRun_KeepsTheSchedule_ContinuesTheIds_AndDropsWhatWasCancelled()
    {
        int kept, cancelled;
        using (var earlier = new DesktopNotifications(folder.Path, busAddress: null))
        {
            kept = earlier.Schedule("Hearts", "Full", NotificationTestFolder.Now.AddHours(1), "game_default");
            cancelled = earlier.Schedule("Hearts", "Old", NotificationTestFolder.Now.AddHours(2), "game_default");
            earlier.Cancel(cancelled);
            Assert.Equal("cancelled", folder.StateOf(cancelled));
        }

        using var later = new DesktopNotifications(folder.Path, busAddress: null);
        int next = later.Schedule("Hearts", "New", NotificationTestFolder.Now.AddHours(3), "game_default");

        // The ids so far are 1 (kept) and 2 (cancelled), so this must be 3: a dropped entry's id
        // is not handed out again.
        Assert.Equal(cancelled + 1, next);
        Assert.Equal([kept, next], folder.Notifications().Select(n => n.GetProperty("id").GetInt32()));
        Assert.Equal("scheduled", folder.StateOf(kept));
    }

    [Fact]
    public void CancelAll_MarksEveryNotificationCancelled()
    {
        using var notifications = new DesktopNotifications(folder.Path, busAddress: null);
        int a = notifications.Schedule("A", "a", NotificationTestFolder.Now, "game_default");
        int b = notifications.Schedule("B", "b", NotificationTestFolder.Now.AddDays(1), "game_default");

        notifications.CancelAll();

        Assert.Equal(new string?[] { "cancelled", "cancelled" }, new[] { folder.StateOf(a), folder.StateOf(b) });
    }

    /// <summary>
    /// The rows cover cut-off JSON, plain text, a missing list, a missing text, an unparsable fire
    /// time, an unknown state, a state that is not a string, a repeated id and a null entry. One
    /// bad entry rejects the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ \"nextId\": 3, \"notifications\": [ { \"id\": 1, \"fireTime\": \"2026-12-2")]
    [InlineData("not json at all")]
    [InlineData("{ \"nextId\": 2 }")]
    [InlineData("{ \"notifications\": [ { \"id\": 1, \"fireTime\": \"2026-12-23T00:00:00Z\", \"title\": \"T\", \"channel\": \"c\" } ] }")]
    [InlineData("{ \"notifications\": [ { \"id\": 1, \"fireTime\": \"tomorrow\", \"title\": \"T\", \"text\": \"x\", \"channel\": \"c\" } ] }")]
    [InlineData("{ \"notifications\": [ { \"id\": 1, \"fireTime\": \"2026-12-23T00:00:00Z\", \"title\": \"T\", \"text\": \"x\", \"channel\": \"c\", \"state\": \"lost\" } ] }")]
    [InlineData("{ \"notifications\": [ { \"id\": 1, \"fireTime\": \"2026-12-23T00:00:00Z\", \"title\": \"T\", \"text\": \"x\", \"channel\": \"c\", \"state\": 7 } ] }")]
    [InlineData("{ \"notifications\": [ { \"id\": 4, \"fireTime\": \"2026-12-23T00:00:00Z\", \"title\": \"T\", \"text\": \"x\", \"channel\": \"c\" }, { \"id\": 4, \"fireTime\": \"2026-12-23T00:00:00Z\", \"title\": \"U\", \"text\": \"y\", \"channel\": \"c\" } ] }")]
    [InlineData("{ \"notifications\": [ null ] }")]
    [AllowLoggedErrors]
    public void UnreadableFile_IsKeptAsideWithALogLine_AndTheScheduleStartsEmpty(string contents)
    {
        File.WriteAllText(folder.FilePath, contents);
        // Capturing starts before the instance is created, so an error logged while it loads the
        // file is caught.
        using var log = Log.Capture();

        using var notifications = new DesktopNotifications(folder.Path, busAddress: null);
        int id = notifications.Schedule("Hearts", "Full", NotificationTestFolder.Now, "game_default");

        string aside = Assert.Single(Directory.GetFiles(folder.Path), f => f != folder.FilePath);
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.Contains(aside, Assert.Single(log.Errors).Message);
        // Numbering restarts at 1 even where the refused file held nextId 3 or an id 4: nothing is
        // carried over from it.
        Assert.Equal(1, id);
        Assert.Equal([id], folder.Notifications().Select(n => n.GetProperty("id").GetInt32()));
    }

    [Fact]
    public void FileWrittenByAnotherHand_WithALowNextId_NeverReusesAnId()
    {
        File.WriteAllText(folder.FilePath, """
            { "nextId": 1, "notifications": [
              { "id": 7, "fireTime": "2026-12-24T10:00:00Z", "title": "T", "text": "x", "channel": "c", "state": "scheduled" } ] }
            """);

        using var notifications = new DesktopNotifications(folder.Path, busAddress: null);

        // The file says nextId 1 but holds id 7, so the next id has to be 7 + 1 = 8.
        Assert.Equal(8, notifications.Schedule("Hearts", "Full", NotificationTestFolder.Now, "game_default"));
    }
}
