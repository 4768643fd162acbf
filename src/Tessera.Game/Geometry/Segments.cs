using Clipper2Lib;

namespace Tessera.Game;

/// <summary>Axis-aligned integer boxes, for skipping shapes that cannot meet.</summary>
internal static class Boxes
{
    /// <summary>Whether two boxes share at least one point.</summary>
    public static bool Meet(Rect64 a, Rect64 b) =>
        a.left <= b.right && b.left <= a.right && a.top <= b.bottom && b.top <= a.bottom;
}

/// <summary>Exact tests on integer points and segments.</summary>
internal static class Segments
{
    /// <summary>Which side of the line through a and b the point p lies on: 1 left, −1 right, 0 on it.</summary>
    public static int Side(IntPoint a, IntPoint b, IntPoint p)
    {
        var cross = ((Int128)(b.X - a.X) * (p.Y - a.Y)) - ((Int128)(b.Y - a.Y) * (p.X - a.X));
        return cross > 0 ? 1 : cross < 0 ? -1 : 0;
    }

    /// <summary>The dot product of b − a and c − b: negative where the way from a through b turns back.</summary>
    public static Int128 Dot(IntPoint a, IntPoint b, IntPoint c) =>
        ((Int128)(b.X - a.X) * (c.X - b.X)) + ((Int128)(b.Y - a.Y) * (c.Y - b.Y));

    /// <summary>Whether segments p1p2 and q1q2 share at least one point.</summary>
    public static bool Meet(IntPoint p1, IntPoint p2, IntPoint q1, IntPoint q2)
    {
        // A shared point lies in both boxes: segments whose boxes are apart need no exact test.
        if (Math.Max(p1.X, p2.X) < Math.Min(q1.X, q2.X) || Math.Max(q1.X, q2.X) < Math.Min(p1.X, p2.X)
            || Math.Max(p1.Y, p2.Y) < Math.Min(q1.Y, q2.Y) || Math.Max(q1.Y, q2.Y) < Math.Min(p1.Y, p2.Y))
        {
            return false;
        }

        int d1 = Side(q1, q2, p1);
        int d2 = Side(q1, q2, p2);
        int d3 = Side(p1, p2, q1);
        int d4 = Side(p1, p2, q2);
        if (d1 * d2 < 0 && d3 * d4 < 0)
        {
            return true;
        }

        return (d1 == 0 && Within(q1, q2, p1)) || (d2 == 0 && Within(q1, q2, p2))
            || (d3 == 0 && Within(p1, p2, q1)) || (d4 == 0 && Within(p1, p2, q2));
    }

    /// <summary>Whether p, known to lie on the line through a and b, lies between them.</summary>
    public static bool Within(IntPoint a, IntPoint b, IntPoint p) =>
        Math.Min(a.X, b.X) <= p.X && p.X <= Math.Max(a.X, b.X) && Math.Min(a.Y, b.Y) <= p.Y && p.Y <= Math.Max(a.Y, b.Y);

    /// <summary>
    /// Whether each ring has three corners or more and no two edges of the rings share a point, but
    /// two edges that follow each other in a ring at their shared corner: rings apart from each other,
    /// none touching or crossing itself, no repeated corner and no spike.
    /// </summary>
    public static bool Apart(Paths64 rings)
    {
        for (int r = 0; r < rings.Count; r++)
        {
            var ring = rings[r];
            int n = ring.Count;
            if (n < 3)
            {
                return false;
            }

            for (int i = 0; i < n; i++)
            {
                var a = ring[i];
                var b = ring[(i + 1) % n];
                var c = ring[(i + 2) % n];
                if (a == b || (Side(a, b, c) == 0 && Dot(a, b, c) < 0))
                {
                    return false;
                }

                // Edges of the same ring that share no corner with edge i must not meet it at all.
                for (int j = i + 2; j < n; j++)
                {
                    if (!(i == 0 && j == n - 1) && Meet(a, b, ring[j], ring[(j + 1) % n]))
                    {
                        return false;
                    }
                }

                // Nor may any edge of a later ring.
                for (int s = r + 1; s < rings.Count; s++)
                {
                    var other = rings[s];
                    for (int j = 0; j < other.Count; j++)
                    {
                        if (Meet(a, b, other[j], other[(j + 1) % other.Count]))
                        {
                            return false;
                        }
                    }
                }
            }
        }

        return true;
    }
}
