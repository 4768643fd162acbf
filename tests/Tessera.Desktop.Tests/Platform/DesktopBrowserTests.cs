using System.Diagnostics;
using System.Runtime.Versioning;
using Tessera.Desktop.Platform;
using Tessera.Engine.Core;
using Tessera.Game;

namespace Tessera.Desktop.Tests.Platform;

// The stand-in opener is a shell script.
[UnsupportedOSPlatform("windows")]
public sealed class DesktopBrowserTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessera-browser-").FullName;
    private readonly string opener;
    private readonly string received;

    // A stand-in for xdg-open that writes its argument count and then each argument on a line.
    public DesktopBrowserTests()
    {
        opener = Path.Combine(folder, "xdg-open");
        received = Path.Combine(folder, "received.txt");
        string text = Path.Combine(folder, "xdg-open.txt");
        File.WriteAllText(text, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{received}'\n");

        // The script is copied into place by a process of its own: a file this process wrote could
        // still be open in a child that another test forked meanwhile, and starting it would then
        // fail with "Text file busy".
        using var copy = Process.Start("install", ["-m", "700", text, opener]);
        copy.WaitForExit();
        Assert.Equal(0, copy.ExitCode);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string[] RunOpener(DesktopBrowser browser, string address)
    {
        Assert.True(browser.TryLaunch(address, out var started));
        using Process process = Assert.IsType<Process>(started);
        Assert.True(process.WaitForExit(10_000), "the opener did not finish");
        return File.ReadAllLines(received);
    }

    // A shell line would split the last address at ';' and run the substitution; one argument proves it was not one.
    [Theory]
    [InlineData("https://example.com/levels?id=3&tag=a b", "https://example.com/levels?id=3&tag=a%20b")]
    [InlineData("HTTP://Example.COM", "http://example.com/")]
    [InlineData("https://example.com/$(touch pwned);ls 'x' \"y\"", "https://example.com/$(touch%20pwned);ls%20'x'%20%22y%22")]
    public void Open_WebAddress_ReachesTheOpenerAsOneArgument(string address, string expected)
    {
        string[] lines = RunOpener(new DesktopBrowser(opener: opener), address);

        Assert.Equal(["1", expected], lines);
    }

    // The game's folder as shipped, with links a packager (or anyone) might leave in it, and files
    // beside it that must stay out of reach: one in a folder whose name starts like the game's.
    private string GameFolder()
    {
        string game = Path.Combine(folder, "game");
        Directory.CreateDirectory(Path.Combine(game, "privacy"));
        Directory.CreateDirectory(Path.Combine(folder, "game-other"));
        File.WriteAllText(Path.Combine(game, "privacy", "privacy.html"), "policy");
        File.WriteAllText(Path.Combine(game, "privacy", "read me.html"), "notes");
        File.WriteAllText(Path.Combine(game, "privacy", "shell;$(touch pwned)'q\".html"), "a name a shell would run");
        File.WriteAllText(Path.Combine(game, "links.json"), "{}");
        File.WriteAllText(Path.Combine(folder, "outside.html"), "not the game's");
        File.WriteAllText(Path.Combine(folder, "game-other", "secret.html"), "not the game's");
        File.CreateSymbolicLink(Path.Combine(game, "policy.html"), Path.Combine("privacy", "privacy.html"));
        File.CreateSymbolicLink(Path.Combine(game, "escape.html"), Path.Combine("..", "outside.html"));
        Directory.CreateSymbolicLink(Path.Combine(game, "up"), folder);
        File.CreateSymbolicLink(Path.Combine(game, "loop.html"), Path.Combine(game, "loop.html"));
        return game;
    }

    // Addresses are relative to the test folder; what the opener gets is the file's real address.
    [Theory]
    [InlineData("game/privacy/privacy.html", "game/privacy/privacy.html")]
    [InlineData("game/privacy/privacy.html#fa", "game/privacy/privacy.html#fa")]
    [InlineData("game/privacy/read%20me.html", "game/privacy/read%20me.html")]
    [InlineData("game/privacy/shell;$(touch%20pwned)'q%22.html", "game/privacy/shell;$(touch%20pwned)'q%22.html")]
    [InlineData("game/privacy/../links.json", "game/links.json")]
    [InlineData("game/./privacy//privacy.html", "game/privacy/privacy.html")]
    [InlineData("game/policy.html", "game/privacy/privacy.html")]
    [InlineData("game/up/game/links.json", "game/links.json")]
    public void Open_FileOfTheGame_ReachesTheOpenerByItsRealAddress(string address, string expected)
    {
        var browser = new DesktopBrowser(gameFolder: GameFolder(), opener: opener);

        string[] lines = RunOpener(browser, new Uri(folder + "/").AbsoluteUri + address);

        Assert.Equal(["1", new Uri(folder + "/").AbsoluteUri + expected], lines);
    }

    // The address the game uses unless the links file names another: the page the game ships.
    [Fact]
    public void Open_ShippedPrivacyPage_AtItsDefaultAddress_Passes()
    {
        string page = Path.Combine(AppContext.BaseDirectory, "privacy", "privacy.html");

        string[] lines = RunOpener(new DesktopBrowser(opener: opener), GameLinks.Defaults(AppContext.BaseDirectory).privacyPolicyUrl);

        Assert.Equal(["1", new Uri(RealPaths.Resolve(page)!).AbsoluteUri], lines);
    }

    [Theory]
    [InlineData("outside.html")]
    [InlineData("game/../outside.html")]
    [InlineData("game/privacy/../../outside.html")]
    [InlineData("game/..%2Foutside.html")]
    [InlineData("game/%2E%2E/outside.html")]
    [InlineData("game-other/secret.html")]
    [InlineData("game/escape.html")]
    [InlineData("game/up/outside.html")]
    [InlineData("game/up/game-other/secret.html")]
    [InlineData("game/loop.html")]
    [InlineData("game/missing.html")]
    [InlineData("game")]
    [InlineData("game/privacy")]
    public void Open_FileOutsideTheGame_IsRefusedWithALogLine(string address)
    {
        var browser = new DesktopBrowser(gameFolder: GameFolder(), opener: opener);
        using var log = Log.Capture();

        bool opened = browser.Open(new Uri(folder + "/").AbsoluteUri + address);

        Assert.False(opened);
        Assert.Contains(log.Warnings, w => w.Message.Contains("refused") && w.Message.Contains("game's own files"));
        Assert.False(File.Exists(received));
    }

    // The game's own addresses name no host; one that does could reach a share on another machine.
    [Theory]
    [InlineData("fileserver")]
    [InlineData("localhost")]
    public void Open_FileWithAHost_IsRefused(string host)
    {
        var browser = new DesktopBrowser(gameFolder: GameFolder(), opener: opener);
        using var log = Log.Capture();

        bool opened = browser.Open($"file://{host}" + Path.Combine(folder, "game", "links.json"));

        Assert.False(opened);
        Assert.Contains(log.Warnings, w => w.Message.Contains("refused"));
        Assert.False(File.Exists(received));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/level.bin")]
    [InlineData("mailto:player@example.com")]
    [InlineData("; rm -rf /")]
    [InlineData("docs/privacy.html")]
    [InlineData("")]
    [InlineData("file:///home/player")]
    [InlineData("/etc/passwd")]
    public void Open_AnythingElse_IsRefusedWithALogLine_AndNothingStarts(string address)
    {
        using var log = Log.Capture();

        bool opened = new DesktopBrowser(opener: opener).Open(address);

        Assert.False(opened);
        Assert.Contains(log.Warnings, w => w.Message.Contains("refused"));
        Assert.False(File.Exists(received));
    }

    [AllowLoggedErrors]
    [Fact]
    public void Open_WithoutAnOpener_ReturnsFalseWithAnError()
    {
        using var log = Log.Capture();

        bool opened = new DesktopBrowser(opener: Path.Combine(folder, "missing", "xdg-open")).Open("https://example.com/");

        Assert.False(opened);
        Assert.Contains("could not start", Assert.Single(log.Errors).Message);
    }
}
