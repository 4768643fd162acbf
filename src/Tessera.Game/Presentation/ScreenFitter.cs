using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;

namespace Tessera.Game;

/// <summary>
/// Stretches its node every frame to the visible area of the main camera: the local scale becomes
/// the world point of the screen's top-right corner times <see cref="scale"/>, so with the default 2 a
/// node of unit size centred on the camera's view covers it exactly, at any window shape.
/// </summary>
public class ScreenFitter : Component
{
    /// <summary>The factor applied to the corner's world position.</summary>
    public float scale = 2f;

    /// <summary>Each frame: follows the camera's visible area (nothing happens without a main camera).</summary>
    public override void Update()
    {
        if (Camera.main is not { } camera)
        {
            return;
        }

        var screen = host.Screen;
        var p = camera.ScreenToWorldPoint(new Vector3(screen.width, screen.height, 0f));
        transform.localScale = new Vector3(p.X * scale, p.Y * scale, scale);
    }
}
