namespace Tessera.Engine.Storage;

/// <summary>
/// Where the game keeps the player's files (settings, the notification schedule, analytics).
/// </summary>
public static class DataFolder
{
    /// <summary>The environment variable that moves the data folder, below <c>--data-dir</c>.</summary>
    public const string EnvironmentVariable = "TESSERA_DATA_DIR";

    private const string AppFolder = "tessera";

    // Windows programs keep their data under a capitalised name in the local application data.
    private const string WindowsAppFolder = "Tessera";

    /// <summary>
    /// The data folder, created if missing: <paramref name="overrideDir"/> (from <c>--data-dir</c>)
    /// when given, else <c>TESSERA_DATA_DIR</c>, else on Windows <c>%LOCALAPPDATA%\Tessera</c>, and
    /// elsewhere <c>$XDG_DATA_HOME/tessera</c>, else <c>~/.local/share/tessera</c>. A folder it creates is the owner's only (0700 on Unix); an
    /// existing one is left as it is. Throws the IO exception when the folder cannot be created, or
    /// when it would come from the home folder and there is none (no absolute path to it).
    /// </summary>
    // The home folder is taken as the environment names it, not only when it exists already: the
    // checked lookup gives an empty path for a missing one, which would put the player's files in
    // whatever folder the game was started from.
    public static string Resolve(string? overrideDir) =>
        Resolve(
            overrideDir,
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    internal static string Resolve(string? overrideDir, Func<string, string?> environment, string home) =>
        Resolve(overrideDir, environment, home, OperatingSystem.IsWindows());

    internal static string Resolve(string? overrideDir, Func<string, string?> environment, string home, bool windows)
    {
        string folder = Choose(overrideDir, environment, home, windows);
        PrivateFiles.CreateFolder(folder);
        return folder;
    }

    /// <summary>
    /// Why <paramref name="folder"/> must not hold the player's files, or null when it may: a folder
    /// that belongs to another user, or that everyone may write into, lets someone else replace the
    /// player's files or plant links among them. A folder of the player's own that their group may
    /// write into is theirs to share.
    /// </summary>
    public static string? Refusal(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        try
        {
            if (UnixFiles.IsAvailable && UnixFiles.Stat(folder, followLinks: true) is { } facts)
            {
                uint me = UnixFiles.EffectiveUser();
                if (facts.Owner != me)
                {
                    return $"it belongs to another user (uid {facts.Owner}, not {me}), who could change or replace the files in it";
                }
            }

            return (File.GetUnixFileMode(folder) & UnixFileMode.OtherWrite) != 0
                ? "everyone on this machine may write into it, so anyone could change or replace the files in it (chmod o-w fixes that)"
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be looked at ({e.Message})";
        }
    }

    private static string Choose(string? overrideDir, Func<string, string?> environment, string home, bool windows)
    {
        if (!string.IsNullOrEmpty(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        if (windows)
        {
            string? local = environment("LOCALAPPDATA");
            return Path.IsPathRooted(local)
                ? Path.Combine(local, WindowsAppFolder)
                : Path.Combine(Home(home), "AppData", "Local", WindowsAppFolder);
        }

        // The XDG base directory rules call a relative XDG_DATA_HOME invalid, to be ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolder);
        }

        return Path.Combine(Home(home), ".local", "share", AppFolder);
    }

    private static string Home(string home) =>
        Path.IsPathRooted(home)
            ? home
            : throw new IOException("there is no home folder to keep it in (HOME is unset or not an absolute path); name one with --data-dir or TESSERA_DATA_DIR");
}
