using System.Diagnostics;
using System.Text.Json;

namespace Tessera.Desktop.Tests.Notifications;

/// <summary>
/// A private session bus of its own (dbus-daemon), and with <c>withDunst</c> a virtual X screen (Xvfb)
/// and the dunst notification daemon on that bus, started by the bus on the first call so that no call
/// can arrive before dunst owns its name. dunst keeps every notification on screen until it is closed,
/// so what is displayed is what the game showed and did not take down. Everything is stopped on
/// dispose.
/// </summary>
internal sealed class NotificationDaemon : IDisposable
{
    /// <summary>The programs this needs, with the Debian packages that bring them.</summary>
    public static readonly (string Program, string Package)[] Tools =
    [
        ("dbus-daemon", "dbus"),
        ("dbus-send", "dbus"),
        ("Xvfb", "xvfb"),
        ("dunst", "dunst"),
        ("dunstctl", "dunst"),
    ];

    private readonly string folder = Directory.CreateTempSubdirectory("tessera-bus-").FullName;
    private readonly List<Process> processes = [];

    public NotificationDaemon(bool withDunst)
    {
        if (MissingPrograms is { } missing)
        {
            throw new InvalidOperationException($"The notification daemon tests cannot run: {missing}.");
        }

        try
        {
            string services = Path.Combine(folder, "services");
            Directory.CreateDirectory(services);
            if (withDunst)
            {
                string display = ":" + StartAndReadLine("Xvfb", "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "800x600x24");
                string config = Path.Combine(folder, "dunstrc");
                File.WriteAllText(config, "[urgency_low]\n    timeout = 0\n[urgency_normal]\n    timeout = 0\n[urgency_critical]\n    timeout = 0\n");
                File.WriteAllText(
                    Path.Combine(services, "org.freedesktop.Notifications.service"),
                    $"[D-BUS Service]\nName=org.freedesktop.Notifications\nExec=/usr/bin/env DISPLAY={display} {FindOnPath("dunst")} -config {config}\n");
            }

            // Only the services named above can be started on this bus: a dunst installed on the machine
            // must not answer for a bus that is meant to have no daemon.
            string busConfig = Path.Combine(folder, "bus.conf");
            File.WriteAllText(busConfig, $"""
                <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
                <busconfig>
                  <type>session</type>
                  <listen>unix:dir={folder}</listen>
                  <servicedir>{services}</servicedir>
                  <policy context="default">
                    <allow send_destination="*" eavesdrop="true"/>
                    <allow eavesdrop="true"/>
                    <allow own="*"/>
                  </policy>
                </busconfig>
                """);
            Address = StartAndReadLine("dbus-daemon", "--config-file", busConfig, "--nofork", "--nopidfile", "--print-address=1");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>
    /// Why the daemon tests are skipped here (a program is missing), or null when they run. On CI
    /// (CI=true) they always run: a missing program there is a broken set-up, and the tests must fail.
    /// </summary>
    public static string? SkipReason => Environment.GetEnvironmentVariable("CI") == "true" ? null : MissingPrograms;

    private static string? MissingPrograms
    {
        get
        {
            var missing = Tools.Where(t => FindOnPath(t.Program) == null).ToList();
            return missing.Count == 0
                ? null
                : $"missing {string.Join(", ", missing.Select(t => t.Program))} (apt-get install {string.Join(" ", missing.Select(t => t.Package).Distinct())})";
        }
    }

    /// <summary>The bus address, as DBUS_SESSION_BUS_ADDRESS would give it.</summary>
    public string Address { get; }

    /// <summary>How many notifications dunst has on screen or waiting to go there.</summary>
    public int OnScreen => Count("displayed") + Count("waiting");

    /// <summary>Takes down every notification on screen, into the history.</summary>
    public void CloseAll() => Dunstctl("close-all");

    /// <summary>The notifications dunst has taken down, newest first: its id, app name, title and text.</summary>
    public IReadOnlyList<(uint Id, string App, string Title, string Text)> History()
    {
        using var history = JsonDocument.Parse(Dunstctl("history"));
        return history.RootElement.GetProperty("data")[0].EnumerateArray()
            .Select(n => (
                (uint)n.GetProperty("id").GetProperty("data").GetInt32(),
                n.GetProperty("appname").GetProperty("data").GetString()!,
                n.GetProperty("summary").GetProperty("data").GetString()!,
                n.GetProperty("body").GetProperty("data").GetString()!))
            .ToList();
    }

    public void Dispose()
    {
        // The bus goes first and takes dunst, which it started, down with it.
        foreach (var process in Enumerable.Reverse(processes))
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }

            process.Dispose();
        }

        Directory.Delete(folder, recursive: true);
    }

    private int Count(string what) => int.Parse(Dunstctl("count", what).Trim(), System.Globalization.CultureInfo.InvariantCulture);

    private string Dunstctl(params string[] arguments)
    {
        var start = new ProcessStartInfo("dunstctl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = Address;
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"dunstctl {string.Join(' ', arguments)} failed: {errors.Result}");
        return output;
    }

    // Both programs print one line once they are ready (the display number, the bus address), so
    // reading it is the wait.
    private string StartAndReadLine(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start)!;
        processes.Add(process);
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string? line = process.StandardOutput.ReadLine();
        Assert.False(string.IsNullOrWhiteSpace(line), $"{program} printed no ready line");
        return line!.Trim();
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(dir => dir.Length > 0)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}
