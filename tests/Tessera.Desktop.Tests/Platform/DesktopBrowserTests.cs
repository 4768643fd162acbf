using System.Diagnostics;
using System.Runtime.Versioning;
using Tessera.Desktop.Platform;
using Tessera.Engine.Core;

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
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{received}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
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

    /// <summary>
    /// The game's folder, for the one file use (showing the game's own files): a page, a page in a
    /// folder, a page with a name a shell would run, a link to the page, and links that lead out of
    /// it to a folder beside it; a folder whose name starts like the game's lies beside it too.
    /// </summary>
    private string GameFolder()
    {
        string game = Directory.CreateDirectory(Path.Combine(folder, "game")).FullName;
        Directory.CreateDirectory(Path.Combine(game, "docs"));
        File.WriteAllText(Path.Combine(game, "privacy.html"), "policy");
        File.WriteAllText(Path.Combine(game, "docs", "help.html"), "help");
        File.WriteAllText(Path.Combine(game, "a b;$(touch pwned)'q\".html"), "odd name");
        File.CreateSymbolicLink(Path.Combine(game, "policy-link.html"), Path.Combine(game, "privacy.html"));
        string outside = Directory.CreateDirectory(Path.Combine(folder, "outside")).FullName;
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "not the game's");
        Directory.CreateSymbolicLink(Path.Combine(game, "outside-link"), outside);
        File.CreateSymbolicLink(Path.Combine(game, "secret-link.txt"), Path.Combine(outside, "secret.txt"));
        File.CreateSymbolicLink(Path.Combine(game, "relative-link.txt"), "../outside/secret.txt");
        Directory.CreateDirectory(Path.Combine(folder, "game-other"));
        File.WriteAllText(Path.Combine(folder, "game-other", "file.txt"), "beside the game");
        return game;
    }

    // {game} stands for the game's folder; the opener gets the file's address, links followed.
    [Theory]
    [InlineData("file://{game}/privacy.html", "{game}/privacy.html")]
    [InlineData("file://{game}/docs/help.html", "{game}/docs/help.html")]
    [InlineData("file://{game}", "{game}")]
    [InlineData("file://{game}/docs/../privacy.html", "{game}/privacy.html")]
    [InlineData("file://{game}/policy-link.html", "{game}/privacy.html")]
    [InlineData("file://{game}/a b;$(touch pwned)'q\".html", "{game}/a b;$(touch pwned)'q\".html")]
    public void Open_FileOfTheGame_ReachesTheOpenerAsOneArgument(string address, string path)
    {
        string game = GameFolder();

        string[] lines = RunOpener(new DesktopBrowser(fileFolder: game, opener: opener), address.Replace("{game}", game, StringComparison.Ordinal));

        Assert.Equal(["1", new Uri(path.Replace("{game}", game, StringComparison.Ordinal)).AbsoluteUri], lines);
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
    }

    [Theory]
    [InlineData("file://{game}/missing.html")]
    [InlineData("file://{game}/../outside/secret.txt")]
    [InlineData("file://{game}/outside-link/secret.txt")]
    [InlineData("file://{game}/secret-link.txt")]
    [InlineData("file://{game}/relative-link.txt")]
    [InlineData("file://{game}-other/file.txt")]
    [InlineData("file:///etc/passwd")]
    [InlineData("file://server/share/privacy.html")]
    public void Open_FileOutsideTheGame_IsRefusedWithALogLine_AndNothingStarts(string address)
    {
        string game = GameFolder();
        using var log = Log.Capture();

        bool opened = new DesktopBrowser(fileFolder: game, opener: opener).Open(address.Replace("{game}", game, StringComparison.Ordinal));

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
