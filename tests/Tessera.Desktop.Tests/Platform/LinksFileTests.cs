/*
 * Checks how LinksFile.Read turns the links file into a GameLinks: entries in the file win,
 * entries left out keep their defaults, and a file that cannot be used gives the defaults with one
 * warning. Most tests put a file into a temporary folder, start a log capture, read, and compare
 * the result with GameLinks.Defaults for the same folder. The capture has to start before the
 * read, or its warnings would be missed.
 */
using Tessera.Desktop.Platform;
using Tessera.Engine.Core;
using Tessera.Game;
using Store = Tessera.Game.LanguageManager._Rating;

namespace Tessera.Desktop.Tests.Platform;

public sealed class LinksFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessera-links-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Tuples compare by value, so two results match when they hold the same stores and addresses
    /// in the same order.
    /// </summary>
    private static IEnumerable<(Store, string)> Pages(GameLinks links) => links.ratings.Select(r => (r.build, r.url));

    private string Write(string text)
    {
        string path = Path.Combine(folder, LinksFile.FileName);
        File.WriteAllText(path, text);
        return path;
    }

    // What ships is what the game runs with when nobody edits it: the built-in links, the shipped page.
    [Fact]
    public void Read_ShippedFile_GivesNoStoreTheRatingPagesAndTheShippedPrivacyPage_WithoutAWarning()
    {
        // The shipped links file and privacy page lie beside the test assembly, so this test reads
        // from there and not from the temporary folder.
        string game = AppContext.BaseDirectory;
        using var log = Log.Capture();

        var links = LinksFile.Read(Path.Combine(game, LinksFile.FileName), game);

        Assert.Empty(log.Warnings);
        var defaults = GameLinks.Defaults(game);
        // A desktop build names no store until its packager does, so it has no rating page to open.
        Assert.Equal(Store.None, links.store);
        Assert.Equal(Pages(defaults), Pages(links));
        Assert.Null(links.storeRating);
        Assert.Equal(new Uri(Path.Combine(game, "privacy", "privacy.html")).AbsoluteUri, links.privacyPolicyUrl);
        // The address is turned back into a path, because a well-formed address alone would not
        // show that the page exists.
        Assert.True(File.Exists(new Uri(links.privacyPolicyUrl).LocalPath), "the privacy page is not shipped");
    }

    [Fact]
    public void Read_EditedFile_TakesWhatItGives_AndTheDefaultsForWhatItLeavesOut()
    {
        // The text holds a comment and a trailing comma, which strict JSON forbids; the empty
        // warning list below shows that the reader accepts both.
        string path = Write("""
            {
              // a build for the Iranian store, with the policy on the web
              "privacyPolicyUrl": "https://tessera.example/privacy",
              "store": "Bazaar",
            }
            """);
        using var log = Log.Capture();

        var links = LinksFile.Read(path, folder);

        Assert.Empty(log.Warnings);
        Assert.Equal("https://tessera.example/privacy", links.privacyPolicyUrl);
        Assert.Equal(Store.Bazaar, links.store);
        Assert.Equal(Pages(GameLinks.Defaults(folder)), Pages(links));
        // The file gives no ratings, so this page comes from the built-in list, picked by the
        // store the file names.
        Assert.Equal("https://cafebazaar.ir/app/io.tessera.game", links.storeRating?.url);
    }

    [Fact]
    public void Read_OwnRatingPages_ReplaceTheBuiltInList()
    {
        string path = Write("""{ "store": "AppStore", "ratings": [ { "store": "AppStore", "url": "https://apps.apple.com/app/id42" } ] }""");

        var links = LinksFile.Read(path, folder);

        // The list is replaced, not merged: one entry in the file leaves exactly one page.
        Assert.Equal([(Store.AppStore, "https://apps.apple.com/app/id42")], Pages(links));
    }

    // Each broken file falls back to the built-in links whole, with one warning that names the file and says what is wrong.
    [Theory]
    [InlineData(null, "missing")]
    [InlineData("", "not valid JSON")]
    [InlineData("{ \"store\": \"GooglePlay\" ", "not valid JSON")]
    [InlineData("[]", "a list where an object")]
    [InlineData("{ \"store\": \"Steam\" }", "\"store\" is \"Steam\", not one of the stores")]
    [InlineData("{ \"store\": 2 }", "\"store\" is a number")]
    [InlineData("{ \"privacyPolicyUrl\": 7 }", "\"privacyPolicyUrl\" is a number")]
    [InlineData("{ \"privacyPolicyUrl\": \"privacy.html\" }", "not an absolute http, https or file address")]
    [InlineData("{ \"ratings\": { \"store\": \"Bazaar\" } }", "\"ratings\" is an object, not a list")]
    [InlineData("{ \"ratings\": [ \"https://cafebazaar.ir\" ] }", "\"ratings[0]\" is a text")]
    [InlineData("{ \"ratings\": [ { \"store\": \"Bazaar\" } ] }", "\"ratings[0]\" needs both a store and a url")]
    [InlineData("{ \"ratings\": [ { \"store\": \"Bazaar\", \"url\": \"javascript:alert(1)\" } ] }", "\"ratings[0].url\" is \"javascript:alert(1)\"")]
    [InlineData("{ \"ratings\": [ { \"store\": \"Bazaar\", \"url\": \"file:///etc/passwd\" } ] }", "not an absolute http or https address")]
    [InlineData("{ \"privacyUrl\": \"https://tessera.example\" }", "unknown entry \"privacyUrl\"")]
    public void Read_BrokenFile_GivesTheDefaults_AndOneWarningNamingFileAndProblem(string? text, string problem)
    {
        // A null text means the file is never written, which is the "missing" case.
        string path = text == null ? Path.Combine(folder, LinksFile.FileName) : Write(text);
        using var log = Log.Capture();

        var links = LinksFile.Read(path, folder);

        var warning = Assert.Single(log.Warnings).Message;
        Assert.Contains(path, warning);
        // The problem is a fragment of the message and tells similar rules apart: a file address
        // is allowed for the privacy policy, but in a rating it gives "not an absolute http or
        // https address".
        Assert.Contains(problem, warning);
        var defaults = GameLinks.Defaults(folder);
        Assert.Equal(defaults.privacyPolicyUrl, links.privacyPolicyUrl);
        Assert.Equal(defaults.store, links.store);
        Assert.Equal(Pages(defaults), Pages(links));
    }

    // A packager's mistake or a prank: neither may hold the start up, nor fill the memory.
    [Theory]
    [InlineData("pipe", "named pipe")]
    [InlineData("huge", "more than the")]
    public async Task Read_PipeOrHugeFile_GivesTheDefaultsAtOnce_WithAWarning(string kind, string problem)
    {
        string path = Path.Combine(folder, LinksFile.FileName);
        if (kind == "pipe")
        {
            // Opening a named pipe for reading normally blocks until something opens it for
            // writing, and nothing here ever does, so a plain read would wait forever.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
            mkfifo.WaitForExit();
        }
        else
        {
            // The text is well-formed JSON with a store name of 2,097,152 characters. An unknown
            // store would be refused as well, so the expected "more than the" shows that the size
            // was the reason.
            File.WriteAllText(path, "{ \"store\": \"" + new string('x', 2 * 1024 * 1024) + "\" }");
        }

        // The read runs in a task so that the test can stop waiting for it. ToList takes the
        // warnings out before the capture is disposed at the end of the task.
        var read = Task.Run(() =>
        {
            using var log = Log.Capture();
            return (links: LinksFile.Read(path, folder), warnings: log.Warnings.ToList());
        });

        // WhenAny returns whichever task ends first; if that is the ten-second delay, the
        // comparison is false and the test fails instead of hanging the whole run.
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))) == read, $"reading a {kind} hangs");
        // The task has already finished here, so this await only unpacks its result or rethrows
        // what the read threw.
        var (links, warnings) = await read;
        Assert.Contains(problem, Assert.Single(warnings).Message);
        Assert.Equal(GameLinks.Defaults(folder).store, links.store);
    }

    /// <summary>
    /// Here the path exists but cannot be opened as a file, which has its own message, apart from
    /// the "missing" one.
    /// </summary>
    [Fact]
    public void Read_UnreadableFile_GivesTheDefaultsWithAWarning()
    {
        // A folder where the file should be cannot be read as one, even by root.
        string path = Path.Combine(folder, LinksFile.FileName);
        Directory.CreateDirectory(path);
        using var log = Log.Capture();

        var links = LinksFile.Read(path, folder);

        Assert.Contains("cannot be read", Assert.Single(log.Warnings).Message);
        Assert.Equal(Store.None, links.store);
    }
}
