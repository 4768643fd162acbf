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
