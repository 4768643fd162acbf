/*
 * Puts real links, pipes, devices, oversized files and loose permissions in a temp folder and
 * checks that SafeFile, PrivateFiles, DataFolderLock and DataFolder.Refusal handle them as
 * required; a last test bounds the length of a log line. The Make and Link helpers create one kind
 * of obstacle each and return the words the resulting error must contain. Some tests run the
 * system's mkfifo and chown commands, and the chown one ends early where the command isn't
 * permitted.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Tessera.Engine.Core;
using Tessera.Engine.Storage;

namespace Tessera.Engine.Tests.Storage;

/// <summary>
/// What someone else (or an accident) can put where the game's files belong: a symbolic link to a
/// file elsewhere, a named pipe, a device, a folder, a huge file; a data folder others may write
/// into; a second game on the same folder.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class HostileFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> SpecialFiles => ["pipe", "folder", "device", "huge"];

    // Each must fail at once with a message saying what is there: never a wait on the pipe, nor a
    // read without end.
    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task Read_OfWhatIsNoOrdinaryFileOfBoundedSize_FailsAtOnce_SayingWhy(string kind)
    {
        string path = folder.PathOf("settings.json");
        // Each arm both creates the obstacle at the path and yields the phrase expected in the
        // error; "huge" falls to the last arm.
        string said = kind switch
        {
            "pipe" => MakePipe(path),
            "folder" => MakeFolder(path),
            "device" => LinkTo(path, "/dev/zero"),
            _ => MakeHuge(path),
        };

        // Runs on another thread because opening a pipe that has no writer blocks; on the test's
        // own thread such a wait could not be timed out.
        var read = Task.Run(() => SafeFile.ReadAll(path, limit: 1000));

        // WhenAny gives back whichever task ends first and does not throw when the read has
        // failed, so the comparison only tells a hang from an answer.
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))) == read, $"reading a {kind} hangs");
        // The task wraps the failure in an AggregateException, hence InnerException. A read that
        // succeeded has no exception, so the null fails this assertion too.
        var error = Assert.IsAssignableFrom<IOException>(read.Exception?.InnerException);
        Assert.Contains(said, error.Message);
    }

    private static string MakePipe(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        return "named pipe";
    }

    private static string MakeFolder(string path)
    {
        Directory.CreateDirectory(path);
        return "folder";
    }

    private static string LinkTo(string path, string target)
    {
        // The device is reached through a link, so looking only at the path itself would find a
        // link and not the endless device behind it.
        File.CreateSymbolicLink(path, target);
        return "device";
    }

    private static string MakeHuge(string path)
    {
        using var stream = File.Create(path);
        // Sets the length without writing any content: 5000 bytes against the reader's limit of
        // 1000. The returned text has to match the thousands separator in the message.
        stream.SetLength(5000);
        return "5,000 bytes";
    }

    [Fact]
    public void Read_OfAnOrdinaryFile_AtTheLimit_GivesItsBytes_AndThroughALink()
    {
        string path = folder.PathOf("links.json");
        File.WriteAllBytes(path, [1, 2, 3]);
        File.CreateSymbolicLink(folder.PathOf("link"), path);

        // The limit is inclusive: three bytes pass with a limit of 3. Reading also follows a link
        // to an ordinary file, whereas the write test below has links replaced or refused.
        Assert.Equal([1, 2, 3], SafeFile.ReadAll(path, limit: 3));
        Assert.Equal([1, 2, 3], SafeFile.ReadAll(folder.PathOf("link"), limit: 3));
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAll(folder.PathOf("missing"), limit: 3));
    }

    // The file a link points at may be anyone's: the game's writes replace the link (with a word in
    // the log) or refuse it, and never change that file.
    [Fact]
    public void Writes_ReplaceOrRefuseALink_AndNeverChangeWhatItPointsAt()
    {
        string elsewhere = folder.PathOf("someone-elses.txt");
        File.WriteAllText(elsewhere, "theirs");
        // Read permission for others sets this file apart from one with owner-only access, so a
        // write that tightened permissions through the link would show up in the mode check below.
        File.SetUnixFileMode(elsewhere, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        string settings = folder.PathOf("settings.json");
        string analytics = folder.PathOf("analytics.jsonl");
        File.CreateSymbolicLink(settings, elsewhere);
        File.CreateSymbolicLink(analytics, elsewhere);
        using var log = Log.Capture();

        SafeFile.Write(settings, stream => stream.Write("{}"u8));
        // The two writers differ: SafeFile.Write replaces a link by itself, while OpenAppend
        // throws until RemoveLink has taken the link away. The order of these steps shows both
        // halves.
        Assert.Throws<IOException>(() => PrivateFiles.OpenAppend(analytics).Dispose());
        Assert.True(PrivateFiles.RemoveLink(analytics));
        using (var stream = PrivateFiles.OpenAppend(analytics))
        {
            stream.Write("{\"event\":\"start\"}\n"u8);
        }

        Assert.Equal("theirs", File.ReadAllText(elsewhere));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead, File.GetUnixFileMode(elsewhere));
        Assert.Equal("{}", File.ReadAllText(settings));
        // LinkTarget is null only when the path is no longer a link, which proves the link was
        // replaced and not written through.
        Assert.Null(new FileInfo(settings).LinkTarget);
        Assert.Contains(log.Warnings, w => w.Message.Contains(settings) && w.Message.Contains("symbolic link"));
        // The path now holds the ordinary file made by OpenAppend, so there is no link to remove
        // and the answer is false.
        Assert.False(PrivateFiles.RemoveLink(analytics));
    }

    [Fact]
    public void Lock_KeepsASecondTakerOut_UntilItIsLetGo()
    {
        using (var first = DataFolderLock.TryTake(folder.Root))
        {
            Assert.NotNull(first);
            // A lock already held is reported as null, not as an exception, even when the same
            // process asks again. Leaving the using block releases it for the attempt below.
            Assert.Null(DataFolderLock.TryTake(folder.Root));
        }

        using var again = DataFolderLock.TryTake(folder.Root);
        Assert.NotNull(again);
    }

    [Fact]
    public void Lock_InPlaceOfALink_IsRefused()
    {
        // The link dangles on purpose: opening it with creation allowed would make "elsewhere", so
        // the file's absence afterwards shows that the link was not followed.
        File.CreateSymbolicLink(folder.PathOf(DataFolderLock.FileName), folder.PathOf("elsewhere"));

        Assert.Throws<IOException>(() => DataFolderLock.TryTake(folder.Root));
        Assert.False(File.Exists(folder.PathOf("elsewhere")));
    }

    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, null)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupWrite | UnixFileMode.GroupRead | UnixFileMode.GroupExecute, null)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute, "everyone")]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute | UnixFileMode.StickyBit, "everyone")]
    public void DataFolder_WritableByEveryone_IsRefused_AndTheGroupsOfTheOwnersOwnIsFine(UnixFileMode mode, string? refusal)
    {
        string data = Directory.CreateDirectory(folder.PathOf("data")).FullName;
        // Set after creation because the process's umask limits the permissions a new folder gets,
        // and could strip the very write bits under test.
        File.SetUnixFileMode(data, mode);

        // Null means the folder is acceptable; otherwise the result is the text of the reason.
        // Group write passes, while write for others is refused even with the sticky bit set.
        string? said = DataFolder.Refusal(data);

        if (refusal == null)
        {
            Assert.Null(said);
        }
        else
        {
            Assert.Contains(refusal, said);
        }
    }

    // Needs root to give the folder away; elsewhere only the owner's own folder can be made.
    [Fact]
    public void DataFolder_OfAnotherUser_IsRefused()
    {
        string data = Directory.CreateDirectory(folder.PathOf("theirs")).FullName;
        using var chown = Process.Start("chown", ["65534", data]);
        chown.WaitForExit();
        // Without the privilege to change ownership chown fails, and the test passes without
        // having checked anything.
        if (chown.ExitCode != 0)
        {
            return;
        }

        Assert.Contains("another user", DataFolder.Refusal(data));
    }

    [Fact]
    public void LogLine_OfAHugeMessage_IsCutToTheBound_AndSaysHowMuchWasLeftOut()
    {
        using var log = Log.Capture();

        Log.Warn(new string('x', 10_000_000));

        string line = Assert.Single(log.Warnings).Message;
        // The extra 100 characters leave room for the note about what was cut.
        Assert.True(line.Length < Log.MaxLineLength + 100);
        // The count in the note is the message length less MaxLineLength, so exactly that many
        // characters of the message are kept.
        Assert.EndsWith($"({10_000_000 - Log.MaxLineLength} more characters)", line);
    }
}
