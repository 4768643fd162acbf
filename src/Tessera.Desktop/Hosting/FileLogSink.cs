using System.Globalization;
using System.Text;
using Tessera.Engine.Core;
using Tessera.Engine.Storage;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// Writes every log line to tessera.log in the data folder, and warnings and errors to stderr as
/// well, so a player's report can come with the file and a developer sees trouble in the terminal.
/// The last run's log is kept as tessera.log.1, so the evidence of a crash survives the next start.
/// The file is the owner's only (0600 on Unix) and never written through a symbolic link: a link
/// there is replaced by the log itself. The log can never end the game: a line it cannot write (a
/// full disk) is dropped, and stderr hears once that the file is failing.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    public const string FileName = "tessera.log";

    /// <summary>What the last run's log is renamed to: its name and this.</summary>
    public const string PreviousSuffix = ".1";

    private readonly object writeLock = new();
    private readonly FileStream? file;
    private readonly TextWriter errors;
    private readonly Action<LogEntry> sink;
    private readonly string path;
    private bool closed;
    private bool failureSaid;

    /// <summary>Keeps the last run's log in <paramref name="folder"/> as the previous one, opens a new one and starts receiving lines.</summary>
    public FileLogSink(string folder, TextWriter errors)
    {
        this.errors = errors;
        path = Path.Combine(folder, FileName);
        string? replacedLink = null;
        try
        {
            PrivateFiles.CreateFolder(folder);
            replacedLink = KeepPrevious();
            file = PrivateFiles.OpenAppend(path);
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(file.SafeFileHandle) & ~PrivateFiles.FileMode) != 0)
            {
                File.SetUnixFileMode(file.SafeFileHandle, PrivateFiles.FileMode);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Say($"[Warning] The log file cannot be written in '{folder}': {ex.Message}");
        }

        sink = Write;
        Log.AddSink(sink);
        if (replacedLink != null)
        {
            Log.Warn($"log: {path} was a symbolic link to '{replacedLink}'; the log is written in its place and what it pointed at is left alone");
        }
    }

    /// <summary>
    /// Adds one line to the log in <paramref name="folder"/> without taking it over (another run owns
    /// it): how a start that is refused leaves word of itself. Never throws.
    /// </summary>
    public static void AppendLine(string folder, LogLevel level, string message)
    {
        try
        {
            using var stream = PrivateFiles.OpenAppend(Path.Combine(folder, FileName));
            stream.Write(Line(new LogEntry(level, message)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The refusal is also on stderr; a log that cannot take it loses nothing else.
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        lock (writeLock)
        {
            // A line logged on another thread may still be on its way here after the removal.
            closed = true;
            file?.Dispose();
        }
    }

    private static byte[] Line(LogEntry entry)
    {
        string stamp = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        return Encoding.UTF8.GetBytes($"{stamp} {entry}\n");
    }

    // The last run's log becomes the previous one (replacing the one before); a link in its place is
    // removed, never followed. Returns where such a link pointed.
    private string? KeepPrevious()
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target)
        {
            PrivateFiles.RemoveLink(path);
            return target;
        }

        if (!info.Exists)
        {
            return Directory.Exists(path) ? throw new IOException($"'{path}' is a folder") : null;
        }

        string previous = path + PreviousSuffix;
        File.Move(path, previous, overwrite: true);
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(previous) & ~PrivateFiles.FileMode) != 0)
        {
            // A log left by an older version may be readable by others; kept, it is not.
            File.SetUnixFileMode(previous, PrivateFiles.FileMode);
        }

        return null;
    }

    private void Write(LogEntry entry)
    {
        lock (writeLock)
        {
            if (closed)
            {
                return;
            }

            if (file != null)
            {
                try
                {
                    file.Write(Line(entry));
                }
                catch (IOException ex)
                {
                    if (!failureSaid)
                    {
                        failureSaid = true;
                        Say($"[Warning] The log file '{path}' cannot be written ({ex.Message}); lines it misses are on this terminal only.");
                    }
                }
            }

            if (entry.Level != LogLevel.Info)
            {
                Say(entry.ToString());
            }
        }
    }

    // A terminal that has gone away (a closed pipe) is no reason to stop either.
    private void Say(string line)
    {
        try
        {
            errors.WriteLine(line);
        }
        catch (IOException)
        {
        }
    }
}
