using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;

namespace Tessera.Engine.UI;

/// <summary>
/// Places a UI node inside its parent's rectangle (the nearest ancestor with a rect, else the whole
/// canvas). The anchors are fractions of the parent's rectangle; the node's size is the distance
/// between its anchors plus <see cref="sizeDelta"/>, and its <see cref="pivot"/> (a fraction of its own
/// size) sits at <see cref="anchoredPosition"/> from the point between the anchors that the pivot
/// picks. The node's <see cref="Transform"/> then applies around the pivot: its local scale and
/// rotation turn and size the rectangle and its local position adds to the anchored position, so
/// animations that tween a transform move, grow and spin interface elements as they do sprites.
/// Everything is in canvas units; <see cref="pixelRect"/> converts at the host's screen size.
/// </summary>
public sealed class RectTransform : Component
{
    private const float DegToRad = MathF.PI / 180f;

    /// <summary>The lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>The upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the node's own rectangle that is placed and turned about, as a fraction of its size.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>The size beyond the distance between the anchors, in canvas units.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The pivot's offset from the anchors' reference point, in canvas units.</summary>
    public Vector2 anchoredPosition;

    /// <summary>The offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - (sizeDelta * pivot);
        set
        {
            var change = value - offsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
        }
    }

    /// <summary>The offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var change = value - offsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
        }
    }

    /// <summary>The node's rectangle in its own space, relative to its pivot, in canvas units.</summary>
    public RectF rect => Resolve().rect;

    /// <summary>The node's placement in its canvas at the host's current screen size.</summary>
    public UiPlacement placement => Resolve();

    /// <summary>The axis-aligned bounds of the node's rectangle in canvas units.</summary>
    public RectF canvasRect => Resolve().Bounds();

    /// <summary>The axis-aligned bounds of the node's rectangle in viewport pixels (origin bottom-left).</summary>
    public RectF pixelRect
    {
        get
        {
            var bounds = canvasRect;
            float scale = FindCanvas()?.scaleFactor ?? 1f;
            return new RectF(bounds.x * scale, bounds.y * scale, bounds.width * scale, bounds.height * scale);
        }
    }

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>The canvas this node draws on: the nearest one above it, active or not.</summary>
    public Canvas? FindCanvas() => GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>
    /// This node's placement given its parent's: the one step of layout, which the renderer and the
    /// hit test run top-down over each canvas.
    /// </summary>
    public UiPlacement Place(in UiPlacement parent)
    {
        var p = parent.rect;
        var parentSize = new Vector2(p.width, p.height);
        var parentMin = new Vector2(p.x, p.y);
        var anchorLow = parentMin + (parentSize * anchorMin);
        var anchorHigh = parentMin + (parentSize * anchorMax);
        var span = anchorHigh - anchorLow;
        var size = span + sizeDelta;
        var pivotPosition = anchorLow + (span * pivot) + anchoredPosition;
        var t = transform;
        var offset = pivotPosition + new Vector2(t.localPosition.X, t.localPosition.Y);
        var local = Matrix3x2.CreateScale(t.localScale.X, t.localScale.Y)
            * Matrix3x2.CreateRotation(t.localRotation * DegToRad)
            * Matrix3x2.CreateTranslation(offset);
        var ownRect = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        return new UiPlacement(ownRect, local * parent.canvasMatrix);
    }

    /// <summary>Works the layout out from the canvas down to this node.</summary>
    private UiPlacement Resolve()
    {
        if (GetComponent<Canvas>() is { } own)
        {
            return UiPlacement.Root(own.size);
        }

        for (var t = transform.parent; t != null; t = t.parent)
        {
            if (t.node.GetComponent<RectTransform>() is { } parentRect)
            {
                return Place(parentRect.Resolve());
            }
        }

        var canvas = FindCanvas();
        return Place(UiPlacement.Root(canvas?.size ?? new Vector2(1080f, 1920f)));
    }
}
