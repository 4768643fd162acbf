using System.Text.Json;
using System.Text.Json.Serialization;
using Tessera.Engine.Core;
using Tessera.Engine.Storage;

namespace Tessera.Desktop.Platform;

/// <summary>
/// The schedule file, notifications.json in the data folder: the next id to hand out and every
/// notification with its fire time (UTC, ISO-8601), texts, channel, state and, once shown, the daemon's
/// id for it. A write goes to a temporary file that is flushed to disk and renamed over the old one, so
/// a crash leaves either the old schedule or the new one. A file that cannot be understood is kept
/// aside under a new name and the schedule starts empty.
/// </summary>
internal sealed class DesktopNotificationsFile
{
    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "notifications.json";

    private const string AsideMarker = ".unreadable-";

    // A schedule holds a handful of notifications; one this large is not the game's.
    private const long MaxFileBytes = 16 * 1024 * 1024;

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };

    private bool writable = true;
    private bool writeFailing;

    public DesktopNotificationsFile(string folder)
    {
        FilePath = Path.Combine(folder, FileName);
    }

    public string FilePath { get; }

    /// <summary>
    /// Reads the schedule. Cancelled notifications of earlier runs are dropped here: nothing will ask
    /// about them again, and the file would otherwise grow with every game over.
    /// </summary>
    public (List<DesktopNotificationsEntry> Entries, int NextId) Load()
    {
        SafeFile.RemoveLeftoverTemps(FilePath);
        if (!File.Exists(FilePath))
        {
            return ([], 1);
        }

        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAll(FilePath, MaxFileBytes);
        }
        catch (IOException e) when (e is FileTooLargeException || UnixFiles.IsAvailable && UnixFiles.Stat(FilePath, followLinks: true)?.Kind is not FileKind.Regular)
        {
            // Too large, or a pipe, a device or a folder in its place: no schedule of ours.
            SetAside(e.Message);
            return ([], 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file we cannot even read is a file we must not write over.
            writable = false;
            Log.Error($"notifications: cannot read {FilePath}; starting with an empty schedule and leaving the file alone", e);
            return ([], 1);
        }

        if (Parse(bytes, out var problem) is not { } contents)
        {
            SetAside(problem);
            return ([], 1);
        }

        var kept = contents.Notifications.Where(n => n.State != NotificationState.Cancelled).ToList();
        int highest = contents.Notifications.Count == 0 ? 0 : contents.Notifications.Max(n => n.Id);
        return (kept, Math.Max(contents.NextId, highest + 1));
    }

    /// <summary>Writes the schedule; a failed write is logged once and the schedule lives on in memory.</summary>
    public void Save(IReadOnlyList<DesktopNotificationsEntry> entries, int nextId)
    {
        if (!writable)
        {
            return;
        }

        try
        {
            var contents = new ScheduleContents { NextId = nextId, Notifications = [.. entries] };
            SafeFile.Write(FilePath, stream => JsonSerializer.Serialize(stream, contents, Options));
            writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailing)
            {
                writeFailing = true;
                Log.Error($"notifications: cannot write {FilePath}; the schedule is kept for this run only", e);
            }
        }
    }

    private static ScheduleContents? Parse(byte[] bytes, out string problem)
    {
        ScheduleContents? contents;
        try
        {
            contents = JsonSerializer.Deserialize<ScheduleContents>(bytes, Options);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Text the runtime cannot decode and dates out of range come as the latter two.
            problem = e.Message;
            return null;
        }

        if (contents?.Notifications == null)
        {
            problem = "no notification list";
            return null;
        }

        var ids = new HashSet<int>();
        for (int i = 0; i < contents.Notifications.Count; i++)
        {
            var entry = contents.Notifications[i];
            if (entry == null || entry.Title == null || entry.Text == null || entry.Channel == null)
            {
                problem = $"notification {i + 1} lacks a field";
                return null;
            }

            if (entry.Id <= 0 || !ids.Add(entry.Id) || !Enum.IsDefined(entry.State))
            {
                problem = $"notification {i + 1} has a bad or repeated id or an unknown state";
                return null;
            }

            // A time written without a zone is taken as the machine's local time, as people write them.
            entry.FireTime = entry.FireTime.ToUniversalTime();
        }

        problem = "";
        return contents;
    }

    // The schedule may be all that is left of a pending reminder; keep it for whoever wants to look.
    private void SetAside(string problem)
    {
        try
        {
            string aside = SafeFile.MoveAside(FilePath, AsideMarker);
            Log.Error($"notifications: cannot understand {FilePath} ({problem}); kept it as {aside} and starting with an empty schedule");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            Log.Error($"notifications: cannot understand {FilePath} ({problem}) nor move it aside; starting with an empty schedule and leaving the file alone", e);
        }
    }

    private sealed class ScheduleContents
    {
        public int NextId { get; init; } = 1;

        public required List<DesktopNotificationsEntry> Notifications { get; init; }
    }
}
