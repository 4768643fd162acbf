/*
 * Checks the linux-x64 archive by running the game from it, reading its contents, validating its
 * desktop data, and installing and uninstalling it. Each test calls Unpack for a copy of its own
 * and finds the game inside with GameFolder. The archive comes from the PublishedBuilds that the
 * collection shares, so a test may change its copy but must leave the archive alone. Outside
 * programs go through Programs, and DesktopExec reads the installed menu entry back as a launcher
 * would.
 */
using System.Text.Json;

namespace Tessera.Desktop.Tests.Packaging;

/// <summary>The Linux archive as a player and a packager meet it.</summary>
[Collection(PackagingCollection.Name)]
[Trait(TestCategories.Name, TestCategories.Slow)]
public sealed class LinuxPackageTests(PublishedBuilds builds)
{
    private const string Runtime = "linux-x64";
    private const string AppId = "org.tessera.Tessera";
    /// <summary>
    /// The limit for one started process, not for a whole test; the publish behind builds.Archive
    /// has its own.
    /// </summary>
    private static readonly TimeSpan Minutes = TimeSpan.FromMinutes(3);

    // A player's machine: no SDK on PATH, no DOTNET_* or any other variable but the display and a home.
    [DisplayFact]
    public void Unpacked_InAnEmptyFolder_ShowsTheMenuAndPlays_WithOnlyADisplayAndAHome()
    {
        string player = Unpack();
        string home = Path.Combine(player, "home");
        Directory.CreateDirectory(home);
        string game = Path.Combine(GameFolder(player), "Tessera");
        using var display = VirtualDisplay.Open(ownServer: true);
        Assert.NotNull(display);
        // With cleanEnvironment these two are all the variables the game gets. No XDG_DATA_HOME
        // can reach it, so its log has to land under .local/share in this home, where it is read
        // below.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.name, ["HOME"] = home };
        string menu = Path.Combine(player, "menu.png");

        // The working directory is the folder above the game's, so a file the game looked up
        // relative to the current directory would not be found.
        var (exitCode, output, errors) = Programs.Run(game, ["--frames", "60", "--screenshot", menu], Minutes, environment, cleanEnvironment: true, player);
        Assert.True(exitCode == 0, $"The menu run exited {exitCode}:\n{output}\n{errors}");
        Assert.Contains("startup: first menu frame after", output, StringComparison.Ordinal);
        // An exit code of 0 does not show that anything was drawn; the picture does.
        PngImage.Load(menu).AssertLooksRendered();

        (exitCode, output, errors) = Programs.Run(game, ["--frames", "400", "--autoplay", "--seed", "3"], Minutes, environment, cleanEnvironment: true, player);
        Assert.True(exitCode == 0, $"The play exited {exitCode}:\n{output}\n{errors}");
        Assert.Contains("frames: 400", output, StringComparison.Ordinal);
        string log = File.ReadAllText(Path.Combine(home, ".local", "share", "tessera", "tessera.log"));
        // The first digit must be 1 to 9: "autoplay: 12 plays" passes, while "autoplay: 0 plays"
        // fails a game that ran its 400 frames without a move.
        Assert.Matches(@"autoplay: [1-9][0-9]* plays", log);
        Assert.DoesNotContain("[Error]", log, StringComparison.Ordinal);
    }

