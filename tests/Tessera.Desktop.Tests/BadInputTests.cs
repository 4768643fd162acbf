using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tessera.Desktop.Hosting;
using Tessera.Desktop.Platform;
using Tessera.Engine.Storage;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The real game, started the way a player would with something wrong: a settings file broken,
/// damaged or edited by hand, huge, or no file at all (a pipe, a device); an argument it does not
/// know; an input script that is a pipe, a device or one huge line; a missing font, no sound device,
/// a session bus that is not there (with no address at all an X session starts one, so the address
/// leads nowhere), no OpenGL; its log or analytics file a link to someone else's file; a data folder
/// others may write into; a schedule of thousands of overdue notifications; a full disk; a second
/// start on the same folder; a crash. Each time it plays its frames and exits as it should, says
/// what was wrong in one clear line, and loses nothing the player had: an unreadable file is kept
/// aside as it was, a partly read one is copied aside before it is written over, and the values it
/// could read stay; a file a link points at stays as it was.
/// </summary>
public sealed class BadInputTests : IDisposable
{
    private const string NoBus = "unix:path=/nonexistent/tessera/bus";

    private readonly string folder = Directory.CreateTempSubdirectory("tessera-bad-input-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// What is wrong, what the game must say (in its error output) and how it must end. Settings
    /// come as text or as bytes; <c>arrange</c> makes what a case needs in the data folder (made
    /// already) or beside it, <c>check</c> looks at the folder after the run.
    /// </summary>
    private sealed record Case(
        string? settings = null,
        byte[]? settingsBytes = null,
        string[]? arguments = null,
        Dictionary<string, string>? environment = null,
        bool withoutFonts = false,
        Action<Place>? arrange = null,
        string? serverOptions = null,
        int exitCode = 0,
        string said = "",
        string? keptAside = null,
        Dictionary<string, int>? storedAfter = null,
        Action<Place>? check = null)
    {
        public byte[]? bytes => settingsBytes ?? (settings == null ? null : Encoding.UTF8.GetBytes(settings));
    }

    /// <summary>The data folder of a case and the test's folder around it.</summary>
    private sealed record Place(string data, string around)
    {
        public string InData(string name) => Path.Combine(data, name);

        public string Around(string name) => Path.Combine(around, name);
    }

    private const string Rest = "\"__current_level1\":1,\"__max_level1\":4},\"strings\":{\"__hearts_time\":\"0\"";

    private static byte[] Bytes(string before, byte middle, string after) =>
        [.. Encoding.ASCII.GetBytes(before), middle, .. Encoding.ASCII.GetBytes(after)];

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
        ["a Latin-1 byte in a value"] = new(
            settingsBytes: Bytes("{\"ints\":{" + Rest + ",\"local_key\":\"fran", 0xE7, "ais\"}}"),
            said: "which is not well-formed text; skipped",
            keptAside: ".skipped-",
            storedAfter: new() { ["__max_level1"] = 4 }),
        ["a flipped bit in a key"] = new(
            settingsBytes: Bytes("{\"ints\":{\"__", (byte)('h' | 0x80), "earts\":2," + Rest + "}}"),
            said: "that is not well-formed text; skipped",
            keptAside: ".skipped-",
            storedAfter: new() { ["__max_level1"] = 4 }),
        ["half a character as a value"] = new(
            settings: "{\"ints\":{" + Rest + ",\"local_key\":\"\\ud800\"}}",
            said: "which is not well-formed text; skipped",
            keptAside: ".skipped-",
            storedAfter: new() { ["__max_level1"] = 4 }),
        ["half a character as a key"] = new(
            settings: "{\"ints\":{" + Rest + ",\"\\udc00\":\"x\"}}",
            said: "that is not well-formed text; skipped",
            keptAside: ".skipped-",
            storedAfter: new() { ["__max_level1"] = 4 }),
        ["a 170 MB string"] = new(
            arrange: place => WriteHugeSettings(place.InData(Settings.DefaultFileName), 170_000_000),
            said: "more than the",
            keptAside: ".corrupt-"),
        ["settings of one 50 MB line"] = new(
            arrange: place => File.WriteAllText(place.InData(Settings.DefaultFileName), new string('{', 50_000_000)),
            said: "more than the",
            keptAside: ".corrupt-"),
        ["settings that are a named pipe"] = new(
            arrange: place => MakePipe(place.InData(Settings.DefaultFileName)),
            said: "is a named pipe, not an ordinary file",
            keptAside: ".corrupt-"),
        ["settings that are a link to /dev/zero"] = new(
            arrange: place => File.CreateSymbolicLink(place.InData(Settings.DefaultFileName), "/dev/zero"),
            said: "is a device, not an ordinary file",
            keptAside: ".corrupt-"),
        ["a schedule that is a named pipe"] = new(
            arrange: place => MakePipe(place.InData(DesktopNotifications.FileName)),
            said: "is a named pipe, not an ordinary file"),
        ["20,000 overdue notifications"] = new(
            arrange: place => WriteOverdueSchedule(place.InData(DesktopNotifications.FileName), 20_000),
            said: "notifications: unavailable",
            check: place => Assert.Equal(20_000, CountScheduled(place.InData(DesktopNotifications.FileName)))),
        ["a log linked to someone else's file"] = new(
            arrange: place => LinkToTheirs(place, FileLogSink.FileName),
            said: "was a symbolic link",
            check: place => CheckTheirsUntouched(place, FileLogSink.FileName)),
        ["an analytics file linked to someone else's file"] = new(
            arrange: place => LinkToTheirs(place, DesktopAnalytics.FileName),
            said: "was a symbolic link",
            check: place => CheckTheirsUntouched(place, DesktopAnalytics.FileName)),
        ["a data folder everyone may write into"] = new(
            arrange: place => File.SetUnixFileMode(place.data, (UnixFileMode)0x1FF),
            exitCode: 2,
            said: "everyone on this machine may write into it"),
        ["a data folder of another user"] = new(arguments: ["--data-dir", "{others}"], exitCode: 2, said: "it belongs to another user"),
        ["an input script that is a named pipe"] = new(
            arrange: place => MakePipe(place.Around("steps.txt")),
            arguments: ["--input-script", "{around}/steps.txt"],
            exitCode: 2,
            said: "is a named pipe, not an ordinary file"),
        ["an input script that is /dev/zero"] = new(arguments: ["--input-script", "/dev/zero"], exitCode: 2, said: "is a device, not an ordinary file"),
        ["an input script of one 50 MB line"] = new(
            arrange: place => File.WriteAllText(place.Around("steps.txt"), "at 1 key " + new string('x', 50_000_000)),
            arguments: ["--input-script", "{around}/steps.txt"],
            exitCode: 2,
            said: "more than the"),
        ["no OpenGL"] = new(serverOptions: "-extension GLX", exitCode: 2, said: "offers no OpenGL it can use"),
    };

