using System.Numerics;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// Where the portrait game viewport sits in a window of any shape: the largest rectangle of the
/// design aspect, centred, with black bars filling the rest. Pointer positions are mapped into it
/// with the origin at its bottom-left, as the engine's screen coordinates have it.
/// </summary>
public static class Letterbox
{
    /// <summary>The design aspect, width over height.</summary>
    public const int AspectWidth = 9;

    /// <summary>The design aspect's height part.</summary>
    public const int AspectHeight = 16;

    /// <summary>The viewport inside a window of <paramref name="windowWidth"/> × <paramref name="windowHeight"/> pixels.</summary>
    public static PixelRect Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int width;
        int height;
        if ((long)windowWidth * AspectHeight > (long)windowHeight * AspectWidth)
        {
            height = windowHeight;
            width = (int)Math.Round((double)windowHeight * AspectWidth / AspectHeight);
        }
        else
        {
            width = windowWidth;
            height = (int)Math.Round((double)windowWidth * AspectHeight / AspectWidth);
        }

        width = Math.Clamp(width, 1, windowWidth);
        height = Math.Clamp(height, 1, windowHeight);
        return new PixelRect((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>
    /// A window pixel (origin top-left) as a viewport pixel (origin bottom-left): the viewport's
    /// bottom-left pixel is (0, 0), its top-right one (width − 1, height − 1). Points in the bars
    /// fall outside that range.
    /// </summary>
    public static Vector2 WindowToViewport(PixelRect viewport, float windowX, float windowY) =>
        new(windowX - viewport.x, viewport.y + viewport.height - 1 - windowY);

    /// <summary>The inverse of <see cref="WindowToViewport"/>: a viewport pixel (origin bottom-left) as a window pixel (origin top-left).</summary>
    public static Vector2 ViewportToWindow(PixelRect viewport, float viewportX, float viewportY) =>
        new(viewportX + viewport.x, viewport.y + viewport.height - 1 - viewportY);

    /// <summary>The default window: <paramref name="fraction"/> of the display height, at the design aspect.</summary>
    public static (int width, int height) DefaultWindowSize(int displayWidth, int displayHeight, float fraction = 0.9f)
    {
        int height = Math.Max(AspectHeight, (int)(displayHeight * fraction));
        int width = (int)Math.Round((double)height * AspectWidth / AspectHeight);
        if (width > displayWidth)
        {
            width = Math.Max(AspectWidth, (int)(displayWidth * fraction));
            height = (int)Math.Round((double)width * AspectHeight / AspectWidth);
        }

        return (width, height);
    }
}
