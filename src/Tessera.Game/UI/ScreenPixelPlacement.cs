using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>
/// Lets game code place an interface element at a screen position in pixels (as the build does with
/// its cooldown marker, at the pointer): a position written into the node's transform is taken as
/// pixels from the bottom-left and turned into the canvas's units before the frame is drawn.
/// </summary>
public sealed class ScreenPixelPlacement : Component
{
    public override void LateUpdate()
    {
        var local = transform.localPosition;
        if (local == Vector3.Zero || GetComponent<RectTransform>() is not { } rect || GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }

        rect.anchoredPosition = new Vector2(local.X, local.Y) / canvas.scaleFactor;
        transform.localPosition = Vector3.Zero;
    }
}
