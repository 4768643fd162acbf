using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tessera.Desktop.Hosting;
using Tessera.Engine.Core;
using Tessera.Engine.Storage;
using Tessera.Game;
using Xunit.Abstractions;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The real game, playing and writing its settings every frame (<c>--settings-churn</c>), killed
/// with SIGKILL at random moments, again and again in the same data folder. After every kill the
/// file must load without a complaint and hold one whole write: the old one or a newer one, never
/// a mixture, never an older one. TESSERA_KILL_ITERATIONS sets how many kills (30 unless told), the
/// seed of the moments is fixed.
/// </summary>
public sealed class SettingsCrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Seed = 20261223;

    private readonly string folder = Directory.CreateTempSubdirectory("tessera-kill-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void KilledWhileWritingSettings_TheFileAlwaysLoads_WithEveryKeyOldOrNew()
    {
        using var display = VirtualDisplay.Open();
        Assert.NotNull(display);

        int iterations = int.TryParse(Environment.GetEnvironmentVariable("TESSERA_KILL_ITERATIONS"), out int n) ? n : 30;
        var random = new Random(Seed);
        string data = Path.Combine(folder, "data");
        string settingsFile = Path.Combine(data, Settings.DefaultFileName);
        int lastCount = 0;
        int midWrite = 0;
        int advanced = 0;
        for (int i = 0; i < iterations; i++)
        {
            using (var game = StartGame(display.name, data))
            {
                // Most kills wait for the writes to be under way; some land anywhere in the start-up.
                if (random.Next(5) > 0)
                {
                    WaitForWritesPast(game, settingsFile, lastCount);
                    Thread.Sleep(random.Next(0, 400));
                }
                else
                {
                    Thread.Sleep(random.Next(0, 1500));
                }

                Assert.False(game.HasExited, $"kill {i}: the game quit by itself");
                game.Kill();
                game.WaitForExit();
            }

            if (Directory.Exists(data) && Directory.EnumerateFiles(data, "*" + SafeFile.TempMarker + "*").Any())
            {
                midWrite++;
            }

            int count = CheckFile(i, settingsFile, data);
            Assert.True(count >= lastCount, $"kill {i}: the count went back from {lastCount} to {count}");
            advanced += count > lastCount ? 1 : 0;
            lastCount = count;
        }

        output.WriteLine($"{iterations} kills, {advanced} after new writes, {midWrite} left a temporary file behind; last count {lastCount}");
        Assert.True(advanced >= iterations / 2, $"only {advanced} of {iterations} runs got as far as writing");
    }

    /// <summary>Loads the file as the game would and checks it holds one whole write; returns its count.</summary>
    private static int CheckFile(int kill, string path, string data)
    {
        if (!File.Exists(path))
        {
            Assert.Equal(0, kill);
            return 0;
        }

        Settings settings;
        using (var log = Log.Capture())
        {
            settings = new Settings(path);
            Assert.True(
                !log.Errors.Any() && !log.Warnings.Any(),
                $"kill {kill}: loading complained: {string.Join("; ", log.Entries)}\n{File.ReadAllText(path)}");
        }

        Assert.Empty(Directory.EnumerateFiles(data, "*" + SafeFile.TempMarker + "*"));
        Assert.Empty(Directory.EnumerateFiles(data, "*.corrupt-*"));
        int n = settings.GetInt(SettingsChurn.CountKey);
        Assert.Equal((n / 2f, SettingsChurn.Text(n), SettingsChurn.Pad(n)), (settings.GetFloat(SettingsChurn.HalfKey), settings.GetString(SettingsChurn.TextKey), settings.GetString(SettingsChurn.PadKey)));
        Assert.InRange(settings.GetInt(GameManager.heartsKey), 0, 5);
        Assert.True(long.TryParse(settings.GetString(GameManager.lastHeartKey), NumberStyles.None, CultureInfo.InvariantCulture, out _));
        Assert.InRange(settings.GetInt(GameManager.currentLevelKey), 0, 1000);
        return n;
    }

    private static void WaitForWritesPast(Process game, string path, int count)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited)
        {
            // Read only: loading it as settings would clear away the game's own temporary file.
            try
            {
                using var json = JsonDocument.Parse(File.ReadAllBytes(path));
                if (json.RootElement.GetProperty("ints").GetProperty(SettingsChurn.CountKey).GetInt32() > count)
                {
                    return;
                }
            }
            catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
            {
                // Not there yet, or not yet with the count; look again.
            }

            Thread.Sleep(20);
        }
    }

    private static Process StartGame(string display, string data)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { DesktopProcess.ExecutablePath, "--autoplay", SettingsChurn.Option, "--size", "180x320", "--data-dir", data })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = display;
        start.Environment["ALSOFT_DRIVERS"] = "null";
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}