    // Everything the game loads beside itself, the licences of all that is bundled, the desktop files.
    [Fact]
    public void Archive_HoldsTheGame_ItsFiles_AndALicenceForEveryBundledLibrary()
    {
        string game = GameFolder(Unpack());

        // The execute bit for users who are neither the owner nor in the group, as when one user
        // unpacks the game for others. For an ordinary user tar takes the umask off the archived
        // modes, so a umask of 077 fails here too.
        Assert.True(File.GetUnixFileMode(Path.Combine(game, "Tessera")).HasFlag(UnixFileMode.OtherExecute), "The game cannot be run by every user.");
        Assert.True(File.GetUnixFileMode(Path.Combine(game, "install.sh")).HasFlag(UnixFileMode.UserExecute));
        foreach (string file in new[] { "fonts/OFL.txt", "fonts/Vazirmatn-Bold.ttf", "privacy/privacy.html", "Tessera.dll", "libSDL2-2.0.so.0", "libopenal.so" })
        {
            Assert.True(File.Exists(Path.Combine(game, file)), $"{file} is not in the archive.");
        }

        Assert.False(File.Exists(Path.Combine(game, "Tessera.xml")), "Documentation files are for developers.");
        using (var links = JsonDocument.Parse(File.ReadAllText(Path.Combine(game, "links.json"))))
        {
            Assert.Equal("None", links.RootElement.GetProperty("store").GetString());
        }

        string licences = File.ReadAllText(Path.Combine(game, "LICENSES"));
        // Looks at the top folder only. The name is searched for ".so" anywhere because versioned
        // libraries such as libSDL2-2.0.so.0 do not end in it. A newly bundled library fails here
        // until LICENSES contains its exact file name.
        var unlisted = Directory.GetFiles(game)
            .Select(Path.GetFileName)
            .Where(name => name!.EndsWith(".dll", StringComparison.Ordinal) || name.Contains(".so", StringComparison.Ordinal))
            .Where(name => !IsRuntimeFile(name!) && !name!.StartsWith("Tessera", StringComparison.Ordinal))
            .Where(name => !licences.Contains(name!, StringComparison.Ordinal))
            .ToList();
        Assert.True(unlisted.Count == 0, $"LICENSES does not list: {string.Join(", ", unlisted)}");
        // The newest release the software centres show is the one in the archive.
        string version = Path.GetFileName(game)["tessera-".Length..^$"-{Runtime}".Length];
        // First() is the topmost release in the file, so a new one has to go above the older ones.
        // For a folder named tessera-1.2.0-linux-x64 it must carry the version 1.2.0.
        var metainfo = System.Xml.Linq.XDocument.Load(Path.Combine(game, "share", "metainfo", $"{AppId}.metainfo.xml"));
        Assert.Equal(version, metainfo.Root!.Element("releases")!.Elements("release").First().Attribute("version")!.Value);
        foreach (int size in new[] { 16, 32, 48, 128, 256, 512 })
        {
            var icon = PngImage.Load(Path.Combine(game, "share", "icons", "hicolor", $"{size}x{size}", "apps", $"{AppId}.png"));
            Assert.Equal((size, size), (icon.width, icon.height));
        }
    }

    [Fact]
    public void DesktopEntryAndAppStreamData_PassTheirValidators()
    {
        string share = Path.Combine(GameFolder(Unpack()), "share");

        Programs.RunOrFail(Tool("desktop-file-validate", "desktop-file-utils"), [Path.Combine(share, "applications", $"{AppId}.desktop")], Minutes);
        // With --no-net the validator leaves the links in the data alone, so the result does not
        // depend on a connection.
        Programs.RunOrFail(Tool("appstreamcli", "appstream"), ["validate", "--no-net", Path.Combine(share, "metainfo", $"{AppId}.metainfo.xml")], Minutes);
    }

