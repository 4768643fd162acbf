using Tessera.Desktop.Hosting;
using Tessera.Engine.Core;
using Tessera.Engine.Storage;

namespace Tessera.Desktop.Tests.Hosting;

public sealed class WindowPlacementTests
{
    // Saved (x, y, w, h) on a display of dw × dh gives (x, y, w, h).
    [Theory]
    [InlineData(100, 50, 540, 960, 1920, 1080, 100, 50, 540, 960)]    // fits: as it was
    [InlineData(1500, 700, 540, 960, 1920, 1080, 1380, 120, 540, 960)] // hangs over the right and the bottom: moved in
    [InlineData(-300, -40, 540, 960, 1920, 1080, 0, 0, 540, 960)]     // off the left and the top
    [InlineData(1200, 300, 810, 1440, 1280, 720, 875, 0, 405, 720)]   // a display that shrank: smaller, same shape, on it
    [InlineData(5000, 5000, 400, 700, 640, 480, 366, 0, 274, 480)]
    [InlineData(10, 10, 20, 30, 1920, 1080, 10, 10, 180, 320)]        // a speck grows to the smallest window
    [InlineData(0, 0, 20, 30, 160, 200, 0, 0, 160, 200)]              // ... as far as the display allows
    public void FitTo_KeepsTheWindowWhole_OnTheDisplay(int x, int y, int w, int h, int dw, int dh, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowPlacement(x, y, w, h, fullScreen: false).FitTo(dw, dh);

        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false), fitted);
    }

    [Fact]
    public void Restore_GivesWhatWasSaved_FullScreenIncluded()
    {
        var settings = new Settings();
        new WindowPlacement(30, 40, 450, 800, fullScreen: true).Save(settings);

        Assert.Equal(new WindowPlacement(30, 40, 450, 800, true), WindowPlacement.Restore(settings, 1920, 1080));
    }

    // Nothing saved, or a size that is none (hand-edited, or of the wrong type): the default window.
    [Theory]
    [InlineData(null, null, false)]
    [InlineData(0, 800, true)]
    [InlineData(450, -1, true)]
    [InlineData(450, null, false)]
    public void Restore_WithoutAUsableSize_GivesNone(int? width, int? height, bool warns)
    {
        var settings = new Settings();
        if (width is int w)
        {
            settings.SetInt(WindowPlacement.WidthKey, w);
        }

        if (height is int h)
        {
            settings.SetInt(WindowPlacement.HeightKey, h);
        }

        using var log = Log.Capture();

        Assert.Null(WindowPlacement.Restore(settings, 1920, 1080));
        Assert.Equal(warns ? 1 : 0, log.Warnings.Count());
    }
}
