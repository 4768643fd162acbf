/*
 * Runs the real executable on recorded plays and judges it by its exit code and printed text. Each
 * test takes a play found by RecordedPlay, puts a copy, whole or edited, into its own temporary
 * folder and passes that folder as the data directory too. Dispose deletes the folder with
 * everything the run left there.
 */
using Tessera.Game;

namespace Tessera.Desktop.Tests;

/// <summary>The executable's <c>--replay</c>, headless under <c>--frames</c>: a kept play replays to its points; an edited file is refused.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessera-replay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void KeptPlay_ReplaysHeadless_PrintsItsResult_AndExitsZero()
    {
        string file = Path.Combine(folder, "play.replay");
        File.Copy(RecordedPlay(), file);
        // The expected result is read from the recording itself, so a replaced recording needs no
        // change here.
        var recorded = ReplayFormat.Load(file);

        var (exitCode, output, errors) = DesktopProcess.Run(["--data-dir", folder, "--replay", file, "--frames", "100000"], withDisplay: false, TimeSpan.FromMinutes(2));

        Assert.True(exitCode == 0, $"exit {exitCode}: {output} {errors}");
        // Levels are stored from 0 and printed from 1. The points must appear twice, as replayed
        // and as recorded; the text stops before the time, which is not compared.
        Assert.Contains($"replay: level {recorded.level + 1}, {(recorded.finished ? "finished" : "game over")}, points {recorded.points} (recorded {recorded.points}, time ", output);
        Assert.False(Directory.Exists(Path.Combine(folder, ReplayLibrary.FolderName)), "a replay's play is not recorded again");
    }

    /// <summary>In the window the play goes at its own pace, in whole frames, and the window closes by itself after its end.</summary>
    [DisplayFact]
    public void KeptPlay_ReplaysInTheWindow_AndClosesItAfterItsEnd()
    {
        string file = Path.Combine(folder, "play.replay");
        File.Copy(RecordedPlay("level-1-careless"), file);
        var recorded = ReplayFormat.Load(file);

        // Neither a frame count nor an input script is passed, so the window has to close by
        // itself for the run to exit with 0.
        var (exitCode, output, errors) = DesktopProcess.Run(["--data-dir", folder, "--replay", file, "--size", "360x640"], withDisplay: true, TimeSpan.FromMinutes(2));

        Assert.True(exitCode == 0, $"exit {exitCode}: {output} {errors}");
        Assert.Contains($"points {recorded.points} (recorded {recorded.points}, time ", output);
    }

    [Fact]
    public void ReplayEditedByOneByte_IsRefusedWithAMessage()
    {
        byte[] bytes = File.ReadAllBytes(RecordedPlay());
        // Lands on the second character of the field after "result finished ", so the recording
        // used must be of a finished play.
        int at = System.Text.Encoding.UTF8.GetString(bytes).IndexOf("result ", StringComparison.Ordinal) + "result finished ".Length + 1;
        // The byte changes whatever it held, and the length stays the same, so only the content
        // differs from what the checksum covers.
        bytes[at] = bytes[at] == (byte)'1' ? (byte)'2' : (byte)'1';
        string file = Path.Combine(folder, "edited.replay");
        File.WriteAllBytes(file, bytes);

        var (exitCode, output, errors) = DesktopProcess.Run(["--data-dir", folder, "--replay", file, "--frames", "100000"], withDisplay: false, TimeSpan.FromMinutes(1));

        Assert.Equal(2, exitCode);
        Assert.Contains($"{file} is damaged: its checksum does not match", errors);
        // The refusal comes in place of a result, not after one.
        Assert.DoesNotContain("replay: level", output);
    }

    private static string RecordedPlay(string name = "level-1-careful")
    {
        // Climbs from the test binaries' folder until a parent holds the recordings, so the depth
        // of the build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "tests", "Tessera.Game.Tests", "Replay", "Recorded", name + ReplayFormat.Extension);
            if (File.Exists(path))
            {
                return path;
            }
        }

        throw new InvalidOperationException("The kept plays are not found above " + AppContext.BaseDirectory);
    }
}
