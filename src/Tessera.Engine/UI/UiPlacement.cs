using System.Numerics;
using Tessera.Engine.Rendering;

namespace Tessera.Engine.UI;

/// <summary>
/// Where a UI element lies: its rectangle in its own space (relative to its pivot) and the matrix
/// (for row vectors) that carries that space into canvas units, origin at the canvas's bottom-left.
/// </summary>
public readonly record struct UiPlacement(RectF rect, Matrix3x2 canvasMatrix)
{
    /// <summary>The placement of a canvas's root: the whole canvas, untransformed.</summary>
    public static UiPlacement Root(Vector2 canvasSize) => new(new RectF(0f, 0f, canvasSize.X, canvasSize.Y), Matrix3x2.Identity);

    /// <summary>A point of the element's own space in canvas units.</summary>
    public Vector2 ToCanvas(Vector2 local) => Vector2.Transform(local, canvasMatrix);

    /// <summary>A canvas point in the element's own space; false when the element is squashed flat (scale 0).</summary>
    public bool TryToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(canvasMatrix, out var inverse))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(canvasPoint, inverse);
        return true;
    }

    /// <summary>Whether a canvas point lies on the element's rectangle (edges included), whatever its rotation and scale.</summary>
    public bool Contains(Vector2 canvasPoint) => TryToLocal(canvasPoint, out var local) && rect.Contains(local.X, local.Y);

    /// <summary>The rectangle's corners in canvas units: lower-left, lower-right, upper-right, upper-left.</summary>
    public void GetCorners(Span<Vector2> corners)
    {
        corners[0] = ToCanvas(new Vector2(rect.x, rect.y));
        corners[1] = ToCanvas(new Vector2(rect.xMax, rect.y));
        corners[2] = ToCanvas(new Vector2(rect.xMax, rect.yMax));
        corners[3] = ToCanvas(new Vector2(rect.x, rect.yMax));
    }

    /// <summary>The axis-aligned bounds of the rectangle in canvas units.</summary>
    public RectF Bounds()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetCorners(c);
        float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }
}
