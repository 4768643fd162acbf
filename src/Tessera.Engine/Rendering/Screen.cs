namespace Tessera.Engine.Rendering;

/// <summary>
/// The game's viewport in pixels (inside the window's letterbox). The host keeps the size current;
/// <see cref="SetResolution"/> asks the host to change it.
/// </summary>
public sealed class Screen
{
    public int width { get; private set; } = 1080;

    public int height { get; private set; } = 1920;

    public bool fullScreen { get; private set; }

    /// <summary>
    /// The widest the game's picture is rendered, in pixels; 0 (the default) renders at the viewport's
    /// own size. A capped picture keeps the viewport's aspect and is scaled up to fill it.
    /// </summary>
    public int maxRenderWidth { get; private set; }

    /// <summary>The width of the picture the game is drawn into: the viewport's, or the cap where that is narrower.</summary>
    public int renderWidth => RenderSize(width, height, maxRenderWidth).width;

    /// <summary>The height of the picture the game is drawn into, in the viewport's aspect.</summary>
    public int renderHeight => RenderSize(width, height, maxRenderWidth).height;

    /// <summary>
    /// The picture size for a viewport of <paramref name="viewportWidth"/> × <paramref name="viewportHeight"/>
    /// under a cap of <paramref name="maxWidth"/> (0 or less: none): the width is the smaller of the two
    /// widths and the height follows in the same proportion, worked in single precision and truncated.
    /// </summary>
    public static (int width, int height) RenderSize(int viewportWidth, int viewportHeight, int maxWidth)
    {
        if (maxWidth <= 0 || viewportWidth <= maxWidth)
        {
            return (viewportWidth, viewportHeight);
        }

        int h = (int)((float)maxWidth / viewportWidth * viewportHeight);
        return (maxWidth, Math.Max(1, h));
    }

    /// <summary>Caps the width of the rendered picture from now on, at every viewport size; 0 lifts the cap.</summary>
    public void CapRenderWidth(int maxWidth)
    {
        if (maxWidth < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(maxWidth), $"{maxWidth} is not a width.");
        }

        maxRenderWidth = maxWidth;
    }

    /// <summary>
    /// Whether the game's window has the player's attention: false while it is in the background. The
    /// host keeps it current; headless it stays true unless a test says otherwise.
    /// </summary>
    public bool focused { get; private set; } = true;

    /// <summary>Called by the host when the window gains or loses focus.</summary>
    public void SetFocused(bool value) => focused = value;

    /// <summary>Raised when the game asks to enter or leave full screen; the desktop host applies it.</summary>
    public event Action<bool>? fullScreenRequested;

    /// <summary>
    /// Asks for full screen or the window, keeping the window's own size for when it comes back;
    /// headless, the flag changes at once.
    /// </summary>
    public void RequestFullScreen(bool value)
    {
        if (fullScreenRequested == null)
        {
            fullScreen = value;
            return;
        }

        fullScreenRequested(value);
    }

    /// <summary>Raised when the game asks for another resolution; the desktop host applies it.</summary>
    public event Action<int, int, bool>? resolutionRequested;

    /// <summary>Asks for a new resolution; headless, the size changes at once.</summary>
    public void SetResolution(int newWidth, int newHeight, bool newFullScreen)
    {
        if (newWidth <= 0 || newHeight <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(newWidth), $"{newWidth}×{newHeight} is not a resolution.");
        }

        if (resolutionRequested == null)
        {
            SetSize(newWidth, newHeight, newFullScreen);
            return;
        }

        resolutionRequested(newWidth, newHeight, newFullScreen);
    }

    /// <summary>Called by the host when the viewport changes.</summary>
    public void SetSize(int newWidth, int newHeight, bool newFullScreen)
    {
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
        fullScreen = newFullScreen;
    }
}
