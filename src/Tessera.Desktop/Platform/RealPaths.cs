namespace Tessera.Desktop.Platform;

/// <summary>
/// Real paths: absolute, with <c>.</c> and <c>..</c> gone and every symbolic link on the way replaced
/// by what it points at, so that where a path leads can be told from its text.
/// </summary>
public static class RealPaths
{
    // Links that lead on to links; past this many the path is taken for a loop.
    private const int MaxLinks = 40;

    private static readonly StringComparison NameComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// The real path of <paramref name="path"/>; the parts past the first that does not exist are
    /// kept as written. Null when the path is not a valid one or its links loop.
    /// </summary>
    public static string? Resolve(string path)
    {
        int links = 0;
        try
        {
            return Resolve(Path.GetFullPath(path), ref links);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Whether <paramref name="path"/> lies below <paramref name="folder"/> (both real paths); the folder itself is not below itself.</summary>
    public static bool IsInside(string path, string folder)
    {
        string prefix = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        return path.Length > prefix.Length && path.StartsWith(prefix, NameComparison);
    }

    private static string? Resolve(string full, ref int links)
    {
        string root = Path.GetPathRoot(full) ?? string.Empty;
        string current = root;
        var parts = full[root.Length..].Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            string next = Path.Combine(current, parts[i]);
            var info = new FileInfo(next);
            if (info.LinkTarget is { } target)
            {
                if (++links > MaxLinks)
                {
                    return null;
                }

                // A relative target is relative to the link's folder, itself already real.
                string? resolved = Resolve(Path.GetFullPath(target, current), ref links);
                if (resolved == null)
                {
                    return null;
                }

                next = resolved;
            }

            current = next;
        }

        return current;
    }
}
