using Clipper2Lib;

namespace Tessera.Game;

/// <summary>
/// Readies rings for the triangulation: drops the points that enclose nothing, turns the outline
/// and the holes the ways the triangulation expects, and, for rings that touch or cross, takes the
/// region they wind around instead.
/// </summary>
internal static class RingCleaning
{
    /// <summary>
    /// Drops the degenerate points of every ring, and every ring from <paramref name="firstDroppable"/>
    /// on that keeps fewer than three points.
    /// </summary>
    public static void DropDegenerateRings(Paths64 rings, int firstDroppable)
    {
        for (int r = rings.Count - 1; r >= 0; r--)
        {
            DropDegeneratePoints(rings[r]);
            if (r >= firstDroppable && rings[r].Count < 3)
            {
                rings.RemoveAt(r);
            }
        }
    }

    /// <summary>Turns the outline (ring 0) positive and the holes negative; returns the doubled area they enclose.</summary>
    public static long Orient(Paths64 rings)
    {
        long enclosed = 0;
        for (int r = 0; r < rings.Count; r++)
        {
            long doubled = IntArea.Doubled(rings[r]);
            bool outline = r == 0;
            if (outline ? doubled < 0 : doubled > 0)
            {
                rings[r].Reverse();
            }

            enclosed += outline ? Math.Abs(doubled) : -Math.Abs(doubled);
        }

        return enclosed;
    }

    /// <summary>
    /// The part of the plane <paramref name="rings"/> wind around positively, worked out on the grid
    /// 2^<paramref name="bits"/> times finer and left on it, as polygons: each an outer ring wound
    /// positively and its holes wound the other way, without the points that enclose nothing. Rings
    /// that a rounding left crossing or touching by a fraction of a unit are apart by hundreds of
    /// steps on the finer grid, where the library's own rounding of the crossings no longer joins
    /// them again.
    /// </summary>
    public static List<Paths64> Region(Paths64 rings, int bits)
    {
        var magnified = new Paths64(rings.Count);
        for (int r = 0; r < rings.Count; r++)
        {
            var ring = rings[r];
            var finer = new Path64(ring.Count);
            for (int i = 0; i < ring.Count; i++)
            {
                finer.Add(new IntPoint(ring[i].X << bits, ring[i].Y << bits));
            }

            magnified.Add(finer);
        }

        var clipper = new Clipper64();
        clipper.AddSubject(magnified);
        var tree = new PolyTree64();
        clipper.Execute(ClipType.Union, FillRule.Positive, tree);
        var polygons = SolutionRings.Group(SolutionRings.Flatten(tree));
        for (int i = polygons.Count - 1; i >= 0; i--)
        {
            // The union can hand back rings that touch themselves in a spike; the triangulator
            // loops on those without end, so they go the way of a given shape's.
            var polygon = polygons[i];
            DropDegenerateRings(polygon, firstDroppable: 0);
            if (polygon.Count == 0 || IntArea.Doubled(polygon[0]) <= 0)
            {
                polygons.RemoveAt(i);
            }
        }

        return polygons;
    }

    /// <summary>
    /// A copy of a polygon of the region whose corners that lie on another of its edges (the
    /// library hands back an outline pinched against itself that way, or a hole resting a corner
    /// on it) are moved one step off that edge, to the side the region lies on, so that the rings
    /// are apart for the ear clipper. The region changes by under a step along those edges. Null
    /// when no corner lies on an edge, or when the rings still meet once they are moved.
    /// </summary>
    public static Paths64? Separated(Paths64 polygon)
    {
        var copy = new Paths64(polygon.Count);
        for (int r = 0; r < polygon.Count; r++)
        {
            copy.Add(new Path64(polygon[r]));
        }

        bool moved = false;
        for (int r = 0; r < copy.Count; r++)
        {
            var ring = copy[r];
            for (int i = 0; i < ring.Count; i++)
            {
                moved |= MoveOffEdges(copy, r, i);
            }
        }

        return moved && Segments.Apart(copy) ? copy : null;
    }

    /// <summary>Moves corner <paramref name="i"/> of ring <paramref name="r"/> one step to the inner side of each edge it lies inside of.</summary>
    private static bool MoveOffEdges(Paths64 rings, int r, int i)
    {
        bool moved = false;
        var ring = rings[r];
        for (int s = 0; s < rings.Count; s++)
        {
            var other = rings[s];
            for (int j = 0; j < other.Count; j++)
            {
                var p = other[j];
                var q = other[(j + 1) % other.Count];
                var v = ring[i];
                if (v == p || v == q || Segments.Side(p, q, v) != 0 || !Segments.Within(p, q, v))
                {
                    continue;
                }

                // Every edge keeps the region on its left: one step along the left normal's signs.
                ring[i] = new IntPoint(v.X - Math.Sign(q.Y - p.Y), v.Y + Math.Sign(q.X - p.X));
                moved = true;
            }
        }

        return moved;
    }

    /// <summary>Removes repeated points, the tips of zero-width spikes and points in line with their neighbours, all round the ring, until none is left.</summary>
    private static void DropDegeneratePoints(Path64 ring)
    {
        bool changed = true;
        while (changed && ring.Count >= 3)
        {
            changed = false;
            for (int i = ring.Count - 1; i >= 0 && ring.Count >= 3; i--)
            {
                int at = Math.Min(i, ring.Count - 1);
                var before = ring[(at + ring.Count - 1) % ring.Count];
                var point = ring[at];
                var after = ring[(at + 1) % ring.Count];
                // A repeated point, a spike (out and straight back) or a point on the straight line
                // between its neighbours: none of them encloses anything.
                if (point == before || IntArea.Doubled(before, point, after) == 0)
                {
                    ring.RemoveAt(at);
                    changed = true;
                }
            }
        }

        if (ring.Count == 2 && ring[0] == ring[1])
        {
            ring.RemoveAt(1);
        }
    }
}
