using System.Globalization;
using Tessera.Engine.Core;

namespace Tessera.Engine.Storage;

/// <summary>
/// Crash-safe file handling for the player's files: a write goes to a temporary file in the same
/// folder, is flushed to disk and renamed over the old file, so a crash leaves the old file or the
/// new one, never half of one; an unreadable file is moved aside under a new name rather than
/// written over, and one that is only partly read can be copied aside before it is. Files and folders it creates are the owner's only (<see cref="PrivateFiles"/>).
/// A read takes ordinary files of a bounded size only: a named pipe, a device or a folder where a file
/// belongs is an error, never a wait or an endless read.
/// </summary>
public static class SafeFile
{
    /// <summary>What marks a temporary file: the file's own name, this marker and a random suffix.</summary>
    public const string TempMarker = ".tmp-";

    /// <summary>Writes <paramref name="path"/> through <paramref name="write"/> atomically.</summary>
    /// <exception cref="IOException">The write or the rename failed; the old file is untouched and no temporary file is left.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static void Write(string path, Action<Stream> write)
    {
        string temp = path + TempMarker + Guid.NewGuid().ToString("N");
        try
        {
            PrivateFiles.CreateFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
            WarnOfLink(path);

            // Made owner-only as it is created; the rename keeps that for the file it replaces.
            using (var stream = new FileStream(temp, PrivateFiles.Options(FileMode.CreateNew, FileAccess.Write, FileShare.None)))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// The bytes of the ordinary file <paramref name="path"/>, at most <paramref name="limit"/> of them,
    /// following a symbolic link (reading through one changes nothing).
    /// </summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="FileTooLargeException">The file holds more than <paramref name="limit"/> bytes.</exception>
    /// <exception cref="IOException">The file cannot be read, or is a named pipe, a device or a folder.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[] ReadAll(string path, long limit)
    {
        using var handle = UnixFiles.IsAvailable
            ? UnixFiles.Open(path, UnixFiles.Access.Read, followLinks: true)
            : OpenPortably(path);
        long length = RandomAccess.GetLength(handle);
        if (length > limit)
        {
            throw new FileTooLargeException(path, length, limit);
        }

        // The size is read again as the bytes come: a file that grows meanwhile is still bounded.
        var buffer = new byte[length + 1];
        int total = 0;
        int read;
        while (total < buffer.Length && (read = RandomAccess.Read(handle, buffer.AsSpan(total), total)) > 0)
        {
            total += read;
        }

        if (total > length)
        {
            throw new IOException($"'{path}' grew while it was read");
        }

        return buffer.AsSpan(0, total).ToArray();
    }

    private static Microsoft.Win32.SafeHandles.SafeFileHandle OpenPortably(string path)
    {
        if (Directory.Exists(path))
        {
            throw new IOException($"'{path}' is a folder, not an ordinary file");
        }

        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    private static void WarnOfLink(string path)
    {
        bool isLink = UnixFiles.IsAvailable
            ? UnixFiles.Stat(path, followLinks: false)?.Kind == FileKind.Link
            : new FileInfo(path).LinkTarget != null;
        if (isLink)
        {
            Log.Warn($"{path} is a symbolic link; the game writes its own file in its place and leaves what the link pointed at alone");
        }
    }

    /// <summary>
    /// Moves <paramref name="path"/> to a new name made of it, <paramref name="marker"/> and the UTC
    /// time (with a counter when that name is taken) and returns the new name.
    /// </summary>
    /// <exception cref="IOException">The file could not be moved.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be moved.</exception>
    public static string MoveAside(string path, string marker)
    {
        string aside = AsideName(path, marker);
        File.Move(path, aside);
        return aside;
    }

    /// <summary>
    /// Copies <paramref name="path"/> to a new name made as by <see cref="MoveAside"/>, owner-only,
    /// and returns the new name.
    /// </summary>
    /// <exception cref="IOException">The file could not be copied.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read or the copy written.</exception>
    public static string CopyAside(string path, string marker)
    {
        string aside = AsideName(path, marker);
        CopyTo(path, aside);
        return aside;
    }

    /// <summary>
    /// Copies <paramref name="path"/> to <paramref name="copyPath"/>, which must not exist yet, owner-only;
    /// a copy that fails half-way is removed again.
    /// </summary>
    /// <exception cref="IOException">The file could not be copied.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read or the copy written.</exception>
    public static void CopyTo(string path, string copyPath)
    {
        using var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);

        // A new file: never one a link points at, nor one that was there before.
        var copy = new FileStream(copyPath, PrivateFiles.Options(FileMode.CreateNew, FileAccess.Write, FileShare.None));
        try
        {
            using (copy)
            {
                source.CopyTo(copy);
                copy.Flush(flushToDisk: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(copyPath);
            throw;
        }
    }

    /// <summary>A name for a file set aside from <paramref name="path"/> that no file has yet: the path, <paramref name="marker"/> and the UTC time.</summary>
    public static string AsideName(string path, string marker)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + marker + stamp;
        for (int n = 2; File.Exists(aside); n++)
        {
            aside = path + marker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return aside;
    }

    /// <summary>Deletes the temporary files that interrupted writes of <paramref name="path"/> left behind.</summary>
    public static void RemoveLeftoverTemps(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder == null || !Directory.Exists(folder))
        {
            return;
        }

        foreach (var temp in Directory.EnumerateFiles(folder, Path.GetFileName(path) + TempMarker + "*"))
        {
            Log.Info($"removing {temp}, left by a write that did not finish");
            TryDelete(temp);
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file))
            {
                File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not delete {file}: {e.Message}");
        }
    }
}
