using System.Diagnostics;
using System.ComponentModel;
using Tessera.Engine.Core;
using Tessera.Engine.Platform;

namespace Tessera.Desktop.Platform;

/// <summary>
/// Opens addresses with the desktop's opener (<c>xdg-open</c> on Linux, <c>open</c> on macOS, the shell
/// on Windows). Absolute http and https addresses pass, and <c>file:</c> ones only for the game's own
/// files (its privacy page): an existing file inside the game's folder once every <c>..</c> and every
/// symbolic link on the way is resolved, so neither a crafted path nor a link planted in the folder
/// reaches anything else. The opener gets the normalised address as a single argument, never a
/// shell line, so no text from a level, a translation or a settings file can become a command.
/// </summary>
public sealed class DesktopBrowser : IBrowser
{
    private readonly string gameFolder;
    private readonly string? opener;

    /// <summary>
    /// Creates the browser. <paramref name="gameFolder"/> is the folder whose files may be opened,
    /// the executable's by default; <paramref name="opener"/> is the command to start, by name or path,
    /// defaulting to the platform's (null on Windows means the shell opens the address).
    /// </summary>
    public DesktopBrowser(string? gameFolder = null, string? opener = null)
    {
        this.gameFolder = gameFolder ?? AppContext.BaseDirectory;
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
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            Log.Warn($"browser: refused to open \"{address}\"; only absolute http(s) addresses and the game's own files are opened");
            return false;
        }

        if (uri.IsFile)
        {
            if (GameFile(uri) is not { } file)
            {
                Log.Warn($"browser: refused to open \"{address}\"; file addresses are opened only for the game's own files in '{gameFolder}'");
                return false;
            }

            uri = file;
        }
        else if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warn($"browser: refused to open \"{address}\"; only absolute http(s) addresses and the game's own files are opened");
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

    // The file's address by its real path (the fragment kept, to open the page at a section), or
    // null when it is not an existing file inside the game's folder. The game's own addresses name
    // no host: one that does (file://server/..., even file://localhost/...) is refused.
    private Uri? GameFile(Uri uri)
    {
        if (uri.Host.Length > 0)
        {
            return null;
        }

        string? folder = RealPaths.Resolve(gameFolder);
        string? file = RealPaths.Resolve(uri.LocalPath);
        if (folder == null || file == null || !File.Exists(file) || !RealPaths.IsInside(file, folder))
        {
            return null;
        }

        return new Uri(new Uri(file).AbsoluteUri + uri.Fragment);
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
