/*
 * Checks how ReplayLibrary stores replays on disk: which ones it keeps, how it names and protects
 * them, and when there is no library at all. The tests save small made-up plays into a temporary
 * folder and then look at the library's list and the files themselves. Recording times are set by
 * hand, so age and order do not depend on the clock.
 */
using Tessera.Engine.Storage;
using Tessera.Game;

namespace Tessera.Game.Tests.Replay;

public sealed class ReplayLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test gets its own folder, which Dispose
    /// removes.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tessera-replays-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static Tessera.Game.Replay Play(int level, int points, int minute) => new()
    {
        level = level,
        points = points,
        recordedAt = new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc).AddMinutes(minute),
        inputs = [new(5, ReplayInputKind.Build, 0.5f, 0.5f)],
    };

    /// <summary>
    /// 60 plays of two levels: the newest 50 stay, and beside them each level's best, the earliest of
    /// equal points, however old; a file that is not a replay is never deleted.
    /// </summary>
    [Fact]
    public void Save_KeepsTheNewestFiftyAndEachLevelsBest_AndLeavesOtherFilesAlone()
    {
        var library = new ReplayLibrary(Path.Combine(folder, ReplayLibrary.FolderName));
        string bestOfLevel0 = library.Save(Play(0, 900, 0));
        library.Save(Play(0, 900, 1));
        string bestOfLevel1 = library.Save(Play(1, 700, 2));
        string stranger = Path.Combine(library.folder, "notes" + ReplayFormat.Extension);
        File.WriteAllText(stranger, "my own notes");
        // These 57 plays score 103 to 159, far below 900 and 700, so the best of each level stays
        // with the early saves.
        for (int i = 3; i < 60; i++)
        {
            library.Save(Play(i % 2, 100 + i, i));
        }

        var kept = library.List();
        // The newest 50 are minutes 10 to 59. The bests from minutes 0 and 2 come on top, while
        // the equal 900 from minute 1 goes; the notes file is not listed.
        Assert.Equal(ReplayLibrary.Keep + 2, kept.Count);
        // The list has to begin with the newest play, hence the reversed minutes, 59 down to 10.
        Assert.Equal(kept.Take(ReplayLibrary.Keep).Select(r => r.replay.recordedAt), Enumerable.Range(10, 50).Reverse().Select(m => Play(0, 0, m).recordedAt));
        Assert.Equal(bestOfLevel0, library.Best(0));
        Assert.Equal(bestOfLevel1, library.Best(1));
        Assert.True(File.Exists(stranger));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void SavedReplay_IsTheOwnersOnly_AndLeavesNoTemporaryFile()
    {
        var library = ReplayLibrary.Of(new Settings(Path.Combine(folder, Settings.DefaultFileName)))!;

        string path = library.Save(Play(3, 10, 0));

        // The name counts levels from one, so index 3 becomes level-4, and takes the time from
        // recordedAt rather than from the moment of saving.
        Assert.Equal(Path.Combine(folder, ReplayLibrary.FolderName, "level-4-20261201-100000-000" + ReplayFormat.Extension), path);
        // Unix file modes cannot be read on Windows, which is why the test is marked as
        // unsupported there.
        Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(path));
        Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(library.folder));
        Assert.Single(Directory.GetFiles(library.folder));
    }

    /// <summary>
    /// Settings without a path have no folder to keep replays beside, so Of returns null and
    /// callers must allow for it.
    /// </summary>
    [Fact]
    public void SettingsInMemory_HaveNoLibrary() => Assert.Null(ReplayLibrary.Of(new Settings()));
}
