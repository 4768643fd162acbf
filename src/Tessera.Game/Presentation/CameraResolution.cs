using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// Caps the width of the picture the game is drawn into, once, when created; the height follows in
/// the screen's aspect (a 1080 × 2340 screen under a cap of 600 draws 600 × 1300). On the desktop the
/// window and full screen stay the player's to choose: the cap applies to the render target, which
/// is scaled up to fill the window, and it holds at every later window size.
/// </summary>
public class CameraResolution : Component
{
    /// <summary>The widest picture, in pixels.</summary>
    public int maxWidth = 600;

    /// <summary>When created: caps the render width.</summary>
    public override void Awake()
    {
        var screen = host.Screen;
        screen.CapRenderWidth(maxWidth);
        Log.Info($"Render resolution capped at {maxWidth} pixels wide: {screen.renderWidth}×{screen.renderHeight} for a {screen.width}×{screen.height} viewport.");
    }
}
