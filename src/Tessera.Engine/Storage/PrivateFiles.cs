namespace Tessera.Engine.Storage;

/// <summary>
/// The player's files are theirs alone: on Unix the data folder is made readable by its owner only
/// (0700) and every file the game writes into it (settings, the log, analytics, the notification
/// schedule) likewise (0600), from the moment it is created. Windows keeps its own inherited access
/// rules.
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
}
