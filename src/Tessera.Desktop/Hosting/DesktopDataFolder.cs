namespace Tessera.Desktop.Hosting;

/// <summary>
/// Where the game keeps its files: --data-dir, else TESSERA_DATA_DIR, else $XDG_DATA_HOME/tessera,
/// else ~/.local/share/tessera.
/// </summary>
public static class DesktopDataFolder
{
    /// <summary>The folder for <paramref name="dataDir"/> (from the command line) and the environment.</summary>
    public static string Resolve(string? dataDir, Func<string, string?> environment, string homeDirectory)
    {
        if (!string.IsNullOrEmpty(dataDir))
        {
            return Path.GetFullPath(dataDir);
        }

        string? fromEnvironment = environment("TESSERA_DATA_DIR");
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "tessera");
        }

        return Path.Combine(homeDirectory, ".local", "share", "tessera");
    }

    /// <summary>The folder for this process's environment and home directory.</summary>
    public static string Resolve(string? dataDir) =>
        Resolve(dataDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
}
