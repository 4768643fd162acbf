using System.Numerics;
using Tessera.Desktop.Hosting;

namespace Tessera.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // exactly the design aspect
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // a landscape full screen: bars left and right
    [InlineData(1280, 1024, 352, 0, 576, 1024)] // a 5:4 full screen
    [InlineData(2560, 1440, 875, 0, 810, 1440)]
    [InlineData(540, 1200, 0, 120, 540, 960)] // taller than the design: bars above and below
    [InlineData(361, 640, 0, 0, 360, 640)] // one pixel too wide: the odd pixel stays a bar
    [InlineData(360, 641, 0, 0, 360, 640)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, 0, 0, 0, 1, 1)] // a minimized window still gives a usable viewport
    public void Fit_GivesTheLargestCentredPortraitRect(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        Assert.Equal(new PixelRect(x, y, width, height), Letterbox.Fit(windowWidth, windowHeight));
    }

    public static TheoryData<int, int, int, int, float, float> WindowPixels => new()
    {
        { 540, 960, 0, 959, 0, 0 }, // the bottom-left pixel
        { 540, 960, 539, 0, 539, 959 }, // the top-right pixel
        { 540, 960, 270, 480, 270, 479 },
        { 1920, 1080, 656, 1079, 0, 0 }, // full screen: the bottom-left of the viewport, not the window
        { 1920, 1080, 1263, 0, 607, 1079 },
        { 1920, 1080, 100, 540, -556, 539 }, // in the left bar: outside the viewport
        { 540, 1200, 0, 1079, 0, 0 }, // bars above and below
        { 540, 1200, 0, 1100, 0, -21 },
    };

    [Theory]
    [MemberData(nameof(WindowPixels))]
    public void WindowToViewport_HasItsOriginAtTheViewportsBottomLeft(int windowWidth, int windowHeight, int windowX, int windowY, float x, float y)
    {
        var viewport = Letterbox.Fit(windowWidth, windowHeight);
        Assert.Equal(new Vector2(x, y), Letterbox.WindowToViewport(viewport, windowX, windowY));
    }

    // A scripted click aims at a viewport pixel through this: it must land on that pixel again.
    [Theory]
    [MemberData(nameof(WindowPixels))]
    public void ViewportToWindow_IsTheWayBack(int windowWidth, int windowHeight, int windowX, int windowY, float x, float y)
    {
        var viewport = Letterbox.Fit(windowWidth, windowHeight);
        Assert.Equal(new Vector2(windowX, windowY), Letterbox.ViewportToWindow(viewport, x, y));
    }

    [Theory]
    [InlineData(1280, 1024, 518, 921)]
    [InlineData(1920, 1080, 547, 972)]
    [InlineData(3840, 2160, 1094, 1944)]
    [InlineData(400, 1080, 360, 640)] // a display too narrow for 90% of its height: fit its width
    public void DefaultWindowSize_FitsNineTenthsOfTheDisplay(int displayWidth, int displayHeight, int width, int height)
    {
        Assert.Equal((width, height), Letterbox.DefaultWindowSize(displayWidth, displayHeight));
    }
}
