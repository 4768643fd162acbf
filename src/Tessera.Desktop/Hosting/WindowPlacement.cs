using Tessera.Engine.Core;
using Tessera.Engine.Storage;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// Where the window was when the game last closed: its windowed position and size (kept while in
/// full screen too, for the way back) and whether it was in full screen. Kept in the settings under
/// <c>window.*</c> and the player's full-screen choice; read back fitted to the display the game opens on, which may have shrunk since.
/// </summary>
public readonly record struct WindowPlacement(int x, int y, int width, int height, bool fullScreen)
{
    /// <summary>The settings key of the windowed left edge, in screen pixels.</summary>
    public const string XKey = "window.x";

    /// <summary>The settings key of the windowed top edge, in screen pixels.</summary>
    public const string YKey = "window.y";

    /// <summary>The settings key of the windowed client width.</summary>
    public const string WidthKey = "window.width";

    /// <summary>The settings key of the windowed client height.</summary>
    public const string HeightKey = "window.height";

    /// <summary>
    /// The settings key of full screen, 1 on: the player's own choice of the settings panel, so the
    /// window opens in full screen from the start rather than switching on the first frame.
    /// </summary>
    public const string FullScreenKey = Tessera.Game.PlayerSettings.fullScreenKey;

    /// <summary>The smallest window restored, so a hand-edited size cannot leave a speck to find.</summary>
    public const int MinWidth = 180;

    /// <summary>The smallest restored height (the design aspect at <see cref="MinWidth"/>).</summary>
    public const int MinHeight = 320;

    /// <summary>Stores the placement; the host writes the settings with the frame's or the quit's flush.</summary>
    public void Save(Settings settings)
    {
        settings.SetInt(XKey, x);
        settings.SetInt(YKey, y);
        settings.SetInt(WidthKey, width);
        settings.SetInt(HeightKey, height);
        settings.SetInt(FullScreenKey, fullScreen ? 1 : 0);
    }

    /// <summary>
    /// The stored placement fitted to a display of <paramref name="displayWidth"/> ×
    /// <paramref name="displayHeight"/>, or null when none is stored or its size is not a size
    /// (the window then opens at its default). See <see cref="FitTo"/>.
    /// </summary>
    public static WindowPlacement? Restore(Settings settings, int displayWidth, int displayHeight)
    {
        if (!settings.HasKey(WidthKey) || !settings.HasKey(HeightKey))
        {
            return null;
        }

        var stored = new WindowPlacement(
            settings.GetInt(XKey),
            settings.GetInt(YKey),
            settings.GetInt(WidthKey),
            settings.GetInt(HeightKey),
            settings.GetInt(FullScreenKey) == 1);
        if (stored.width <= 0 || stored.height <= 0)
        {
            Log.Warn($"window: the stored size {stored.width}×{stored.height} is not a size; the window opens at its default");
            return null;
        }

        return stored.FitTo(displayWidth, displayHeight);
    }

    /// <summary>
    /// This placement on a display of the given size: a window larger than the display shrinks to
    /// fit it, keeping its shape; one smaller than <see cref="MinWidth"/> × <see cref="MinHeight"/>
    /// grows to that (as far as the display allows); then it moves, if need be, to lie wholly on the display.
    /// </summary>
    public WindowPlacement FitTo(int displayWidth, int displayHeight)
    {
        displayWidth = Math.Max(1, displayWidth);
        displayHeight = Math.Max(1, displayHeight);
        double scale = Math.Min(1.0, Math.Min((double)displayWidth / width, (double)displayHeight / height));
        int w = Math.Clamp((int)Math.Round(width * scale), Math.Min(MinWidth, displayWidth), displayWidth);
        int h = Math.Clamp((int)Math.Round(height * scale), Math.Min(MinHeight, displayHeight), displayHeight);
        return new WindowPlacement(Math.Clamp(x, 0, displayWidth - w), Math.Clamp(y, 0, displayHeight - h), w, h, fullScreen);
    }
}
