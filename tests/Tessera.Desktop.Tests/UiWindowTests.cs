namespace Tessera.Desktop.Tests;

public sealed class UiWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessera-ui-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void UiCheck_DrawsCanvasesOverTheWorld_UprightScaledAndInSortingOrder()
    {
        string shot = Path.Combine(folder, "ui.png");

        var (exitCode, _, errors) = DesktopProcess.Run(
            ["--scene", "UiCheck", "--frames", "20", "--size", "540x960", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data")],
            withDisplay: true,
            TimeSpan.FromMinutes(2));

        Assert.True(exitCode == 0, $"Exit code {exitCode}. Errors: {errors}");
        var image = PngImage.Load(shot);

        // Half the reference size, so canvas point (x, y) is pixel (x / 2, 960 - y / 2) of the top-down picture.
        // The corner button of the top bar, at canvas (980, 1820): it shows at the top only if nothing is flipped.
        AssertColour(image, 490, 50, (242, 102, 89));

        // The play button in the middle of the panel, at canvas (540, 1110).
        AssertColour(image, 270, 405, (77, 191, 102));

        // The overlay canvas's dot, at canvas (920, 1380), over the main canvas's panel corner.
        AssertColour(image, 460, 270, (77, 204, 255));
    }

    private static void AssertColour(PngImage image, int x, int y, (int r, int g, int b) expected)
    {
        uint pixel = image.Pixel(x, y);
        var actual = ((int)(pixel >> 24), (int)((pixel >> 16) & 0xFF), (int)((pixel >> 8) & 0xFF));
        bool close = Math.Abs(actual.Item1 - expected.r) <= 3 && Math.Abs(actual.Item2 - expected.g) <= 3 && Math.Abs(actual.Item3 - expected.b) <= 3;
        Assert.True(close, $"Pixel ({x}, {y}) is {actual}, not about {expected}.");
    }
}
