using System.Diagnostics;
using System.ComponentModel;
using Tessera.Engine.Core;
using Tessera.Engine.Platform;

namespace Tessera.Desktop.Platform;

/// <summary>
/// Opens addresses with the desktop's opener (<c>xdg-open</c> on Linux, <c>open</c> on macOS, the shell
/// on Windows). Only absolute http and https addresses pass, and for the one file use (showing the
/// game's own files) file addresses of things that exist inside the game's folder, symbolic links
/// followed; the opener gets the normalised address as a single argument, never a shell line, so no
/// text from a level, a translation or a settings file can become a command.
/// </summary>
public sealed class DesktopBrowser : IBrowser
{
    private const int MostLinks = 40;

    private readonly string? fileFolder;
    private readonly string? opener;

    /// <summary>
    /// Creates the browser. <paramref name="fileFolder"/> is the game's folder whose files and
    /// folders <c>file:</c> addresses may show (none when null); <paramref name="opener"/> is the
    /// command to start, by name or path, defaulting to the platform's (null on Windows means the
    /// shell opens the address).
    /// </summary>
    public DesktopBrowser(string? fileFolder = null, string? opener = null)
    {
        this.fileFolder = fileFolder;
        this.opener = opener ?? DefaultOpener();
    }

    /// <inheritdoc />
    public bool Open(string address)
    {
        bool started = TryLaunch(address, out var process);
        process?.Dispose();
        return started;
    }

    /// <summary>
    /// Starts the opener for <paramref name="address"/>; false when refused or when it could not start.
    /// <paramref name="process"/> is the started opener, or null when the shell handed the address to a
    /// program that was already running.
    /// </summary>
    internal bool TryLaunch(string address, out Process? process)
    {
        process = null;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var given) || Allowed(given) is not { } uri)
        {
            Log.Warn($"browser: refused to open \"{address}\"; only absolute http(s) addresses{(fileFolder != null ? " and the game's own files" : "")} are opened");
            return false;
        }

        var start = opener == null
            ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(opener) { UseShellExecute = false, ArgumentList = { uri.AbsoluteUri } };
        try
        {
            process = Process.Start(start);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"browser: could not start \"{opener ?? "the shell"}\" to open {uri.AbsoluteUri}", e);
            return false;
        }
    }

    // The address to open: a web one as it is, a file one as the real place it names, when that is
    // inside the game's folder; null for anything else.
    private Uri? Allowed(Uri uri)
    {
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        {
            return uri;
        }

        if (fileFolder == null || !uri.IsFile || uri.IsUnc || RealPath(fileFolder, 0) is not { } root || RealPath(uri.LocalPath, 0) is not { } path)
        {
            return null;
        }

        bool inside = path == root || path.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside ? new Uri(path) : null;
    }

    /// <summary>
    /// Where <paramref name="path"/> really is: absolute, with every symbolic link along it followed;
    /// null when some part of it does not exist or the links go round.
    /// </summary>
    internal static string? RealPath(string path, int links)
    {
        string full = Path.GetFullPath(path);
        string real = Path.GetPathRoot(full)!;
        foreach (var part in full[real.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(real, part);
            FileSystemInfo entry = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (entry.LinkTarget is { } target)
            {
                if (links >= MostLinks || RealPath(Path.Combine(real, target), links + 1) is not { } followed)
                {
                    return null;
                }

                real = followed;
            }
            else if (entry.Exists)
            {
                real = next;
            }
            else
            {
                return null;
            }
        }

        return real;
    }

    private static string? DefaultOpener()
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        return OperatingSystem.IsMacOS() ? "open" : "xdg-open";
    }
}
