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

    [Fact]
    public void Open_FileAddress_PassesOnlyWhenAllowed()
    {
        string[] lines = RunOpener(new DesktopBrowser(allowFile: true, opener: opener), "file:///tmp/saved games");

        Assert.Equal(["1", "file:///tmp/saved%20games"], lines);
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
