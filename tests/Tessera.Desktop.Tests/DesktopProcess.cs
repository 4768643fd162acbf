using System.Diagnostics;

namespace Tessera.Desktop.Tests;

/// <summary>Runs the built executable the way a player would, under Xvfb when there is no display.</summary>
internal static class DesktopProcess
{
    // What xvfb-run answers when it cannot remove its own temporary folder, in place of the game's exit code.
    private const int XvfbRunCleanUpFailed = 5;
    private const string XvfbRunCleanUpMessage = "xvfb-run: error: problem while cleaning up temporary directory";

    /// <summary>Why the window cannot be shown here, or null when it can.</summary>
    public static string? noDisplayReason =>
        XvfbRun != null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? null
            : "Neither an X display (DISPLAY) nor xvfb-run is available.";

    private static string? XvfbRun => FindOnPath("xvfb-run");

    /// <summary>The built Tessera.dll of the same configuration as these tests.</summary>
    public static string ExecutablePath
    {
        get
        {
            var testOutput = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = testOutput.Name;
            string configuration = testOutput.Parent!.Name;
            for (var dir = testOutput; dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Tessera.sln")))
                {
                    return Path.Combine(dir.FullName, "src", "Tessera.Desktop", "bin", configuration, framework, "Tessera.dll");
                }
            }

            throw new InvalidOperationException($"No Tessera.sln above {testOutput.FullName}.");
        }
    }

    /// <summary>
    /// Runs the game with <paramref name="arguments"/>; <paramref name="withDisplay"/> wraps it in xvfb-run when that exists.
    /// The sound goes to OpenAL Soft's null device unless <paramref name="environment"/> says otherwise;
    /// <paramref name="executable"/> runs another copy of the build.
    /// </summary>
    public static (int exitCode, string output, string errors) Run(
        IEnumerable<string> arguments,
        bool withDisplay,
        TimeSpan timeout,
        IReadOnlyDictionary<string, string>? environment = null,
        string? executable = null,
        string? serverOptions = null)
    {
        // xvfb-run sometimes fails to remove its own temporary folder on a busy machine and then
        // answers 5 in place of the game's exit code; that run says nothing about the game, so it
        // is run once more.
        var result = RunOnce(arguments, withDisplay, timeout, environment, executable, serverOptions);
        return result.exitCode == XvfbRunCleanUpFailed && result.errors.Contains(XvfbRunCleanUpMessage, StringComparison.Ordinal)
            ? RunOnce(arguments, withDisplay, timeout, environment, executable, serverOptions)
            : result;
    }

    private static (int exitCode, string output, string errors) RunOnce(
        IEnumerable<string> arguments,
        bool withDisplay,
        TimeSpan timeout,
        IReadOnlyDictionary<string, string>? environment,
        string? executable,
        string? serverOptions)
    {
        using var process = Start(arguments, withDisplay, environment, executable, serverOptions);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not quit within {timeout}. Errors so far: {errors.Result}");
        }

        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// Starts the game as <see cref="Run"/> does and leaves it running, its output redirected;
    /// <paramref name="serverOptions"/> go to the X server after its screen (e.g. to leave out GLX).
    /// </summary>
    public static Process Start(
        IEnumerable<string> arguments,
        bool withDisplay,
        IReadOnlyDictionary<string, string>? environment = null,
        string? executable = null,
        string? serverOptions = null)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string? xvfb = withDisplay ? XvfbRun : null;
        if (xvfb != null)
        {
            start.FileName = xvfb;
            foreach (var arg in new[] { "-a", "-s", ("-screen 0 1280x1024x24 " + serverOptions).Trim(), "dotnet" })
            {
                start.ArgumentList.Add(arg);
            }
        }
        else
        {
            start.FileName = "dotnet";
        }

        start.ArgumentList.Add(executable ?? ExecutablePath);
        foreach (var arg in arguments)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        return Process.Start(start)!;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
            {
                continue;
            }

            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
