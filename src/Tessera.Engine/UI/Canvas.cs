using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Engine.UI;

/// <summary>
/// The root of a screen-space interface. It is laid out on a reference area of
/// <see cref="referenceResolution"/> (1080 × 1920, the phone's portrait screen) scaled uniformly into
/// the viewport by <c>min(viewportWidth / 1080, viewportHeight / 1920)</c>: the reference area always
/// fits whole, and a viewport of another shape lengthens the canvas on its longer side, so stretched
/// panels still fill the screen and edge-anchored controls stay at their edges. Canvases draw, and
/// take presses, in <see cref="sortingOrder"/> (higher on top), equal orders in hierarchy order.
/// The canvas's own node always covers the whole canvas, whatever its rect says.
/// When the first canvas of a host wakes, the host's UI input starts being dispatched.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The design size in canvas units.</summary>
    public Vector2 referenceResolution = new(1080f, 1920f);

    /// <summary>Higher orders draw over lower ones and are hit first.</summary>
    public int sortingOrder;

    /// <summary>Viewport pixels per canvas unit at the host's current screen size.</summary>
    public float scaleFactor => ScaleFor(ScreenSize());

    /// <summary>The canvas's size in canvas units at the host's current screen size.</summary>
    public Vector2 size => SizeFor(ScreenSize());

    /// <summary>Viewport pixels per canvas unit for a viewport of <paramref name="viewport"/> pixels.</summary>
    public float ScaleFor(Vector2 viewport)
    {
        float scale = MathF.Min(viewport.X / referenceResolution.X, viewport.Y / referenceResolution.Y);
        return scale > 0f && float.IsFinite(scale) ? scale : 1f;
    }

    /// <summary>The canvas's size in canvas units for a viewport of <paramref name="viewport"/> pixels.</summary>
    public Vector2 SizeFor(Vector2 viewport) => viewport / ScaleFor(viewport);

    /// <summary>Called when the canvas wakes: makes sure its host dispatches pointer input to the UI.</summary>
    public override void Awake() => UiServices.For(host);

    internal Vector2 ScreenSize()
    {
        var screen = node.host?.Screen;
        return screen == null ? referenceResolution : new Vector2(screen.width, screen.height);
    }
}
