using System.Text.Encodings.Web;
using System.Text.Json;
using Tessera.Engine.Core;
using Tessera.Engine.Platform;
using Tessera.Engine.Storage;

namespace Tessera.Desktop.Platform;

/// <summary>
/// Analytics kept on the player's own machine: one JSON object a line, appended to
/// <c>analytics.jsonl</c> in the data folder, each with a UTC timestamp and the id of this run so the
/// lines of one session can be told from the next; <see cref="Initialize"/> writes the run's "start"
/// line, each progression event a "progression" line. The file is created owner-only (0600 on Unix)
/// and never written through a symbolic link. Analytics never stop the game: a failed write is
/// logged once and the events are dropped.
/// </summary>
public sealed class DesktopAnalytics : IAnalyticsService
{
    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Func<DateTime> utcNow;
    private bool writeFailed;

    /// <summary>Creates the service writing into <paramref name="folder"/>.</summary>
    public DesktopAnalytics(string folder)
        : this(folder, () => DateTime.UtcNow)
    {
    }

    internal DesktopAnalytics(string folder, Func<DateTime> utcNow)
    {
        FilePath = Path.Combine(folder, FileName);
        this.utcNow = utcNow;
    }

    /// <summary>The file the events go to.</summary>
    public string FilePath { get; }

    /// <summary>This run's id, written on every line.</summary>
    public Guid RunId { get; } = Guid.NewGuid();

    /// <inheritdoc />
    public void Initialize() => Append("start", null, null, null);

    /// <inheritdoc />
    public void ProgressionEvent(ProgressionStatus status, string name) => Append("progression", status, name, null);

    /// <inheritdoc />
    public void ProgressionEvent(ProgressionStatus status, string name, int score) => Append("progression", status, name, score);

    private void Append(string kind, ProgressionStatus? status, string? name, int? score)
    {
        using var line = new MemoryStream();
        using (var writer = new Utf8JsonWriter(line, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("time", utcNow().ToUniversalTime().ToString("O"));
            writer.WriteString("run", RunId);
            writer.WriteString("event", kind);
            if (status != null)
            {
                writer.WriteString("status", status.Value.ToString());
            }

            if (name != null)
            {
                writer.WriteString("name", name);
            }

            if (score != null)
            {
                writer.WriteNumber("score", score.Value);
            }

            writer.WriteEndObject();
        }

        line.WriteByte((byte)'\n');
        try
        {
            // Events go into the player's own file, never through a link to some other file.
            if (PrivateFiles.RemoveLink(FilePath))
            {
                Log.Warn($"analytics: {FilePath} was a symbolic link; it is replaced by the file itself and what it pointed at is left alone");
            }

            using var file = PrivateFiles.OpenAppend(FilePath);
            line.WriteTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailed)
            {
                writeFailed = true;
                Log.Error($"analytics: cannot write {FilePath}; events of this run are dropped", e);
            }
        }
    }
}
