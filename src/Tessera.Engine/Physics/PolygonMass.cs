using System.Numerics;

namespace Tessera.Engine.Physics;

/// <summary>Mass properties of a shape made of an outer ring and holes, by shoelace sums.</summary>
internal static class PolygonMass
{
    /// <summary>
    /// Sums over every ring: path 0 counts positive and the others (holes) negative, whatever way
    /// each is wound. Returns false, with <see cref="MassData2D.Degenerate"/>, when a ring has one or
    /// two points or a non-finite coordinate, or the shape has no positive area; empty paths are skipped.
    /// </summary>
    public static bool TryCompute(IReadOnlyList<ArraySegment<Vector2>> paths, out MassData2D result, out string? problem)
    {
        double area = 0;
        double momentX = 0;
        double momentY = 0;
        double polar = 0;
        result = MassData2D.Degenerate;
        problem = null;
        for (int p = 0; p < paths.Count; p++)
        {
            var ring = paths[p];
            if (ring.Count == 0)
            {
                continue;
            }

            if (ring.Count < 3)
            {
                problem = $"path {p} has {ring.Count} point(s)";
                return false;
            }

            double a = 0;
            double mx = 0;
            double my = 0;
            double j = 0;
            for (int i = 0; i < ring.Count; i++)
            {
                var p0 = ring[i];
                var p1 = ring[(i + 1) % ring.Count];
                if (!float.IsFinite(p0.X) || !float.IsFinite(p0.Y))
                {
                    problem = $"path {p} has a non-finite point";
                    return false;
                }

                double x0 = p0.X;
                double y0 = p0.Y;
                double x1 = p1.X;
                double y1 = p1.Y;
                double cross = (x0 * y1) - (x1 * y0);
                a += cross;
                mx += (x0 + x1) * cross;
                my += (y0 + y1) * cross;
                j += cross * ((x0 * x0) + (x0 * x1) + (x1 * x1) + (y0 * y0) + (y0 * y1) + (y1 * y1));
            }

            // A ring's sums all flip sign with its winding; this makes the outer ring add and holes take away.
            double sign = (p == 0 ? 1 : -1) * Math.Sign(a);
            area += sign * a / 2;
            momentX += sign * mx / 6;
            momentY += sign * my / 6;
            polar += sign * j / 12;
        }

        if (!(area > 1e-9))
        {
            problem = paths.Count == 0 || paths.All(r => r.Count == 0) ? null : "the shape has no area";
            return false;
        }

        double cx = momentX / area;
        double cy = momentY / area;
        double aboutCenter = polar - (area * ((cx * cx) + (cy * cy)));
        if (!(aboutCenter > 0) || !double.IsFinite(aboutCenter))
        {
            problem = "the shape has no rotational inertia";
            return false;
        }

        result = new MassData2D((float)area, new Vector2((float)cx, (float)cy), (float)aboutCenter);
        return true;
    }
}
