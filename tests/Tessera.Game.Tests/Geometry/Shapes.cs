using System.Numerics;
using Clipper2Lib;

namespace Tessera.Game.Tests.Geometry;

/// <summary>Small shapes the geometry tests are built from.</summary>
internal static class Shapes
{
    /// <summary>How far from the exact crossing the library puts a corner it makes, in units (1.2 measured).</summary>
    public const double CrossingDrift = 1.5;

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

    /// <summary>
    /// Twice the area of the part of the plane the rings wind around positively, worked out on a
    /// grid 2^12 times finer, where the crossings the library rounds to its grid are as good as exact.
    /// </summary>
    public static double RegionDoubled(Paths64 rings)
    {
        const int bits = 12;
        var finer = new Paths64(rings.Select(r => new Path64(r.Select(p => new Point64(p.X << bits, p.Y << bits)))));
        Int128 doubled = 0;
        foreach (var ring in Clipper.Union(finer, FillRule.Positive))
        {
            for (int i = 0; i < ring.Count; i++)
            {
                var a = ring[i];
                var b = ring[(i + 1) % ring.Count];
                doubled += ((Int128)a.X * b.Y) - ((Int128)b.X * a.Y);
            }
        }

        return (double)doubled / (1L << (2 * bits));
    }

    /// <summary>
    /// For rings that cross or touch themselves or each other: the fill built of them covers the
    /// region they wind around positively once the outline is turned to wind positively in all (as
    /// a shape wound backwards is read), unless that region is under a unit in all or the rings
    /// reach beyond the fill's range. A sliver the rounding turned over can wind backwards in all:
    /// its lobe that winds forwards is then the crumb, not the rest. The fill places the crossings
    /// on a grid as fine as its range allows (a thousandth of a unit or finer for pieces, whole
    /// units near the range's end), so its area may be off by that step along the outlines.
    /// </summary>
    public static void AssertFillsTheRegion(Paths64 rings, PolygonFill fill, bool filled)
    {
        var turned = new Paths64(rings.Select(r => new Path64(r)));
        RingCleaning.Orient(turned);
        double region = RegionDoubled(turned);
        long extent = Extent(rings);
        if (region < 2 || extent > PolygonFill.maxCoordinate)
        {
            return;
        }

        double step = Math.Max(1.0 / 1024, 2.0 * extent / PolygonFill.maxCoordinate);
        double allowance = 2 + (CrossingDrift * step * Perimeter(rings));
        Assert.True(filled, $"no fill for the region of {Clipper.Paths64ToString(rings)}");
        Assert.True(Math.Abs(fill.doubledArea - region) <= allowance, $"filled {fill.doubledArea} of the region's {region} (allowing {allowance}) for {Clipper.Paths64ToString(rings)}");
    }

    private static double Perimeter(Paths64 rings) =>
        rings.Sum(r => r.Select((p, i) => Math.Sqrt(Clipper.DistanceSqr(p, r[(i + 1) % r.Count]))).Sum());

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

    /// <summary>
    /// How far (in doubled integer area) a result may be from the exact one. Each vertex the operation
    /// made is a crossing of two edges placed on the integer grid; the library puts it within about a
    /// unit of the exact crossing (up to 1.2 measured, so 1.5 here), which moves the doubled area by at
    /// most that distance times the span between the vertex's neighbours; one unit more per vertex
    /// covers neighbouring moves. A given corner the result joins to other neighbours than its own
    /// counts the same: it lay within a unit of another outline's edge, and the rounding took that
    /// outline through it.
    /// </summary>
    public static long RoundingBound(Paths64 result, Paths64 subject, Paths64 clip)
    {
        var neighbours = new Dictionary<Point64, HashSet<Point64>>();
        foreach (var ring in subject.Concat(clip))
        {
            for (int i = 0; i < ring.Count; i++)
            {
                if (!neighbours.TryGetValue(ring[i], out var set))
                {
                    neighbours[ring[i]] = set = [];
                }

                set.Add(ring[(i + ring.Count - 1) % ring.Count]);
                set.Add(ring[(i + 1) % ring.Count]);
            }
        }

        double bound = 0;
        foreach (var ring in result)
        {
            for (int i = 0; i < ring.Count; i++)
            {
                var before = ring[(i + ring.Count - 1) % ring.Count];
                var after = ring[(i + 1) % ring.Count];
                if (neighbours.TryGetValue(ring[i], out var own) && own.Contains(before) && own.Contains(after))
                {
                    continue;
                }

                bound += (CrossingDrift * Math.Sqrt(Clipper.DistanceSqr(before, after))) + 1;
            }
        }

        return (long)Math.Ceiling(bound);
    }

    /// <summary>Rings written as the library prints them: one ring a line, points as "x,y" apart by spaces.</summary>
    public static Paths64 Rings(string listing)
    {
        var rings = new Paths64();
        foreach (var line in listing.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ring = new Path64();
            foreach (var point in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var xy = point.Split(',');
                ring.Add(new Point64(long.Parse(xy[0]), long.Parse(xy[1])));
            }

            rings.Add(ring);
        }

        return rings;
    }

    /// <summary>The largest distance of a coordinate from the origin along either axis.</summary>
    public static long Extent(Paths64 rings) => rings.SelectMany(r => r).Select(p => Math.Max(Math.Abs(p.X), Math.Abs(p.Y))).DefaultIfEmpty(0).Max();
}
