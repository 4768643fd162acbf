using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game.Content.UI;

/// <summary>
/// Turns an interface built left to right into its right-to-left mirror image, as right-to-left
/// apps read: what stood at the left stands at the right, rows run from the right, bars fill from
/// the right and arrows point the other way. Texts are moved, never flipped: their Persian labels
/// already align to the side where their lines begin.
/// </summary>
public static class UiMirror
{
    /// <summary>Mirrors every element under <paramref name="root"/> about its vertical centre line.</summary>
    public static void Mirror(Node root)
    {
        foreach (var rect in root.GetComponentsInChildren<RectTransform>(includeInactive: true))
        {
            // Each element's place in its parent, mirrored: together they mirror the whole screen.
            rect.anchoredPosition = new Vector2(-rect.anchoredPosition.X, rect.anchoredPosition.Y);
            (rect.anchorMin, rect.anchorMax) = (new Vector2(1f - rect.anchorMax.X, rect.anchorMin.Y), new Vector2(1f - rect.anchorMin.X, rect.anchorMax.Y));
            rect.pivot = new Vector2(1f - rect.pivot.X, rect.pivot.Y);
            rect.transform.localRotation = -rect.transform.localRotation;
        }

        foreach (var row in root.GetComponentsInChildren<RowLayout>(includeInactive: true))
        {
            row.rightToLeft = true;
        }

        // A bar holds no text, so it can be turned over whole to fill from the right.
        foreach (var slider in root.GetComponentsInChildren<Slider>(includeInactive: true))
        {
            Flip(slider.node);
        }
    }

    /// <summary>Turns a picture over left to right: an arrow then points the other way.</summary>
    public static void Flip(Node node)
    {
        var scale = node.transform.localScale;
        node.transform.localScale = new Vector3(-scale.X, scale.Y, scale.Z);
    }
}
