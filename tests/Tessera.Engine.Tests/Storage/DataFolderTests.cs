/*
 * Checks how DataFolder.Resolve chooses the folder for the game's files and creates it. The method
 * is given its inputs as arguments (an explicit folder, a lookup for environment variables, a home
 * folder and a Windows flag), so both platforms' rules run on any machine. The tests fill a
 * dictionary to act as the environment and compare the answer with a path under a temp folder that
 * is made for each test case and disposed after it.
 */
using Tessera.Engine.Storage;

namespace Tessera.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Fixes the home folder to "home" under the temp folder and turns the dictionary into the
    /// lookup. A name missing from the dictionary reads as null, just like one stored with null, so
    /// both act as an unset variable.
    /// </summary>
    private string Resolve(string? overrideDir, Dictionary<string, string?> environment, bool windows = false) =>
        DataFolder.Resolve(overrideDir, name => environment.GetValueOrDefault(name), temp.PathOf("home"), windows);

    // Folder names are relative to the test's temp folder; "" stands for a variable set but empty.
    [Theory]
    [InlineData("cli", "env", "xdg", "cli")]
    [InlineData(null, "env", "xdg", "env")]
    [InlineData("", "env", "xdg", "env")]
    [InlineData(null, null, "xdg", "xdg/tessera")]
    [InlineData(null, "", "xdg", "xdg/tessera")]
    [InlineData(null, null, null, "home/.local/share/tessera")]
    [InlineData(null, null, "", "home/.local/share/tessera")]
    public void Resolve_FollowsPrecedence_AndCreatesTheFolder(string? cli, string? tesseraDir, string? xdgDataHome, string expected)
    {
        // Null and "" pass through unchanged, so the unset and the set-but-empty cases both reach
        // Resolve; "xdg" becomes an absolute path in the temp folder, for which "xdg/tessera" is
        // the expected answer.
        string? InTemp(string? name) => string.IsNullOrEmpty(name) ? name : temp.PathOf(name);
        var environment = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = InTemp(tesseraDir),
            ["XDG_DATA_HOME"] = InTemp(xdgDataHome),
        };

        string folder = Resolve(InTemp(cli), environment);

        Assert.Equal(temp.PathOf(expected), folder);
        // Resolve has to create the folder as well as name it, nested parents included, since
        // nothing here makes "home" beforehand.
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void Resolve_IgnoresARelativeXdgDataHome()
    {
        // A relative path would depend on the folder the game was started from, so the result must
        // be the same as with the variable unset.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "relative/share" };

        Assert.Equal(temp.PathOf("home/.local/share/tessera"), Resolve(null, environment));
    }

    // On Windows the folder is the local application data's, whatever XDG says; the explicit choices still come first.
    [Theory]
    [InlineData("cli", "env", "local", "cli")]
    [InlineData(null, "env", "local", "env")]
    [InlineData(null, null, "local", "local/Tessera")]
    [InlineData(null, null, null, "home/AppData/Local/Tessera")]
    [InlineData(null, null, "", "home/AppData/Local/Tessera")]
    public void Resolve_OnWindows_DefaultsToTheLocalApplicationData(string? cli, string? tesseraDir, string? localAppData, string expected)
    {
        string? InTemp(string? name) => string.IsNullOrEmpty(name) ? name : temp.PathOf(name);
        // XDG_DATA_HOME is set in each case here, so a Windows branch that still consulted it
        // would answer with a path under "xdg" and fail.
        var environment = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = InTemp(tesseraDir),
            ["LOCALAPPDATA"] = InTemp(localAppData),
            ["XDG_DATA_HOME"] = temp.PathOf("xdg"),
        };

        Assert.Equal(temp.PathOf(expected), Resolve(InTemp(cli), environment, windows: true));
    }

    // Without a home folder (the lookup's empty answer, or a relative HOME) the game must refuse
    // rather than keep the player's files in whatever folder it was started from.
    [Theory]
    [InlineData("", false)]
    [InlineData("relative/home", false)]
    [InlineData("", true)]
    public void Resolve_WithoutAHomeFolder_RefusesInsteadOfUsingTheWorkingFolder(string home, bool windows)
    {
        var environment = new Dictionary<string, string?>();

        // Calls DataFolder directly because the helper above passes an absolute home folder, and
        // the home folder is what varies here.
        var error = Assert.Throws<IOException>(() => DataFolder.Resolve(null, name => environment.GetValueOrDefault(name), home, windows));

        Assert.Contains("--data-dir", error.Message, StringComparison.Ordinal);
        // Relative paths are checked against the working folder, which is where a default joined
        // to an empty or relative home would have ended up.
        Assert.False(Directory.Exists(".local"), "nothing is made in the working folder");
        Assert.False(Directory.Exists("relative"));
    }

    [Fact]
    public void Resolve_WithAHomeFolderThatIsMissing_MakesTheDataFolderInIt()
    {
        string missingHome = temp.PathOf("nobody-yet");

        // The lookup answers null for each name, which leaves the home folder as the only source
        // for the path.
        string folder = DataFolder.Resolve(null, _ => null, missingHome, windows: false);

        Assert.Equal(Path.Combine(missingHome, ".local", "share", "tessera"), folder);
        Assert.True(Directory.Exists(folder));
    }
}
