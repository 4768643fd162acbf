/*
 * Checks the order in which DesktopDataFolder.Resolve picks a folder: the given path,
 * TESSERA_DATA_DIR, "tessera" under an absolute XDG_DATA_HOME, then ".local/share/tessera" under
 * the home folder, with an empty string in either of the first two passed over like null.
 */
using Tessera.Desktop.Hosting;

namespace Tessera.Desktop.Tests;

public class DesktopDataFolderTests
{
    [Theory]
    [InlineData("/given", "/env", "/xdg", "/given")]
    [InlineData(null, "/env", "/xdg", "/env")]
    [InlineData("", "/env", "/xdg", "/env")]
    [InlineData(null, null, "/xdg", "/xdg/tessera")]
    [InlineData(null, "", "/xdg", "/xdg/tessera")]
    [InlineData(null, null, null, "/home/p/.local/share/tessera")]
    [InlineData(null, null, "relative/xdg", "/home/p/.local/share/tessera")] // the XDG rules ignore a relative path
    public void Resolve_PrefersTheCommandLineThenTheEnvironment(string? dataDir, string? tesseraDataDir, string? xdgDataHome, string expected)
    {
        // Lookups go to this dictionary instead of the process environment, so the machine's own
        // variables cannot change a result.
        var environment = new Dictionary<string, string?> { ["TESSERA_DATA_DIR"] = tesseraDataDir, ["XDG_DATA_HOME"] = xdgDataHome };
        Assert.Equal(expected, DesktopDataFolder.Resolve(dataDir, name => environment.GetValueOrDefault(name), "/home/p"));
    }
}
