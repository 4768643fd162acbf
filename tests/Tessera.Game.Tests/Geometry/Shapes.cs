using System.Numerics;
using Clipper2Lib;

namespace Tessera.Game.Tests.Geometry;

/// <summary>Small shapes the geometry tests are built from.</summary>
internal static class Shapes
{
    /// <summary>An axis-aligned integer square ring of outer (positive) orientation.</summary>
    public static Path64 Box(long x0, long y0, long x1, long y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    /// <summary>The same ring with hole (negative) orientation.</summary>
    public static Path64 Hole(long x0, long y0, long x1, long y1) => Clipper.ReversePath(Box(x0, y0, x1, y1));

    /// <summary>A ring from flat coordinate pairs.</summary>
    public static Path64 Ring(params long[] xy) => Clipper.MakePath(xy);

    /// <summary>A float ring of an axis-aligned rectangle, counter-clockwise.</summary>
    public static PolygonPath BoxPath(float x0, float y0, float x1, float y1) =>
        new([new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)]);

    public static PolygonData Data(params PolygonPath[] rings)
    {
        var data = new PolygonData();
        data.AddPathes(rings);
        return data;
    }

    public static PolygonData Data(params Vector2[][] rings) => Data(rings.Select(r => new PolygonPath([.. r])).ToArray());

    /// <summary>Twice the exact area of the rings as oriented (outer minus holes for operation results).</summary>
    public static long Doubled(Paths64 rings) => IntArea.Doubled(rings);

    /// <summary>Whether two edges of the rings, not neighbours on one ring, cross each other (touching is not crossing).</summary>
    public static bool CrossesItself(Paths64 rings)
    {
        var edges = new List<(Point64 a, Point64 b, int ring, int index, int count)>();
        for (int r = 0; r < rings.Count; r++)
        {
            for (int i = 0; i < rings[r].Count; i++)
            {
                edges.Add((rings[r][i], rings[r][(i + 1) % rings[r].Count], r, i, rings[r].Count));
            }
        }

        for (int i = 0; i < edges.Count; i++)
        {
            for (int j = i + 1; j < edges.Count; j++)
            {
                var (a, b, ra, ia, na) = edges[i];
                var (c, d, rc, ic, _) = edges[j];
                if (ra == rc && ((ia + 1) % na == ic || (ic + 1) % na == ia))
                {
                    continue;
                }

                if (Math.Sign(IntArea.Doubled(a, b, c)) * Math.Sign(IntArea.Doubled(a, b, d)) < 0
                    && Math.Sign(IntArea.Doubled(c, d, a)) * Math.Sign(IntArea.Doubled(c, d, b)) < 0)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Whether a point lies strictly inside the triangle a, b, c (either orientation).</summary>
    public static bool StrictlyInside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(a, b, p);
        float d2 = Cross(b, c, p);
        float d3 = Cross(c, a, p);
        return (d1 > 0 && d2 > 0 && d3 > 0) || (d1 < 0 && d2 < 0 && d3 < 0);
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
}
