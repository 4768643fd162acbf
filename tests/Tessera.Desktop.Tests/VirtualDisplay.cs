using System.Diagnostics;

namespace Tessera.Desktop.Tests;

/// <summary>
/// An X display for tests that must start the game themselves (and so cannot go through xvfb-run):
/// the session's own DISPLAY when there is one, else an Xvfb server of the test's own, stopped on dispose.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process? server;
    private Process? windowManager;

    private VirtualDisplay(string name, Process? server)
    {
        this.name = name;
        this.server = server;
    }

    /// <summary>The value for DISPLAY.</summary>
    public string name { get; }

    /// <summary>The screen size of a server of the test's own.</summary>
    public const int OwnWidth = 640;

    /// <summary>The screen height of a server of the test's own.</summary>
    public const int OwnHeight = 480;

    /// <summary>
    /// A display, or null when there is neither DISPLAY nor Xvfb; <paramref name="ownServer"/> asks for
    /// an Xvfb of the test's own (<see cref="OwnWidth"/> × <see cref="OwnHeight"/>) even where DISPLAY is set.
    /// </summary>
    public static VirtualDisplay? Open(bool ownServer = false)
    {
        string? current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!ownServer && !string.IsNullOrEmpty(current))
        {
            return new VirtualDisplay(current, null);
        }

        return OpenOwn($"{OwnWidth}x{OwnHeight}x24");
    }

    /// <summary>
    /// An Xvfb server of the test's own with a screen of <paramref name="screen"/> (e.g. "1280x1024x24")
    /// and a plain window manager (evilwm) on it, or null without Xvfb or evilwm.
    /// </summary>
    public static VirtualDisplay? OpenWithWindowManager(string screen)
    {
        if (!File.Exists("/usr/bin/evilwm") || OpenOwn(screen) is not { } display)
        {
            return null;
        }

        var start = new ProcessStartInfo("/usr/bin/evilwm") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.Environment["DISPLAY"] = display.name;
        display.windowManager = Process.Start(start)!;
        display.windowManager.ErrorDataReceived += (_, _) => { };
        display.windowManager.OutputDataReceived += (_, _) => { };
        display.windowManager.BeginErrorReadLine();
        display.windowManager.BeginOutputReadLine();
        return display;
    }

    private static VirtualDisplay? OpenOwn(string screen)
    {
        if (!File.Exists("/usr/bin/Xvfb"))
        {
            return null;
        }

        // A display number no other server holds; the server's socket appears once it is ready. Two
        // tests (or xvfb-run beside them) may pick the same free number at once: the one whose server
        // lost the race sees the winner's socket, so the display is ours only where its lock names
        // our server.
        for (int number = 90 + Random.Shared.Next(100); number < 400; number++)
        {
            if (HeldByALiveServer(number))
            {
                continue;
            }

            var start = new ProcessStartInfo("/usr/bin/Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { $":{number}", "-screen", "0", screen, "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(arg);
            }

            var server = Process.Start(start)!;
            server.ErrorDataReceived += (_, _) => { };
            server.OutputDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (!server.HasExited && clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}") && LockHolder(number) is { } holder)
                {
                    if (holder == server.Id)
                    {
                        return new VirtualDisplay($":{number}", server);
                    }

                    break;
                }

                Thread.Sleep(50);
            }

            if (!server.HasExited)
            {
                server.Kill();
            }

            server.Dispose();
        }

        return null;
    }

    // A server that was killed leaves its lock and socket behind, naming a process that is gone:
    // those numbers are free again (the lock files of a long day of test runs would fill the range).
    private static bool HeldByALiveServer(int number)
    {
        string lockFile = $"/tmp/.X{number}-lock";
        string socket = $"/tmp/.X11-unix/X{number}";
        if (!File.Exists(lockFile))
        {
            return File.Exists(socket);
        }

        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && !IsRunning(pid))
            {
                File.Delete(lockFile);
                File.Delete(socket);
                return false;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }

        return true;
    }

    private static int? LockHolder(int number)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{number}-lock").Trim(), out int pid) ? pid : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (windowManager is { HasExited: false })
        {
            windowManager.Kill();
            windowManager.WaitForExit();
        }

        windowManager?.Dispose();
        if (server is { HasExited: false })
        {
            // Asked to end, the server takes its lock and socket away; killed, it leaves them.
            using (var term = Process.Start("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                term.WaitForExit();
            }

            if (!server.WaitForExit(5000))
            {
                server.Kill();
                server.WaitForExit();
            }
        }

        server?.Dispose();
    }
}