    private const string Theirs = "someone else's file\n";
    private const UnixFileMode TheirMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    private static void WriteHugeSettings(string path, int length)
    {
        using var stream = File.Create(path);
        stream.Write("{\"ints\":{\"__hearts\":3},\"strings\":{\"big\":\""u8);
        var block = new byte[1 << 20];
        Array.Fill(block, (byte)'x');
        for (int written = 0; written < length; written += block.Length)
        {
            stream.Write(block, 0, Math.Min(block.Length, length - written));
        }

        stream.Write("\"}}"u8);
    }

    private static void MakePipe(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    private static void WriteOverdueSchedule(string path, int count)
    {
        var now = DateTime.UtcNow;
        var list = new JsonArray();
        for (int i = 1; i <= count; i++)
        {
            list.Add(new JsonObject
            {
                ["id"] = i,
                ["fireTime"] = now.AddMinutes(i - count - 1).ToString("O"),
                ["title"] = "Hearts",
                ["text"] = "You have received hearts",
                ["channel"] = "game_default",
                ["state"] = "scheduled",
            });
        }

        File.WriteAllText(path, new JsonObject { ["nextId"] = count + 1, ["notifications"] = list }.ToJsonString());
    }

    private static int CountScheduled(string path)
    {
        using var schedule = JsonDocument.Parse(File.ReadAllBytes(path));
        return schedule.RootElement.GetProperty("notifications").EnumerateArray().Count(n => n.GetProperty("state").GetString() == "scheduled");
    }

    private static void LinkToTheirs(Place place, string name)
    {
        string theirs = place.Around("theirs-" + name);
        File.WriteAllText(theirs, Theirs);
        File.SetUnixFileMode(theirs, TheirMode);
        File.CreateSymbolicLink(place.InData(name), theirs);
    }

    private static void CheckTheirsUntouched(Place place, string name)
    {
        string theirs = place.Around("theirs-" + name);
        Assert.Equal(Theirs, File.ReadAllText(theirs));
        Assert.Equal(TheirMode, File.GetUnixFileMode(theirs));
        var own = new FileInfo(place.InData(name));
        Assert.Null(own.LinkTarget);
        Assert.True(own.Length > 0);
    }

    // A folder owned by someone else: root can give one away; anyone else finds one among the system's.
    private string OthersFolder()
    {
        string theirs = Directory.CreateDirectory(Path.Combine(folder, "theirs")).FullName;
        using var chown = Process.Start("chown", ["65534", theirs]);
        chown.WaitForExit();
        return chown.ExitCode == 0 ? theirs : "/usr/share";
    }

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
    [InlineData("a Latin-1 byte in a value")]
    [InlineData("a flipped bit in a key")]
    [InlineData("half a character as a value")]
    [InlineData("half a character as a key")]
    [InlineData("a 170 MB string")]
    [InlineData("settings of one 50 MB line")]
    [InlineData("settings that are a named pipe")]
    [InlineData("settings that are a link to /dev/zero")]
    [InlineData("a schedule that is a named pipe")]
    [InlineData("20,000 overdue notifications")]
    [InlineData("a log linked to someone else's file")]
    [InlineData("an analytics file linked to someone else's file")]
    [InlineData("a data folder everyone may write into")]
    [InlineData("a data folder of another user")]
    [InlineData("an input script that is a named pipe")]
    [InlineData("an input script that is /dev/zero")]
    [InlineData("an input script of one 50 MB line")]
    [InlineData("no OpenGL")]
    public void Game_WithBadInput_SaysWhatIsWrong_PlaysOn_AndLosesNothing(string what)

    {
        var bad = Cases[what];
        string data = Path.Combine(folder, "data");
        string settingsFile = Path.Combine(data, Settings.DefaultFileName);
        var place = new Place(data, folder);
        PrivateFiles.CreateFolder(data);
        if (bad.bytes != null)
        {
            File.WriteAllBytes(settingsFile, bad.bytes);
        }

        bad.arrange?.Invoke(place);

        // {file} stands for a plain file where a folder is wanted, {others} for another user's
        // folder, {around} for the test's own folder; a case that names its own data folder gets no other.
        string plainFile = Path.Combine(folder, "plain.txt");
        File.WriteAllText(plainFile, "not a folder");
        string[] own = (bad.arguments ?? []).Select(a => a switch
        {
            "{others}" => OthersFolder(),
            _ => a.Replace("{file}", plainFile, StringComparison.Ordinal).Replace("{around}", folder, StringComparison.Ordinal),
        }).ToArray();
        string[] arguments = ["--frames", "240", "--autoplay", "--seed", "3", "--size", "360x640", .. own.Contains("--data-dir") ? [] : new[] { "--data-dir", data }, .. own];
        // Without an address the library would start a session bus through the X display, one per run.
        var environment = new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = NoBus };
        foreach (var (name, value) in bad.environment ?? [])
        {
            environment[name] = value;
        }

        var (exitCode, output, errors) = DesktopProcess.Run(
            arguments,
            withDisplay: true,
            TimeSpan.FromMinutes(2),
            environment,
            bad.withoutFonts ? BuildWithoutFonts() : null,
            bad.serverOptions);

        Assert.True(exitCode == bad.exitCode, $"{what}: exit code {exitCode}, not {bad.exitCode}. Errors: {Short(errors)}");
        Assert.Contains(bad.said, errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", errors, StringComparison.Ordinal);
        // What the game says of a huge input is a line, not the input again.
        Assert.True(errors.Length < 100_000, $"{what}: {errors.Length} characters of errors");
        bad.check?.Invoke(place);
        if (exitCode != 0)
        {
            return;
        }

        Assert.Matches("frames: 240", output);
        if (bad.keptAside != null)
        {
            string aside = Assert.Single(Directory.GetFiles(data), f => f.StartsWith(settingsFile + ".", StringComparison.Ordinal));
            Assert.Contains(bad.keptAside, aside, StringComparison.Ordinal);
            if (bad.bytes != null)
            {
                Assert.Equal(bad.bytes, File.ReadAllBytes(aside));
            }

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

    private static string Short(string text) => text.Length <= 4000 ? text : text[..4000] + "…";

    // Two windows on one folder would each write their whole settings, the second undoing the
    // first's progress. The second start is refused, touching nothing of the first's but one line
    // added to its log; the first killed outright leaves a lock that keeps nobody out.
    [DisplayFact]
    public void SecondStart_OnAFolderInUse_IsRefused_AndAKilledFirstKeepsNobodyOut()
    {
        string data = Path.Combine(folder, "data");
        string[] arguments = ["--size", "360x640", "--data-dir", data];
        var environment = new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = NoBus };
        using (var first = DesktopProcess.Start(arguments, withDisplay: true, environment))
        {
            try
            {
                string log = Path.Combine(data, FileLogSink.FileName);
                WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains("startup: first menu frame"), first);
                string logBefore = File.ReadAllText(log);
                byte[] settingsBefore = File.ReadAllBytes(Path.Combine(data, Settings.DefaultFileName));

                var (exitCode, output, errors) = DesktopProcess.Run([.. arguments, "--frames", "60"], withDisplay: true, TimeSpan.FromMinutes(1), environment);

                Assert.Equal(Program.AlreadyRunningExitCode, exitCode);
                foreach (string said in new[] { output, errors, File.ReadAllText(log) })
                {
                    Assert.Contains($"the game is already running on the data folder '{data}'", said);
                }

                Assert.StartsWith(logBefore, File.ReadAllText(log));
                Assert.Equal(settingsBefore, File.ReadAllBytes(Path.Combine(data, Settings.DefaultFileName)));
                Assert.False(File.Exists(log + FileLogSink.PreviousSuffix));
            }
            finally
            {
                first.Kill(entireProcessTree: true);
                first.WaitForExit();
            }
        }

        var (afterKill, _, afterErrors) = DesktopProcess.Run([.. arguments, "--frames", "60"], withDisplay: true, TimeSpan.FromMinutes(1), environment);
        Assert.True(afterKill == 0, $"after the first was killed: exit code {afterKill}. Errors: {Short(afterErrors)}");
    }

    private static void WaitFor(Func<bool> condition, Process process)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.False(process.HasExited, "the first game ended early");
            Assert.True(clock.Elapsed < TimeSpan.FromMinutes(1), "the first game did not show its menu within a minute");
            Thread.Sleep(100);
        }
    }

    // A crash ends the game, but its evidence stays: the log holds the error with its stack, and
    // the next start keeps that log as the previous one instead of truncating it.
    [DisplayFact]
    public void Crash_IsLoggedWithItsStack_AndTheNextStartKeepsThatLog()
    {
        string data = Path.Combine(folder, "data");
        string[] arguments = ["--frames", "120", "--size", "360x640", "--data-dir", data];
        var environment = new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = NoBus };

        var (crashed, _, _) = DesktopProcess.Run([.. arguments, CommandLine.CrashOption, "30"], withDisplay: true, TimeSpan.FromMinutes(1), environment);
        var (restarted, _, errors) = DesktopProcess.Run(arguments, withDisplay: true, TimeSpan.FromMinutes(1), environment);

        Assert.NotEqual(0, crashed);
        Assert.True(restarted == 0, $"exit code {restarted}. Errors: {Short(errors)}");
        string previous = File.ReadAllText(Path.Combine(data, FileLogSink.FileName + FileLogSink.PreviousSuffix));
        Assert.Matches($@"crash: .*{CommandLine.CrashOption} 30 asked for this failure\n\s+at ", previous);
        Assert.DoesNotContain("crash:", File.ReadAllText(Path.Combine(data, FileLogSink.FileName)));
    }

    // A disk with no room left: the log cannot be written, nor the settings, nor a copy of the file
    // whose values did not load. The game plays on, says once that its log fails, keeps the file as
    // it was, and leaves no half copies behind (it used to make one a frame). Mounting a small disk
    // takes root; elsewhere the test has nothing to run on.
    [DisplayFact]
    public void FullDisk_NeverEndsTheGame_KeepsThePlayersFile_AndLeavesNoCopiesBehind()
    {
        string disk = Directory.CreateDirectory(Path.Combine(folder, "disk")).FullName;
        using (var mount = Process.Start("mount", ["-t", "tmpfs", "-o", "size=64k,mode=700", "tmpfs", disk]))
        {
            mount.WaitForExit();
            if (mount.ExitCode != 0)
            {
                return;
            }
        }

        try
        {
            string settings = Path.Combine(disk, Settings.DefaultFileName);
            const string Contents = """{"ints":{"__hearts":"five","__current_level1":1,"__max_level1":4},"strings":{"__hearts_time":"0"}}""";
            File.WriteAllText(settings, Contents);
            using (var filler = File.Create(Path.Combine(disk, "filler")))
            {
                var block = new byte[4096];
                try
                {
                    while (true)
                    {
                        filler.Write(block);
                        filler.Flush();
                    }
                }
                catch (IOException)
                {
                }
            }

            var (exitCode, output, errors) = DesktopProcess.Run(
                ["--frames", "600", "--autoplay", "--seed", "3", "--size", "360x640", "--data-dir", disk],
                withDisplay: true,
                TimeSpan.FromMinutes(2),
                new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = NoBus });

            Assert.True(exitCode == 0, $"exit code {exitCode}. Errors: {Short(errors)}");
            Assert.Matches("frames: 600", output);
            Assert.Single(Regex.Matches(errors, "The log file .* cannot be written"));
            Assert.Contains("settings: could not write", errors);
            Assert.Equal(Contents, File.ReadAllText(settings));
            Assert.Empty(Directory.GetFiles(disk, Settings.DefaultFileName + ".*-*"));
        }
        finally
        {
            using var unmount = Process.Start("umount", [disk]);
            unmount.WaitForExit();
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
