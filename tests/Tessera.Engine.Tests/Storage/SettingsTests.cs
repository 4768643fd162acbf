/*
 * Exercises the Settings store against a real file: values and deletions across restarts, the
 * dirty flag, foreground and background writes, and files that are damaged or too large. A restart
 * is played by building a second store on the same path, since the constructor loads the file.
 * Changes stay in memory until Flush, FlushNow or Save writes them. Many tests then list the
 * folder, because a file that can't be used is moved to a ".corrupt-" name, while one read only in
 * part is copied to a ".skipped-" name before it is first overwritten.
 */
using System.Text;
using System.Text.Json;
using Tessera.Engine.Core;
using Tessera.Engine.Storage;

namespace Tessera.Engine.Tests.Storage;

public sealed class SettingsTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts with its own folder and
    /// no settings file.
    /// </summary>
    private readonly string file;

    public SettingsTests()
    {
        file = folder.PathOf(Settings.DefaultFileName);
    }

    public void Dispose() => folder.Dispose();

    private Settings Restart() => new(file);

    /// <summary>
    /// The returned store shares nothing in memory with the one that was changed, so whatever it
    /// answers came through the file.
    /// </summary>
    private Settings SavedAndRestarted(Action<Settings> change)
    {
        var settings = Restart();
        change(settings);
        settings.Flush();
        return Restart();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Int_SurvivesRestart(int value)
    {
        // The default, 12345, is none of the tested values, so a lost entry can't pass as a stored
        // one; with 0 as the default, the case 0 would prove nothing.
        Assert.Equal(value, SavedAndRestarted(s => s.SetInt("level", value)).GetInt("level", 12345));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-2.75f)]
    [InlineData(1f / 3f)]
    [InlineData(16777217f)]
    [InlineData(float.MaxValue)]
    [InlineData(-float.Epsilon)]
    [InlineData(-0f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void Float_SurvivesRestartBitForBit(float value)
    {
        float read = SavedAndRestarted(s => s.SetFloat("volume", value)).GetFloat("volume", 99f);

        // Compares bits because ordinary float equality treats -0 and 0 as equal and NaN as
        // unequal to itself. The case 16777217 is already rounded to 16777216 when it becomes a
        // float, and that is the value that must return.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Theory]
    [InlineData("")]
    [InlineData("بازیکن شماره یک")]
    [InlineData("say \"hi\" \\ then\nleave")]
    [InlineData("🧩 </script> \u0000 end")]
    public void String_SurvivesRestart(string value)
    {
        // The cases cover text that JSON must escape or encode with care: quotes, a backslash, a
        // newline, a null character and a character outside the basic plane. The empty string must
        // come back as itself and not as "missing".
        Assert.Equal(value, SavedAndRestarted(s => s.SetString("name", value)).GetString("name", "missing"));
    }

    [Fact]
    public void Key_HoldsOneTypeAtATime_AndOtherTypesReadAsDefaults()
    {
        var reloaded = SavedAndRestarted(s =>
        {
            s.SetInt("best", 7);
            // Setting the string has to drop the int under the same key; otherwise both sections
            // would hold "best" and GetInt would still find 7.
            s.SetString("best", "seven");
        });

        Assert.True(reloaded.HasKey("best"));
        Assert.Equal("seven", reloaded.GetString("best"));
        Assert.Equal(0, reloaded.GetInt("best"));
        Assert.Equal(4, reloaded.GetInt("best", 4));
        Assert.Equal(0f, reloaded.GetFloat("best"));
        Assert.False(reloaded.HasKey("missing"));
        Assert.Equal("fallback", reloaded.GetString("missing", "fallback"));
    }

    [Fact]
    public void DeleteKey_AndDeleteAll_AreKeptAcrossRestart()
    {
        var settings = Restart();
        settings.SetInt("a", 1);
        settings.SetFloat("b", 2f);
        settings.SetString("c", "3");
        settings.Flush();

        settings.DeleteKey("b");
        // Removing a key counts as a change. Without the dirty flag the next Flush would write
        // nothing, and "b" would return after the restart.
        Assert.True(settings.IsDirty);
        settings.Flush();
        var reloaded = Restart();
        Assert.False(reloaded.HasKey("b"));
        Assert.Equal(1, reloaded.GetInt("a"));
        Assert.Equal("3", reloaded.GetString("c"));

        reloaded.DeleteAll();
        reloaded.Flush();
        // An empty store has to be written out like any other, or the old entries would still be
        // in the file at this load.
        var emptied = Restart();
        Assert.False(emptied.HasKey("a"));
        Assert.False(emptied.HasKey("c"));
    }

    [Fact]
    public void File_HasOneTypedSectionPerValueType()
    {
        var settings = Restart();
        settings.SetInt("hearts", 5);
        settings.SetFloat("music", 0.5f);
        settings.SetString("language", "fa");
        settings.Flush();

        // Parses the file without going through Settings, so this pins the layout itself: renaming
        // a section in both reader and writer would pass the restart tests but fail here, and
        // existing files would no longer load.
        using var document = JsonDocument.Parse(File.ReadAllBytes(file));
        var root = document.RootElement;
        Assert.Equal(5, root.GetProperty("ints").GetProperty("hearts").GetInt32());
        Assert.Equal(0.5f, root.GetProperty("floats").GetProperty("music").GetSingle());
        Assert.Equal("fa", root.GetProperty("strings").GetProperty("language").GetString());
    }

    [Fact]
    public void HandEditedFile_WithAByteOrderMark_Loads()
    {
        // Starts the file with the three-byte UTF-8 mark that some editors add, which is not part
        // of the JSON text and must be passed over by the loader.
        File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"ints\":{\"hearts\":2}}")]);

        Assert.Equal(2, Restart().GetInt("hearts"));
    }

    [Fact]
    public void Flush_WhenNothingChanged_LeavesTheFileAlone()
    {
        var settings = Restart();
        settings.SetInt("hearts", 5);
        settings.Flush();
        Assert.False(settings.IsDirty);

        // The marker stands in for the file's contents, so any write would replace it. Setting
        // "hearts" to the 5 it already holds must not make the store dirty, and so Flush has
        // nothing to do.
        byte[] marker = Encoding.UTF8.GetBytes("not written by the store");
        File.WriteAllBytes(file, marker);
        settings.SetInt("hearts", 5);
        settings.Flush();

        Assert.False(settings.IsDirty);
        Assert.Equal(marker, File.ReadAllBytes(file));
    }

    [Fact]
    public void Flush_WritesThroughATempFile_AndLoadRemovesOnesLeftByACrash()
    {
        var settings = Restart();
        settings.SetInt("hearts", 3);
        settings.Flush();
        // The settings file is alone in the folder, so the temp file used for writing is gone once
        // Flush returns.
        Assert.Equal([file], Directory.GetFiles(folder.Root));

        // Imitates a write cut short: a temp name beside the real file, holding half a JSON
        // object. The load must take 3 from the real file, delete this one and log no error.
        string leftover = file + ".tmp-0123456789abcdef";
        File.WriteAllText(leftover, "{\"ints\":{\"hearts\":");
        using var log = Log.Capture();

        Assert.Equal(3, Restart().GetInt("hearts"));
        Assert.False(File.Exists(leftover));
        Assert.Empty(log.Errors);
    }

    [AllowLoggedErrors]
    [Fact]
    public void Flush_ThatCannotWrite_StaysDirty_LogsOnce_AndSucceedsLater()
    {
        // A file in the place of the parent folder makes the write fail whatever the user's
        // permissions are, and deleting it later is enough to let the write succeed.
        string blocker = folder.PathOf("data");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var settings = new Settings(Path.Combine(blocker, Settings.DefaultFileName));
        settings.SetInt("hearts", 2);
        using var log = Log.Capture();

        settings.Flush();
        // The second failure tries again but adds no log line, so a lasting fault doesn't fill the
        // log on each flush.
        settings.Flush();

        Assert.True(settings.IsDirty);
        Assert.Single(log.Errors);
        Assert.Empty(log.Warnings);
        File.Delete(blocker);
        // No value has been set since the failures: the store stayed dirty, so this call alone
        // writes the pending value and creates the missing folder.
        settings.Flush();
        Assert.False(settings.IsDirty);
        Assert.Equal(2, new Settings(settings.FilePath).GetInt("hearts"));
    }

    [Fact]
    public void BackgroundFlushes_LeaveTheStoreClean_AndTheFileEndsWithTheLatestValues()
    {
        var settings = new Settings(file) { writesInBackground = true };
        for (int i = 0; i < 200; i++)
        {
            settings.SetInt("level", i);
            settings.SetString("name", $"play {i}");
            settings.Flush();
            // With background writes the flag is cleared as soon as Flush returns, so a false
            // IsDirty does not mean that the file is already on disk.
            Assert.False(settings.IsDirty);
        }

        // Needed before the file is read: it finishes the pending background work, so the restart
        // sees round 199 and not some earlier one, and no temp file is left.
        settings.FlushNow();

        var restarted = Restart();
        Assert.Equal((199, "play 199"), (restarted.GetInt("level"), restarted.GetString("name")));
        Assert.Equal([file], Directory.GetFiles(folder.Root));
    }

    [AllowLoggedErrors]
    [Fact]
    public void BackgroundWriteThatFails_IsToldOnTheGamesThread_Once_AndRetriedUntilItSucceeds()
    {
        string blocker = folder.PathOf("data");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var settings = new Settings(Path.Combine(blocker, Settings.DefaultFileName)) { writesInBackground = true };
        settings.SetInt("hearts", 2);
        using var log = Log.Capture();

        settings.Flush();
        // FlushNow completes the attempt and brings its failure back to the calling thread. Only
        // after it can the dirty flag and the log be checked without racing the background write.
        settings.FlushNow();
        settings.Flush();
        settings.FlushNow();

        // The flag cleared when the write was handed over has to be set again after it fails, or
        // the change would never be retried.
        Assert.True(settings.IsDirty);
        Assert.Single(log.Errors);
        File.Delete(blocker);
        settings.Flush();
        settings.FlushNow();
        Assert.False(settings.IsDirty);
        // Recovery is reported at Info level once the write goes through, which closes the single
        // error logged earlier.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message.EndsWith("written again", StringComparison.Ordinal));
        Assert.Equal(2, new Settings(settings.FilePath).GetInt("hearts"));
    }

    /// <summary>
    /// Contents for which the whole file is given up: broken or empty text, a root that is not an
    /// object, or a known section that is not an object. A bad entry inside a proper section, or an
    /// unknown section, is only skipped, as later tests show.
    /// </summary>
    public static TheoryData<byte[]> UnreadableFiles => new()
    {
        Encoding.UTF8.GetBytes("{\"ints\":{\"hearts\":5,\"lev"),
        new byte[] { 0xFF, 0xFE, 0x00, 0x89, 0x50, 0x4E, 0x47, 0x0D },
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("[1, 2, 3]"),
        Encoding.UTF8.GetBytes("\"hearts\""),
        Encoding.UTF8.GetBytes("{\"ints\":[5]}"),
        Encoding.UTF8.GetBytes("{\"strings\":\"fa\"}"),
    };

    [AllowLoggedErrors]
    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFile_IsKeptAside_AndTheStoreStartsFromDefaults(byte[] contents)
    {
        File.WriteAllBytes(file, contents);
        using var log = Log.Capture();

        var settings = Restart();

        Assert.False(settings.HasKey("hearts"));
        string aside = Assert.Single(Directory.GetFiles(folder.Root, Settings.DefaultFileName + ".corrupt-*"));
        Assert.Equal(contents, File.ReadAllBytes(aside));
        // The file was moved and not copied, so the next start finds no settings file and doesn't
        // report the same damage again.
        Assert.False(File.Exists(file));
        var line = Assert.Single(log.Errors).Message;
        Assert.Contains(file, line);
        // The error names both the original path and the new one, so a player or maintainer can
        // find the bytes that were set aside.
        Assert.Contains(aside, line);

        settings.SetInt("hearts", 4);
        settings.Flush();
        // A second capture separates this restart's messages from the earlier error. The rewritten
        // file must load with nothing above Info, and the copy set aside must be unchanged.
        using var fresh = Log.Capture();
        Assert.Equal(4, Restart().GetInt("hearts"));
        Assert.DoesNotContain(fresh.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(contents, File.ReadAllBytes(aside));
    }

    [AllowLoggedErrors]
    [Fact]
    public void UnreadableFile_SetAsideTwice_KeepsBothCopies()
    {
        File.WriteAllText(file, "first broken");
        // Building the store is enough to load the file and move it aside; the instance itself
        // isn't needed.
        _ = Restart();
        File.WriteAllText(file, "second broken");
        _ = Restart();

        // The two copies need different names, or the second would replace the first. Sorting is
        // required because the listing order of a folder is not guaranteed.
        var kept = Directory.GetFiles(folder.Root, Settings.DefaultFileName + ".corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first broken", "second broken"], kept);
    }

    [Fact]
    public void WrongTypedEntries_AreSkippedWithALogLine_AndTheRestLoads()
    {
        // Each section mixes good and bad entries: 1.5 is no integer and 1e20 is beyond the range
        // of an int, while the string "NaN" under floats is valid, as JSON has no number for it.
        const string contents = """
            {
              "ints": { "hearts": 5, "name": "five", "half": 1.5, "huge": 1e20 },
              "floats": { "music": 0.25, "sfx": "NaN", "flag": true, "nested": { "x": 1 } },
              "strings": { "language": "fa", "count": 3 },
              "bools": { "muted": true }
            }
            """;
        File.WriteAllText(file, contents);
        using var log = Log.Capture();

        var settings = Restart();

        Assert.Equal(5, settings.GetInt("hearts"));
        Assert.Equal(0.25f, settings.GetFloat("music"));
        Assert.True(float.IsNaN(settings.GetFloat("sfx")));
        Assert.Equal("fa", settings.GetString("language"));
        string[] skipped = ["name", "half", "huge", "flag", "nested", "count"];
        Assert.All(skipped, key => Assert.False(settings.HasKey(key)));
        Assert.All(skipped, key => Assert.Contains(log.Warnings, w => w.Message.Contains($"\"{key}\"")));
        Assert.False(settings.HasKey("muted"));
        Assert.Contains(log.Warnings, w => w.Message.Contains("\"bools\""));
        Assert.Empty(log.Errors);
        Assert.Empty(Directory.GetFiles(folder.Root, "*.corrupt-*"));
        // Skipping entries does not count as a change. Were the store dirty here, the next Flush
        // would rewrite the file without them though the player had changed nothing.
        Assert.False(settings.IsDirty);
        Assert.Equal(contents, File.ReadAllText(file));
    }

    [Theory]
    [InlineData("{\"ints\":{\"hearts\":5,\"level\":2.5}}", "\"ints\".\"level\"")]
    [InlineData("{\"ints\":{\"hearts\":5},\"bools\":{\"muted\":true}}", "\"bools\"")]
    [InlineData("{\"ints\":{\"hearts\":5,\"hearts\":6}}", "\"hearts\"")]
    public void PartlyReadFile_IsCopiedAsideBeforeItIsFirstWrittenOver(string contents, string named)
    {
        File.WriteAllText(file, contents);
        // Loads before the log is captured, so the warnings about skipped entries stay out of it
        // and the one line checked below is the one about the copy.
        var settings = Restart();
        // In the case with "hearts" given twice the first value, 5, is kept and the later 6 counts
        // as skipped, so such a file needs a copy too.
        Assert.Equal(5, settings.GetInt("hearts"));
        using var log = Log.Capture();

        settings.SetInt("hearts", 4);
        settings.Flush();
        // A second changed value forces a second write. The copy belongs to the first one only;
        // another made now would hold the store's own output and not the player's original.
        settings.SetInt("hearts", 3);
        settings.Flush();

        string copy = Assert.Single(Directory.GetFiles(folder.Root, Settings.DefaultFileName + ".skipped-*"));
        Assert.Equal(contents, File.ReadAllText(copy));
        if (!OperatingSystem.IsWindows())
        {
            // The copy holds the same data as the settings file, so it has to carry the private
            // file mode and not whatever the process's defaults would give it.
            Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(copy));
        }

        var line = Assert.Single(log.Warnings).Message;
        Assert.Contains(named, line);
        Assert.Contains(copy, line);
        Assert.Equal(3, Restart().GetInt("hearts"));
    }

    [Fact]
    public void WellReadFile_IsWrittenOverWithoutACopy()
    {
        File.WriteAllText(file, "{\"ints\":{\"hearts\":5}}");
        var settings = Restart();

        settings.SetInt("hearts", 4);
        settings.Flush();

        // The counterpart to the test above: a file read in full loses nothing when it is
        // replaced, so no copy may pile up beside it.
        Assert.Equal([file], Directory.GetFiles(folder.Root));
    }

    [Fact]
    public void InMemoryStore_KeepsValues_AndFlushOnlyClearsTheDirtyFlag()
    {
        // Without a path there is nothing to load or write. Flush still clears the flag, so
        // callers can treat this store like one backed by a file.
        var settings = new Settings();
        settings.SetFloat("music", 0.75f);
        settings.Flush();

        Assert.False(settings.IsDirty);
        Assert.Null(settings.FilePath);
        Assert.Equal(0.75f, settings.GetFloat("music"));
    }

    // Bytes a disk, a bad copy or a hand edit can leave: text that is not UTF-8, escapes of half a
    // character, a flipped bit in a key. Each bad entry is skipped, the rest loads, and the file is
    // copied aside once before it is written over.
    public static TheoryData<string, byte[]> DamagedEntries => new()
    {
        { "a Latin-1 byte in a value", Bytes("{\"ints\":{\"hearts\":3},\"strings\":{\"name\":\"caf", 0xE9, "\"}}") },
        { "a Latin-1 byte in a key", Bytes("{\"ints\":{\"hearts\":3,\"lev", 0xE9, "l\":2}}") },
        { "a flipped top bit in a key", Bytes("{\"ints\":{\"hearts\":3,\"", (byte)('l' | 0x80), "evel\":2}}") },
        { "half a character as a value", Bytes("{\"ints\":{\"hearts\":3},\"strings\":{\"name\":\"\\ud800\"}}") },
        { "half a character as a key", Bytes("{\"ints\":{\"hearts\":3},\"strings\":{\"\\udc00x\":\"fa\"}}") },
        { "half a character as a float's name", Bytes("{\"ints\":{\"hearts\":3},\"floats\":{\"music\":\"\\ud800\"}}") },
    };

    /// <summary>
    /// Joins the text around one raw byte, because ASCII encoding would turn any character above
    /// 127 into a question mark. For the flipped bit, 'l' is 0x6C and becomes 0xEC, which the text
    /// after it does not complete as UTF-8.
    /// </summary>
    private static byte[] Bytes(string before, byte middle, string after) =>
        [.. Encoding.ASCII.GetBytes(before), middle, .. Encoding.ASCII.GetBytes(after)];

    private static byte[] Bytes(string text) => Encoding.ASCII.GetBytes(text);

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void DamagedEntry_IsSkipped_TheRestLoads_AndTheFileIsKeptBeforeItIsWrittenOver(string what, byte[] contents)
    {
        File.WriteAllBytes(file, contents);
        using var log = Log.Capture();

        var settings = Restart();
        // Gives the store a change to write, since the copy is made at the first overwrite and not
        // at load. It also supplies "level" in the cases where the key's own bytes were damaged.
        settings.SetInt("level", 7);
        Assert.True(settings.Save(), what);

        Assert.Equal(3, settings.GetInt("hearts"));
        Assert.NotEmpty(log.Warnings);
        string copy = Assert.Single(Directory.GetFiles(folder.Root, Settings.DefaultFileName + ".skipped-*"));
        Assert.Equal(contents, File.ReadAllBytes(copy));
        using var again = Log.Capture();
        var restarted = Restart();
        Assert.Equal((3, 7), (restarted.GetInt("hearts"), restarted.GetInt("level")));
        // The rewritten file holds only what was read or set, so the damage is reported on one
        // start and not on the next.
        Assert.Empty(again.Warnings);
    }

    [AllowLoggedErrors]
    [Fact]
    public void FileLargerThanAnyTheGameWrites_IsKeptAside_WithItsOwnReason()
    {
        using (var stream = File.Create(file))
        {
            stream.Write("{\"strings\":{\"pad\":\""u8);
            // The padding alone fills MaxFileBytes and the JSON around it adds 22 bytes. The
            // content is well formed, so size is the only reason to turn it away.
            stream.Write(new byte[Settings.MaxFileBytes].AsSpan().ToArray().Select(_ => (byte)'x').ToArray());
            stream.Write("\"}}"u8);
        }

        long length = new FileInfo(file).Length;
        using var log = Log.Capture();

        var settings = Restart();

        Assert.False(settings.HasKey("pad"));
        string aside = Assert.Single(Directory.GetFiles(folder.Root, Settings.DefaultFileName + ".corrupt-*"));
        // Comparing lengths shows that the file was set aside whole and not cut to the limit.
        Assert.Equal(length, new FileInfo(aside).Length);
        Assert.Contains("more than the", Assert.Single(log.Errors).Message);
        settings.SetInt("hearts", 2);
        Assert.True(settings.Save());
    }

    // A real file of the game's, damaged at random in the ways files are damaged, loaded through the
    // real store: it never throws, and what the player had is never lost. Either the file loaded
    // clean (and is written back whole), or its bytes are kept, as they were, under another name.
    [AllowLoggedErrors]
    [Fact]
    public void RealFile_DamagedAtRandom_NeverThrows_AndItsBytesAreKept()
    {
        var original = new Settings(file);
        original.SetInt("__hearts", 4);
        original.SetInt("__current_level1", 3);
        original.SetInt("__highscore_2", 1520);
        original.SetFloat("music", 0.5f);
        original.SetFloat("__high_time_2", 41.25f);
        original.SetString("__hearts_time", "638712345678901234");
        original.SetString("local_key", "فارسی");
        Assert.True(original.Save());
        byte[] real = File.ReadAllBytes(file);
        // A fixed seed repeats the same sequence of damage on each run with the same generator, so
        // the run number and description in a failure message are enough to reproduce it.
        var random = new Random(20261224);

        for (int run = 0; run < 400; run++)
        {
            byte[] damaged = Damage(real, random, out string how);
            // Empties the folder so that the search for a kept copy and the file count below
            // concern this run alone.
            foreach (var leftover in Directory.GetFiles(folder.Root))
            {
                File.Delete(leftover);
            }

            File.WriteAllBytes(file, damaged);
            using var log = Log.Capture();

            var settings = Restart();
            // Makes the store dirty so that Flush really writes; without a write, a partly read
            // file would not yet have been copied and the check for its bytes would fail.
            settings.SetInt("probe", run);
            settings.Flush();

            bool clean = log.Entries.All(e => e.Level == LogLevel.Info);
            // Looks at every file but the settings file, since that one has just been rewritten.
            // The bytes must match exactly, whichever of the two kinds of copy was made.
            bool kept = Directory.GetFiles(folder.Root).Where(f => f != file).Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(damaged));
            Assert.True(clean || kept, $"run {run} ({how}): the damaged file is neither loaded clean nor kept aside");
            // Two files are the most allowed: the settings file and one copy, so a single damaged
            // file is not both moved aside and copied.
            Assert.True(Directory.GetFiles(folder.Root).Length <= 2, $"run {run} ({how}): more than one file set aside");
            Assert.Equal(run, Restart().GetInt("probe"));
        }
    }

    /// <summary>
    /// Works on a copy, so the sound bytes serve all 400 runs. The position lies between 0 and the
    /// last index, and the description goes into the failure message.
    /// </summary>
    private static byte[] Damage(byte[] real, Random random, out string how)
    {
        var bytes = new List<byte>(real);
        int at = random.Next(bytes.Count);
        switch (random.Next(7))
        {
            case 0:
                bytes[at] ^= (byte)(1 << random.Next(8));
                how = $"bit flip at {at}";
                break;
            case 1:
                // Keeps the first bytes up to the position. Position 0 leaves an empty file, and
                // at least one byte is lost in any case.
                bytes.RemoveRange(at, bytes.Count - at);
                how = $"truncated to {at}";
                break;
            case 2:
                // Either a lead byte on its own, or a lead byte followed by 0x28, which can't
                // continue a sequence.
                bytes.InsertRange(at, random.Next(2) == 0 ? [0xE9] : [0xC3, 0x28]);
                how = $"invalid UTF-8 at {at}";
                break;
            case 3:
                // Either one half of a pair, or two halves in the wrong order, low before high,
                // which do not form a character. Outside a string the inserted text breaks the
                // JSON itself.
                bytes.InsertRange(at, Encoding.ASCII.GetBytes(random.Next(2) == 0 ? "\\ud800" : "\\udfff\\ud800"));
                how = $"lone surrogate escape at {at}";
                break;
            case 4:
                // The search starts at the position, so its result is relative to it: with
                // position 10 and a quote 4 bytes on, the filler goes in at 15, just after the
                // quote. With no quote left it goes in at the position itself. The larger filler
                // takes the file past MaxFileBytes.
                int quote = real.AsSpan(at).IndexOf((byte)'"');
                bytes.InsertRange(quote < 0 ? at : at + quote + 1, Enumerable.Repeat((byte)'x', random.Next(2) == 0 ? 100_000 : (int)Settings.MaxFileBytes));
                how = $"huge value near {at}";
                break;
            case 5:
                int depth = random.Next(50, 2000);
                string nest = new string('[', depth) + new string(']', depth);
                int colon = real.AsSpan(at).IndexOf((byte)':');
                // Puts the nested arrays where a value should start, with a comma before the old
                // value. The depth runs from 50 to 1999, to show that a deep nest is turned away
                // without an exception escaping the store.
                bytes.InsertRange(colon < 0 ? at : at + colon + 1, Encoding.ASCII.GetBytes(nest + ","));
                how = $"nesting {depth} deep near {at}";
                break;
            default:
                for (int i = 0; i < 8; i++)
                {
                    // A position may be drawn twice, and a byte may be replaced by its own value,
                    // so up to eight bytes change. Damage that leaves the file readable is covered
                    // by the "clean" side of the check.
                    bytes[random.Next(bytes.Count)] = (byte)random.Next(256);
                }

                how = "eight random bytes";
                break;
        }

        return [.. bytes];
    }
}
