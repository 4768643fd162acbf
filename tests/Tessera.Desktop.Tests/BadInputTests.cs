using System.Text.Json;
using Tessera.Engine.Storage;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The real game, started the way a player would with something wrong: a settings file broken or
/// edited by hand, an argument it does not know, a missing font, no sound device, a session bus
/// that is not there (with no address at all an X session starts one, so the address leads nowhere).
/// Each time it plays its frames and exits as it should, says what was wrong in one clear line,
/// and loses nothing the player had: an unreadable file is kept aside as it was, a partly read one
/// is copied aside before it is written over, and the values it could read stay.
/// </summary>
public sealed class BadInputTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessera-bad-input-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>What is wrong, what the game must say (in its error output) and how it must end.</summary>
    private sealed record Case(
        string? settings = null,
        string[]? arguments = null,
        Dictionary<string, string>? environment = null,
        bool withoutFonts = false,
        int exitCode = 0,
        string said = "",
        string? keptAside = null,
        Dictionary<string, int>? storedAfter = null);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["truncated settings"] = new(
            settings: """{"ints":{"__hearts":3,"__current_level1":2,"__max_le""",
            said: "cannot read",
            keptAside: ".corrupt-"),
        ["settings that are not JSON"] = new(
            settings: "hearts = 3\nlevel = 2\n",
            said: "cannot read",
            keptAside: ".corrupt-"),
        ["wrong-typed values"] = new(
            settings: """{"ints":{"__hearts":"five","__current_level1":2.5,"__max_level1":4},"floats":{"music":"loud"}}""",
            said: "which is not of that type; skipped",
            keptAside: ".skipped-",
            storedAfter: new() { ["__max_level1"] = 4 }),
        ["negative hearts"] = new(
            settings: """{"ints":{"__hearts":-3,"__current_level1":1,"__max_level1":3},"strings":{"__hearts_time":"0"}}""",
            said: "\"__hearts\" = -3 is below zero",
            storedAfter: new() { ["__current_level1"] = 1, ["__max_level1"] = 3 }),
        ["a huge level index"] = new(
            settings: """{"ints":{"__hearts":5,"__current_level1":2147483647,"__max_level1":2147483647},"strings":{"__hearts_time":"0"}}""",
            said: "beyond the last level",
            storedAfter: new() { ["__current_level1"] = 2147483646, ["__max_level1"] = 2147483647 }),
        ["a hearts time that is not a number"] = new(
            settings: """{"ints":{"__hearts":2,"__current_level1":1,"__max_level1":2},"strings":{"__hearts_time":"tomorrow"}}""",
            said: "\"__hearts_time\" = \"tomorrow\" is not a whole number of ticks",
            storedAfter: new() { ["__current_level1"] = 1, ["__max_level1"] = 2 }),
        ["an unknown language"] = new(arguments: ["--language", "de"], exitCode: 2, said: "--language"),
        ["a bad number of frames"] = new(arguments: ["--frames", "ten"], exitCode: 2, said: "--frames"),
        ["an unknown option"] = new(arguments: ["--levels", "3"], exitCode: 2, said: "--levels"),
        ["a data folder inside a file"] = new(arguments: ["--data-dir", "{file}/data"], exitCode: 2, said: "cannot use the data folder"),
        ["a missing font"] = new(withoutFonts: true, said: "font could not be loaded"),
        ["no audio device"] = new(environment: new() { ["ALSOFT_DRIVERS"] = "no-such-driver" }, said: "audio: no device, sound is off"),
        ["a dead session bus"] = new(environment: new() { ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=/nonexistent/tessera/other-bus" }, said: "notifications: unavailable"),
    };

    [DisplayTheory]
    [InlineData("truncated settings")]
    [InlineData("settings that are not JSON")]
    [InlineData("wrong-typed values")]
    [InlineData("negative hearts")]
    [InlineData("a huge level index")]
    [InlineData("a hearts time that is not a number")]
    [InlineData("an unknown language")]
    [InlineData("a bad number of frames")]
    [InlineData("an unknown option")]
    [InlineData("a data folder inside a file")]
    [InlineData("a missing font")]
    [InlineData("no audio device")]
    [InlineData("a dead session bus")]
    public void Game_WithBadInput_SaysWhatIsWrong_PlaysOn_AndLosesNothing(string what)
    {
        var bad = Cases[what];
        string data = Path.Combine(folder, "data");
        string settingsFile = Path.Combine(data, Settings.DefaultFileName);
        if (bad.settings != null)
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(settingsFile, bad.settings);
        }

        // {file} stands for a plain file where a folder is wanted; a case that names its own data
        // folder gets no other.
        string plainFile = Path.Combine(folder, "plain.txt");
        File.WriteAllText(plainFile, "not a folder");
        string[] own = (bad.arguments ?? []).Select(a => a.Replace("{file}", plainFile, StringComparison.Ordinal)).ToArray();
        string[] arguments = ["--frames", "240", "--autoplay", "--seed", "3", "--size", "360x640", .. own.Contains("--data-dir") ? [] : new[] { "--data-dir", data }, .. own];
        // Without an address the library would start a session bus through the X display, one per run.
        var environment = new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=/nonexistent/tessera/bus" };
        foreach (var (name, value) in bad.environment ?? [])
        {
            environment[name] = value;
        }

        var (exitCode, output, errors) = DesktopProcess.Run(
            arguments,
            withDisplay: true,
            TimeSpan.FromMinutes(2),
            environment,
            bad.withoutFonts ? BuildWithoutFonts() : null);

        Assert.True(exitCode == bad.exitCode, $"{what}: exit code {exitCode}, not {bad.exitCode}. Errors: {errors}");
        Assert.Contains(bad.said, errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", errors, StringComparison.Ordinal);
        if (exitCode != 0)
        {
            return;
        }

        Assert.Matches("frames: 240", output);
        if (bad.keptAside != null)
        {
            string aside = Assert.Single(Directory.GetFiles(data, Settings.DefaultFileName + bad.keptAside + "*"));
            Assert.Equal(bad.settings, File.ReadAllText(aside));
            Assert.Contains(aside, errors, StringComparison.Ordinal);
        }

        // What the game wrote back loads, and holds what it could read of the player's file.
        using var written = JsonDocument.Parse(File.ReadAllBytes(settingsFile));
        var ints = written.RootElement.GetProperty("ints");
        foreach (var (key, value) in bad.storedAfter ?? [])
        {
            Assert.Equal(value, ints.GetProperty(key).GetInt32());
        }
    }

    // The build as it is, but with its fonts folder gone: the executable is copied (the runtime
    // takes the application's folder from it) and everything else beside it is linked.
    private string BuildWithoutFonts()
    {
        string build = Path.GetDirectoryName(DesktopProcess.ExecutablePath)!;
        string copy = Directory.CreateDirectory(Path.Combine(folder, "build")).FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(build))
        {
            string name = Path.GetFileName(entry);
            string target = Path.Combine(copy, name);
            if (name == "fonts")
            {
                continue;
            }

            if (name.StartsWith("Tessera.", StringComparison.Ordinal) && File.Exists(entry))
            {
                File.Copy(entry, target);
            }
            else
            {
                File.CreateSymbolicLink(target, entry);
            }
        }

        return Path.Combine(copy, Path.GetFileName(DesktopProcess.ExecutablePath));
    }
}
