namespace Tessera.Engine.Storage;

/// <summary>
/// The player's files are theirs alone: on Unix the data folder is made readable by its owner only
/// (0700) and every file the game writes into it (settings, the log, analytics, the notification
/// schedule) likewise (0600), from the moment it is created. Windows keeps its own inherited access
/// rules. The game never writes through a symbolic link in its folder: a link where one of its files
/// belongs is replaced by the file (what it pointed at is left alone), and an open that meets one is refused.
/// </summary>
public static class PrivateFiles
{
    /// <summary>The mode of a folder the game creates for the player's files.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The mode of a file the game creates for the player's data.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates <paramref name="folder"/> owner-only (missing parents as the system makes them); an existing folder is left as it is.</summary>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be created.</exception>
    public static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            Directory.CreateDirectory(folder, FolderMode);
        }
    }

    /// <summary>Options for opening a file that, when the open creates it, is created owner-only.</summary>
    public static FileStreamOptions Options(System.IO.FileMode mode, FileAccess access, FileShare share)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FileMode;
        }

        return options;
    }

    /// <summary>
    /// Removes <paramref name="path"/> when it is a symbolic link (the link only, never what it points
    /// at) and returns true; false when it is anything else or missing. The caller says so in the log.
    /// </summary>
    /// <exception cref="IOException">The link could not be removed.</exception>
    /// <exception cref="UnauthorizedAccessException">The link may not be removed.</exception>
    public static bool RemoveLink(string path)
    {
        bool isLink = UnixFiles.IsAvailable
            ? UnixFiles.Stat(path, followLinks: false)?.Kind == FileKind.Link
            : new FileInfo(path).LinkTarget != null;
        if (isLink)
        {
            File.Delete(path);
        }

        return isLink;
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending, created owner-only when missing, without following a
    /// symbolic link: a link there makes the open fail (see <see cref="RemoveLink"/> to replace it first).
    /// </summary>
    /// <exception cref="IOException">The file cannot be opened, or is a link.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public static FileStream OpenAppend(string path)
    {
        if (UnixFiles.IsAvailable)
        {
            var handle = UnixFiles.Open(path, UnixFiles.Access.Append, followLinks: false);
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }

        if (new FileInfo(path).LinkTarget != null)
        {
            throw new IOException($"cannot open '{path}': it is a symbolic link, which the game does not write through");
        }

        return new FileStream(path, Options(System.IO.FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
    }
}
