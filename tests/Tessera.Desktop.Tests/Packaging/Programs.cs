using System.Diagnostics;
using System.Text;

namespace Tessera.Desktop.Tests.Packaging;

/// <summary>Runs the tools the packaging tests need, and finds them.</summary>
internal static class Programs
{
    /// <summary>The source tree these tests were built from.</summary>
    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Tessera.sln")))
                {
                    return dir.FullName;
                }
            }

            throw new InvalidOperationException($"No Tessera.sln above {AppContext.BaseDirectory}.");
        }
    }

    /// <summary>The full path of <paramref name="name"/> on PATH (or an absolute path that exists), or null.</summary>
    public static string? Find(string name)
    {
        if (Path.IsPathRooted(name))
        {
            return File.Exists(name) ? name : null;
        }

        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name)))
            {
                return Path.Combine(dir, name);
            }
        }

        return null;
    }

    /// <summary>
    /// Runs <paramref name="file"/> and waits for it. With <paramref name="cleanEnvironment"/> the
    /// program sees only <paramref name="environment"/>, as from a desktop session's launcher;
    /// otherwise that is added to this process's environment (a null value takes a variable out).
    /// </summary>
    public static (int exitCode, string output, string errors) Run(
        string file,
        IEnumerable<string> arguments,
        TimeSpan timeout,
        IReadOnlyDictionary<string, string?>? environment = null,
        bool cleanEnvironment = false,
        string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        if (cleanEnvironment)
        {
            start.Environment.Clear();
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        var output = new StringBuilder();
        var errors = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(errors, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(file)} did not finish within {timeout}. Output so far: {Text(output)}{Text(errors)}");
        }

        // A program that leaves a helper behind holding its output (Wine's server does) would keep
        // the streams open: what arrived by a moment after the exit is what it printed.
        using var drained = new ManualResetEventSlim();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            process.WaitForExit();
            drained.Set();
        });
        drained.Wait(TimeSpan.FromSeconds(10));
        return (process.ExitCode, Text(output), Text(errors));
    }

    private static void Append(StringBuilder text, string? line)
    {
        if (line != null)
        {
            lock (text)
            {
                text.AppendLine(line);
            }
        }
    }

    private static string Text(StringBuilder text)
    {
        lock (text)
        {
            return text.ToString();
        }
    }

    /// <summary>Runs <paramref name="file"/> and fails the test, with all it printed, unless it exits 0.</summary>
    public static string RunOrFail(string file, IEnumerable<string> arguments, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var (exitCode, output, errors) = Run(file, arguments, timeout, environment);
        Assert.True(exitCode == 0, $"{Path.GetFileName(file)} exited {exitCode}:\n{output}\n{errors}");
        return output + errors;
    }
}
