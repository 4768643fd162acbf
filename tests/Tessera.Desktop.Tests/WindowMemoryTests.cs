using System.Text.Json;
using Tessera.Desktop.Hosting;
using Tessera.Engine.Storage;

namespace Tessera.Desktop.Tests;

/// <summary>The real window keeps its place in the settings and comes back there, fitted to the display.</summary>
public sealed class WindowMemoryTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessera-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string SettingsFile => Path.Combine(folder, Settings.DefaultFileName);

    // Saved on a large display, the window opens on a small one smaller and moved onto it, and
    // what the window really was there is what the settings keep for next time.
    [DisplayFact]
    public void SavedForALargerDisplay_OpensFitted_AndKeepsWhereItWas()
    {
        using var display = VirtualDisplay.Open(ownServer: true);
        Assert.NotNull(display);
        var saved = new Settings(SettingsFile);
        new WindowPlacement(900, 700, 540, 960, fullScreen: false).Save(saved);
        saved.Save();

        var log = Run(display, "--frames", "20");

        var expected = new WindowPlacement(VirtualDisplay.OwnWidth - 270, 0, 270, 480, false);
        Assert.Contains($"Window: restored 270×480 at {expected.x},0", log, StringComparison.Ordinal);
        Assert.Equal(expected, Stored());
    }

    // A run that goes full screen is remembered as full screen, with the windowed size it came from.
    [DisplayFact]
    public void FullScreen_IsRemembered_WithTheWindowedSize()
    {
        using var display = VirtualDisplay.Open(ownServer: true);
        Assert.NotNull(display);

        Run(display, "--frames", "20", "--size", "225x400", "--fullscreen");
        var first = Stored();
        string log = Run(display, "--frames", "20");

        Assert.Equal((225, 400, true), (first.width, first.height, first.fullScreen));
        Assert.Contains("restored 225×400", log, StringComparison.Ordinal);
        Assert.Contains($"window {VirtualDisplay.OwnWidth}×{VirtualDisplay.OwnHeight}", log, StringComparison.Ordinal);
        Assert.True(Stored().fullScreen);
    }

    private string Run(VirtualDisplay display, params string[] arguments)
    {
        var (exitCode, _, errors) = DesktopProcess.Run(
            [.. arguments, "--data-dir", folder],
            withDisplay: false,
            TimeSpan.FromMinutes(2),
            new Dictionary<string, string> { ["DISPLAY"] = display.name });
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Errors: {errors}");
        return File.ReadAllText(Path.Combine(folder, "tessera.log"));
    }

    private WindowPlacement Stored()
    {
        var ints = JsonDocument.Parse(File.ReadAllText(SettingsFile)).RootElement.GetProperty("ints");
        int Int(string key) => ints.GetProperty(key).GetInt32();
        return new WindowPlacement(Int(WindowPlacement.XKey), Int(WindowPlacement.YKey), Int(WindowPlacement.WidthKey), Int(WindowPlacement.HeightKey), Int(WindowPlacement.FullScreenKey) == 1);
    }
}
