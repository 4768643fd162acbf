using System.Text;
using System.Text.Json;
using Tessera.Engine.Core;
using Tessera.Engine.Storage;

namespace Tessera.Engine.Tests.Storage;

public sealed class SettingsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string file;

    public SettingsTests()
    {
        file = folder.PathOf(Settings.DefaultFileName);
    }

    public void Dispose() => folder.Dispose();

    private Settings Restart() => new(file);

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

        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Theory]
    [InlineData("")]
    [InlineData("بازیکن شماره یک")]
    [InlineData("say \"hi\" \\ then\nleave")]
    [InlineData("🧩 </script> \u0000 end")]
    public void String_SurvivesRestart(string value)
    {
        Assert.Equal(value, SavedAndRestarted(s => s.SetString("name", value)).GetString("name", "missing"));
    }

    [Fact]
    public void Key_HoldsOneTypeAtATime_AndOtherTypesReadAsDefaults()
    {
        var reloaded = SavedAndRestarted(s =>
        {
            s.SetInt("best", 7);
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
        Assert.True(settings.IsDirty);
        settings.Flush();
        var reloaded = Restart();
        Assert.False(reloaded.HasKey("b"));
        Assert.Equal(1, reloaded.GetInt("a"));
        Assert.Equal("3", reloaded.GetString("c"));

        reloaded.DeleteAll();
        reloaded.Flush();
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

        using var document = JsonDocument.Parse(File.ReadAllBytes(file));
        var root = document.RootElement;
        Assert.Equal(5, root.GetProperty("ints").GetProperty("hearts").GetInt32());
        Assert.Equal(0.5f, root.GetProperty("floats").GetProperty("music").GetSingle());
        Assert.Equal("fa", root.GetProperty("strings").GetProperty("language").GetString());
    }

    [Fact]
    public void HandEditedFile_WithAByteOrderMark_Loads()
    {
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
        Assert.Equal([file], Directory.GetFiles(folder.Root));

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
        string blocker = folder.PathOf("data");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var settings = new Settings(Path.Combine(blocker, Settings.DefaultFileName));
        settings.SetInt("hearts", 2);
        using var log = Log.Capture();

        settings.Flush();
        settings.Flush();

        Assert.True(settings.IsDirty);
        Assert.Single(log.Errors);
        Assert.Empty(log.Warnings);
        File.Delete(blocker);
        settings.Flush();
        Assert.False(settings.IsDirty);
        Assert.Equal(2, new Settings(settings.FilePath).GetInt("hearts"));
    }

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
        Assert.False(File.Exists(file));
        var line = Assert.Single(log.Errors).Message;
        Assert.Contains(file, line);
        Assert.Contains(aside, line);

        settings.SetInt("hearts", 4);
        settings.Flush();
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
        _ = Restart();
        File.WriteAllText(file, "second broken");
        _ = Restart();

        var kept = Directory.GetFiles(folder.Root, Settings.DefaultFileName + ".corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first broken", "second broken"], kept);
    }

    [Fact]
    public void WrongTypedEntries_AreSkippedWithALogLine_AndTheRestLoads()
    {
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
        var settings = Restart();
        Assert.Equal(5, settings.GetInt("hearts"));
        using var log = Log.Capture();

        settings.SetInt("hearts", 4);
        settings.Flush();
        settings.SetInt("hearts", 3);
        settings.Flush();

        string copy = Assert.Single(Directory.GetFiles(folder.Root, Settings.DefaultFileName + ".skipped-*"));
        Assert.Equal(contents, File.ReadAllText(copy));
        if (!OperatingSystem.IsWindows())
        {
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

        Assert.Equal([file], Directory.GetFiles(folder.Root));
    }

    [Fact]
    public void InMemoryStore_KeepsValues_AndFlushOnlyClearsTheDirtyFlag()
    {
        var settings = new Settings();
        settings.SetFloat("music", 0.75f);
        settings.Flush();

        Assert.False(settings.IsDirty);
        Assert.Null(settings.FilePath);
        Assert.Equal(0.75f, settings.GetFloat("music"));
    }
}
