using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.Storage;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// Writes every log line to tessera.log in the data folder, and warnings and errors to stderr as
/// well, so a player's report can come with the file and a developer sees trouble in the terminal.
/// The file is the owner's only (0600 on Unix).
/// </summary>
public sealed class FileLogSink : IDisposable
{
    public const string FileName = "tessera.log";

    private readonly object writeLock = new();
    private readonly StreamWriter? file;
    private readonly TextWriter errors;
    private readonly Action<LogEntry> sink;
    private bool closed;

    /// <summary>Opens (truncating) the log in <paramref name="folder"/> and starts receiving lines.</summary>
    public FileLogSink(string folder, TextWriter errors)
    {
        this.errors = errors;
        try
        {
            PrivateFiles.CreateFolder(folder);
            string path = Path.Combine(folder, FileName);
            var stream = new FileStream(path, PrivateFiles.Options(FileMode.Create, FileAccess.Write, FileShare.Read));
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(stream.SafeFileHandle) & ~PrivateFiles.FileMode) != 0)
            {
                // A log left by an older version may be readable by others; what follows is not.
                File.SetUnixFileMode(stream.SafeFileHandle, PrivateFiles.FileMode);
            }

            file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"[Warning] The log file cannot be written in '{folder}': {ex.Message}");
        }

        sink = Write;
        Log.AddSink(sink);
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

    private void Write(LogEntry entry)
    {
        lock (writeLock)
        {
            if (closed)
            {
                return;
            }

            string stamp = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
            file?.WriteLine($"{stamp} {entry}");
            if (entry.Level != LogLevel.Info)
            {
                errors.WriteLine(entry.ToString());
            }
        }
    }
}
