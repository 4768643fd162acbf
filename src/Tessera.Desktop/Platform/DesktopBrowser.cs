using System.Diagnostics;
using System.ComponentModel;
using Tessera.Engine.Core;
using Tessera.Engine.Platform;

namespace Tessera.Desktop.Platform;

/// <summary>
/// Opens addresses with the desktop's opener (<c>xdg-open</c> on Linux, <c>open</c> on macOS, the shell
/// on Windows). Only absolute http and https addresses pass (and file ones when the job is showing a
/// folder); the opener gets the normalised address as a single argument, never a shell line, so no
/// text from a level, a translation or a settings file can become a command.
/// </summary>
public sealed class DesktopBrowser : IBrowser
{
    private readonly bool allowFile;
    private readonly string? opener;

    /// <summary>
    /// Creates the browser. <paramref name="allowFile"/> lets <c>file:</c> addresses through (for
    /// showing the data folder); <paramref name="opener"/> is the command to start, by name or path,
    /// defaulting to the platform's (null on Windows means the shell opens the address).
    /// </summary>
    public DesktopBrowser(bool allowFile = false, string? opener = null)
    {
        this.allowFile = allowFile;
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
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !IsAllowed(uri))
        {
            Log.Warn($"browser: refused to open \"{address}\"; only absolute http(s){(allowFile ? " or file" : "")} addresses are opened");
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

    private bool IsAllowed(Uri uri) =>
        uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || (allowFile && uri.IsFile);

    private static string? DefaultOpener()
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        return OperatingSystem.IsMacOS() ? "open" : "xdg-open";
    }
}
