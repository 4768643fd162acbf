using Clipper2Lib;

namespace Tessera.Game;

/// <summary>
/// Exact areas of integer rings, doubled so they stay integers. Coordinates of up to ±2^30 units
/// (about 100 000 world units) keep every product inside 64 bits.
/// </summary>
internal static class IntArea
{
    /// <summary>Twice the signed area of a ring: positive for the outer orientation of the boolean operations.</summary>
    public static long Doubled(Path64 ring)
    {
        int n = ring.Count;
        if (n < 3)
        {
            return 0;
        }

        long sum = 0;
        var previous = ring[n - 1];
        for (int i = 0; i < n; i++)
        {
            var point = ring[i];
            sum += (previous.X * point.Y) - (point.X * previous.Y);
            previous = point;
        }

        return sum;
    }

    /// <summary>Twice the signed area of a set of rings: outer rings minus holes when they are oriented as the operations return them.</summary>
    public static long Doubled(Paths64 rings)
    {
        long sum = 0;
        for (int i = 0; i < rings.Count; i++)
        {
            sum += Doubled(rings[i]);
        }

        return sum;
    }

    /// <summary>Twice the signed area of the triangle a, b, c.</summary>
    public static long Doubled(IntPoint a, IntPoint b, IntPoint c) =>
        ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    /// <summary>The length of a ring's outline, its closing edge included.</summary>
    public static double Length(Path64 ring)
    {
        double length = 0;
        for (int i = 0; i < ring.Count; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % ring.Count];
            length += Math.Sqrt(((double)(b.X - a.X) * (b.X - a.X)) + ((double)(b.Y - a.Y) * (b.Y - a.Y)));
        }

        return length;
    }
}
