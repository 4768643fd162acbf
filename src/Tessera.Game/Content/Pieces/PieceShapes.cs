using System.Numerics;

namespace Tessera.Game.Content.Pieces;

/// <summary>
/// The outlines the pieces are made from, in local units around the piece's origin. Outer rings
/// wind counter-clockwise and holes clockwise, as the boolean operations return them.
/// </summary>
public static class PieceShapes
{
    /// <summary>A regular polygon of <paramref name="sides"/> corners on a circle of <paramref name="radius"/>.</summary>
    public static PolygonData Regular(int sides, float radius, float turnDegrees = 0f) =>
        Shape(Circle(sides, radius, turnDegrees));

    /// <summary>A star: <paramref name="points"/> tips, alternating between two radii. Concave.</summary>
    public static PolygonData Star(int points, float outer, float inner)
    {
        var ring = new List<Vector2>(points * 2);
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (MathF.PI / 2f) + (i * MathF.PI / points);
            ring.Add(new Vector2(r * MathF.Cos(a), r * MathF.Sin(a)));
        }

        return Shape(ring);
    }

    /// <summary>An L of arm length <paramref name="size"/> and thickness <paramref name="thickness"/>, centred on its box.</summary>
    public static PolygonData Ell(float size, float thickness)
    {
        float h = size / 2f;
        return Shape(
        [
            new(-h, -h), new(h, -h), new(h, -h + thickness), new(-h + thickness, -h + thickness),
            new(-h + thickness, h), new(-h, h),
        ]);
    }

    /// <summary>A plus sign.</summary>
    public static PolygonData Cross(float size, float thickness)
    {
        float h = size / 2f;
        float t = thickness / 2f;
        return Shape(
        [
            new(-t, -h), new(t, -h), new(t, -t), new(h, -t), new(h, t), new(t, t),
            new(t, h), new(-t, h), new(-t, t), new(-h, t), new(-h, -t), new(-t, -t),
        ]);
    }

    /// <summary>A chevron pointing up. Concave.</summary>
    public static PolygonData Chevron(float width, float height, float thickness)
    {
        float w = width / 2f;
        float h = height / 2f;
        return Shape([new(-w, -h), new(0f, h - thickness - h), new(w, -h), new(w, -h + thickness), new(0f, h), new(-w, -h + thickness)]);
    }

    /// <summary>A ring: a regular outline with a smaller regular hole.</summary>
    public static PolygonData Frame(int sides, float outer, float inner, float turnDegrees = 0f)
    {
        var data = Shape(Circle(sides, outer, turnDegrees));
        var hole = Circle(sides, inner, turnDegrees);
        hole.Reverse();
        data.AddPath(new PolygonPath(hole));
        return data;
    }

    /// <summary>A rectangle with two square windows side by side: two holes.</summary>
    public static PolygonData Window(float width, float height, float pane)
    {
        float w = width / 2f;
        float h = height / 2f;
        var data = Shape([new(-w, -h), new(w, -h), new(w, h), new(-w, h)]);
        float gap = (width - (2f * pane)) / 3f;
        for (int i = 0; i < 2; i++)
        {
            float x0 = -w + gap + (i * (pane + gap));
            float y0 = -pane / 2f;
            data.AddPath(new PolygonPath([new(x0, y0), new(x0, y0 + pane), new(x0 + pane, y0 + pane), new(x0 + pane, y0)]));
        }

        return data;
    }

    private static List<Vector2> Circle(int sides, float radius, float turnDegrees)
    {
        if (sides < 3)
        {
            throw new ArgumentOutOfRangeException(nameof(sides), sides, "A shape needs at least three corners.");
        }

        var ring = new List<Vector2>(sides);
        float turn = turnDegrees * MathF.PI / 180f;
        for (int i = 0; i < sides; i++)
        {
            float a = turn + (MathF.PI / 2f) + (i * 2f * MathF.PI / sides);
            ring.Add(new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a)));
        }

        return ring;
    }

    private static PolygonData Shape(List<Vector2> outer)
    {
        var data = new PolygonData();
        data.AddPath(new PolygonPath(outer));
        return data;
    }
}
