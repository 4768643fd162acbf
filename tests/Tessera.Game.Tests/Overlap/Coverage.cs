using Clipper2Lib;

namespace Tessera.Game.Tests.Overlap;

/// <summary>
/// Who covers a point, worked out without the boolean library: winding numbers in exact integer
/// arithmetic, and the distance to the nearest edge so that points the integer grid may put on
/// either side are left out.
/// </summary>
internal static class Coverage
{
    /// <summary>How many of <paramref name="sets"/> cover <paramref name="p"/>, each read under the non-zero rule.</summary>
    public static int Count(IReadOnlyList<Paths64> sets, Point64 p)
    {
        int count = 0;
        foreach (var set in sets)
        {
            if (Winding(set, p) != 0)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Whether a flattened result (outer rings wound positively, holes the other way) covers <paramref name="p"/>.</summary>
    public static bool Covers(Paths64 result, Point64 p) => Winding(result, p) > 0;

    /// <summary>The sum of the rings' winding numbers round <paramref name="p"/>.</summary>
    public static int Winding(Paths64 rings, Point64 p)
    {
        int winding = 0;
        foreach (var ring in rings)
        {
            for (int i = 0; i < ring.Count; i++)
            {
                var a = ring[i];
                var b = ring[(i + 1) % ring.Count];
                long side = ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
                if (a.Y <= p.Y && b.Y > p.Y && side > 0)
                {
                    winding++;
                }
                else if (a.Y > p.Y && b.Y <= p.Y && side < 0)
                {
                    winding--;
                }
            }
        }

        return winding;
    }

    /// <summary>The distance from <paramref name="p"/> to the nearest edge of any of the rings.</summary>
    public static double Clearance(IEnumerable<Paths64> sets, Point64 p)
    {
        double nearest = double.MaxValue;
        foreach (var rings in sets)
        {
            foreach (var ring in rings)
            {
                for (int i = 0; i < ring.Count; i++)
                {
                    nearest = Math.Min(nearest, Distance(ring[i], ring[(i + 1) % ring.Count], p));
                }
            }
        }

        return nearest;
    }

    private static double Distance(Point64 a, Point64 b, Point64 p)
    {
        double dx = b.X - a.X, dy = b.Y - a.Y;
        double length = (dx * dx) + (dy * dy);
        double t = length == 0 ? 0 : Math.Clamp((((p.X - a.X) * dx) + ((p.Y - a.Y) * dy)) / length, 0, 1);
        double x = a.X + (t * dx) - p.X, y = a.Y + (t * dy) - p.Y;
        return Math.Sqrt((x * x) + (y * y));
    }
}