    // Installed under a prefix whose name a shell or a launcher would split, the menu entry still
    // names the game as one argument; the uninstall takes out what the install put in, and only that.
    [Fact]
    public void Install_IntoAPrefix_IsValidAndRuns_AndUninstallTakesOutExactlyWhatItPutIn()
    {
        string game = GameFolder(Unpack());
        // Each odd character needs its own care in an Exec key: the spaces need quotes, the inner
        // quotes and the $ need backslashes, and the % is doubled, so "100%" is written "100%%".
        // Unquoted, the path would break after "my".
        string prefix = Path.Combine(builds.NewFolder("prefix"), "my \"games\" $HOME 100%");
        // Another program's entry, in a folder the installer writes to as well; it is there before
        // the install and must be all that is left after the uninstall.
        string theirs = Path.Combine(prefix, "share", "applications", "someone-else.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(theirs)!);
        File.WriteAllText(theirs, "[Desktop Entry]\n");

        Programs.RunOrFail(Path.Combine(game, "install.sh"), ["--prefix", prefix], Minutes);

        string entry = Path.Combine(prefix, "share", "applications", $"{AppId}.desktop");
        Programs.RunOrFail(Tool("desktop-file-validate", "desktop-file-utils"), [entry], Minutes);
        // Single also fails on a second Exec line, as an entry with extra actions would have.
        string exec = File.ReadAllLines(entry).Single(line => line.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        // Fails if the path is split, and equally if the entry passes the game any further
        // argument.
        Assert.Equal(Path.Combine(prefix, "lib", "tessera", "Tessera"), DesktopExec.Arguments(exec).Single());
        Assert.True(File.Exists(Path.Combine(prefix, "share", "icons", "hicolor", "256x256", "apps", $"{AppId}.png")));
        Assert.True(File.Exists(Path.Combine(prefix, "share", "metainfo", $"{AppId}.metainfo.xml")));
        Assert.Contains("--screenshot FILE", Programs.RunOrFail(Path.Combine(prefix, "bin", "tessera"), ["--help"], Minutes), StringComparison.Ordinal);

        // From the installed copy, which knows its own prefix.
        Programs.RunOrFail(Path.Combine(prefix, "lib", "tessera", "install.sh"), ["--uninstall"], Minutes);

        // Keeps files and links and drops plain folders, so empty folders may stay behind. A link
        // to a folder counts as a folder for Directory.Exists, hence the LinkTarget test that
        // keeps it in the list.
        var left = Directory.GetFileSystemEntries(prefix, "*", SearchOption.AllDirectories)
            .Where(path => !Directory.Exists(path) || new DirectoryInfo(path).LinkTarget != null)
            .ToList();
        Assert.True(left.SequenceEqual([theirs]), $"Left behind: {string.Join(", ", left)}");
        // Asked separately because the list above leaves out folders; the script that just ran was
        // in this one.
        Assert.False(Directory.Exists(Path.Combine(prefix, "lib", "tessera")));
    }

    /// <summary>
    /// Files of the .NET runtime, told by name, which the licence check passes over: libclrjit.so
    /// matches "libclr", while libopenal.so matches nothing and must be listed.
    /// </summary>
    private static bool IsRuntimeFile(string name) =>
        name.StartsWith("System.", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal)
        || name.StartsWith("libSystem.", StringComparison.Ordinal) || name is "mscorlib.dll" or "netstandard.dll" or "WindowsBase.dll"
        || name.StartsWith("libclr", StringComparison.Ordinal) || name.StartsWith("libcoreclr", StringComparison.Ordinal)
        || name.StartsWith("libhost", StringComparison.Ordinal) || name.StartsWith("libmscord", StringComparison.Ordinal);

    /// <summary>
    /// A missing validator fails the test instead of skipping it, and the message says what to
    /// install.
    /// </summary>
    private static string Tool(string name, string package) =>
        Programs.Find(name) ?? throw new InvalidOperationException($"{name} is missing: install the Debian package {package} (.ci/run does).");

    /// <summary>
    /// Fails unless the archive has exactly one such folder at its top; the folder's name carries
    /// the version.
    /// </summary>
    private static string GameFolder(string unpacked) => Assert.Single(Directory.GetDirectories(unpacked, "tessera-*"));

    /// <summary>
    /// The first call for the runtime also publishes the build, which can take minutes. The new
    /// folder has a unique name and is removed with the fixture, so tests need not tidy up.
    /// </summary>
    private string Unpack()
    {
        string into = builds.NewFolder("unpacked");
        Programs.RunOrFail("tar", ["-xzf", builds.Archive(Runtime), "-C", into], Minutes);
        return into;
    }
}
