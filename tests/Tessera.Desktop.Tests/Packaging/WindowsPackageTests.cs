using System.IO.Compression;
using Xunit.Sdk;

namespace Tessera.Desktop.Tests.Packaging;

/// <summary>The Windows archive: a windowed program with the game's icon that runs for real under Wine.</summary>
[Collection(PackagingCollection.Name)]
[Trait(TestCategories.Name, TestCategories.Slow)]
public sealed class WindowsPackageTests(PublishedBuilds builds)
{
    private const string Runtime = "win-x64";

    [Fact]
    public void Executable_IsAWindowedProgram_CarryingTheGamesIcon()
    {
        var exe = new PeFile(Path.Combine(GameFolder(Unpack()), "Tessera.exe"));

        Assert.Equal(2, exe.subsystem);
        byte[] group = Assert.Single(exe.Resources(14));
        int sizes = BitConverter.ToUInt16(group, 4);
        var images = exe.Resources(3);
        Assert.Equal(7, sizes);
        Assert.Equal(sizes, images.Count);
        Assert.All(images, image => Assert.Equal(new byte[] { 137, 80, 78, 71 }, image[..4]));
    }

    // The game's own data folder, with no --data-dir, is the Windows one: %LOCALAPPDATA%\Tessera.
    [WineFact]
    public void Build_RunsUnderWine_PlaysAndKeepsItsDataInTheLocalApplicationData()
    {
        string folder = Unpack();
        string prefix = Path.Combine(folder, "wine");
        string shot = Path.Combine(folder, "shot.png");
        using var display = VirtualDisplay.Open(ownServer: true);
        Assert.NotNull(display);
        string home = Path.Combine(folder, "home");
        Directory.CreateDirectory(home);

        // A player's session: none of the test run's variables, and no debugger for Wine to wait in
        // should something crash.
        var environment = new Dictionary<string, string?>
        {
            ["PATH"] = "/usr/local/bin:/usr/bin:/bin",
            ["HOME"] = home,
            ["DISPLAY"] = display.name,
            ["WINEPREFIX"] = prefix,
            ["WINEDEBUG"] = "-all",
            ["WINEDLLOVERRIDES"] = "winedbg.exe=d",
            ["ALSOFT_DRIVERS"] = "null",
            // Wine does not give the runtime's double-mapped code pages; without this it fails in a finalizer.
            ["DOTNET_EnableWriteXorExecute"] = "0",
        };
        string server = WineFactAttribute.Server ?? "wineserver";
        try
        {
            // A player's Wine is set up before the game first runs: the prefix is made, and its
            // start-up programs have finished, so none of them races the game.
            Programs.Run(WineFactAttribute.Wine!, ["wineboot", "--init"], TimeSpan.FromMinutes(3), environment, cleanEnvironment: true);
            Programs.Run(server, ["-w"], TimeSpan.FromMinutes(3), environment, cleanEnvironment: true);

            var (exitCode, output, errors) = Programs.Run(
                WineFactAttribute.Wine!,
                [Path.Combine(GameFolder(folder), "Tessera.exe"), "--frames", "240", "--autoplay", "--seed", "3", "--screenshot", @"Z:" + shot.Replace('/', '\\')],
                TimeSpan.FromMinutes(5),
                environment,
                cleanEnvironment: true);

            Assert.True(exitCode == 0, $"Exit code {exitCode}:\n{output}\n{errors}");
            PngImage.Load(shot).AssertLooksRendered();
            string users = Path.Combine(prefix, "drive_c", "users");
            string log = Assert.Single(Directory.GetFiles(users, "tessera.log", SearchOption.AllDirectories));
            Assert.Equal(Path.Combine("AppData", "Local", "Tessera", "tessera.log"), string.Join(Path.DirectorySeparatorChar, Path.GetRelativePath(users, log).Split(Path.DirectorySeparatorChar)[1..]));
            Assert.Matches(@"autoplay: [1-9][0-9]* plays", File.ReadAllText(log));
        }
        finally
        {
            // The prefix's server outlives the game by a few seconds; it goes with the prefix.
            Programs.Run(server, ["-k"], TimeSpan.FromMinutes(1), environment, cleanEnvironment: true);
        }
    }

    private static string GameFolder(string unpacked) => Assert.Single(Directory.GetDirectories(unpacked, "tessera-*"));

    private string Unpack()
    {
        string into = builds.NewFolder("windows");
        ZipFile.ExtractToDirectory(builds.Archive(Runtime), into);
        return into;
    }
}

/// <summary>A test that runs the Windows build in a window: skipped where Wine or a display is missing.</summary>
[TraitDiscoverer(DisplayCategoryDiscoverer.TypeName, DisplayCategoryDiscoverer.AssemblyName)]
public sealed class WineFactAttribute : FactAttribute, ITraitAttribute
{
    public WineFactAttribute()
    {
        if (Wine == null)
        {
            Skip = "Wine is not installed (Debian: wine64).";
        }
        else if (DesktopProcess.noDisplayReason is { } reason)
        {
            Skip = reason;
        }
    }

    /// <summary>The 64-bit Wine loader, where installed.</summary>
    public static string? Wine => Programs.Find("wine64") ?? Programs.Find("/usr/lib/wine/wine64") ?? Programs.Find("wine");

    /// <summary>Wine's server, which the test stops when done.</summary>
    public static string? Server => Programs.Find("wineserver") ?? Programs.Find("/usr/lib/wine/wineserver64");
}
