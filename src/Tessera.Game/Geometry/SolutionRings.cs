using Clipper2Lib;

namespace Tessera.Game;

/// <summary>
/// Puts the rings of a boolean operation in an order that says which ring is which. The library's
/// flat output sometimes lists a hole after another outer ring, so results are read from its tree.
/// </summary>
internal static class SolutionRings
{
    /// <summary>
    /// Each outer ring, then its holes, then the islands inside those holes as outers of their own. Where
    /// shapes touch, the library's tree now and then hands a hole to a sliver island beside it; such a
    /// hole goes after the smallest outer ring that holds it instead (or is dropped when none does:
    /// a hole in nothing leaves nothing to cut). An outer ring that encloses nothing or winds backwards
    /// goes, with its holes; a "hole" that winds as an outer is solid ground and stays, as an outer.
    /// A hole the library hung where an outer ring belongs goes after the ring that holds it, as a
    /// stray hole does, unless it is a sliver the rounding turned over.
    /// </summary>
    public static Paths64 Flatten(PolyTree64 tree)
    {
        var rings = new Paths64();
        Flatten(tree, rings);
        return rings;
    }

    /// <summary><see cref="Flatten(PolyTree64)"/> into <paramref name="rings"/>, cleared first (storage a caller keeps from frame to frame).</summary>
    public static void Flatten(PolyTree64 tree, Paths64 rings)
    {
        rings.Clear();
        List<Path64>? strays = null;
        for (int i = 0; i < tree.Count; i++)
        {
            AddOuter(tree[i], rings, ref strays);
        }

        if (strays != null)
        {
            foreach (var hole in strays)
            {
                Rehome(hole, rings);
            }
        }
    }

    /// <summary>
    /// Cuts a flattened result into polygons by orientation: an outer (positive) ring starts a group,
    /// a hole (negative) ring joins the group before it. A hole with no outer before it starts a group
    /// of its own rather than being lost.
    /// </summary>
    public static List<Paths64> Group(Paths64 rings)
    {
        var groups = new List<Paths64>();
        Paths64? current = null;
        for (int i = 0; i < rings.Count; i++)
        {
            var ring = rings[i];
            if (current == null || Clipper.IsPositive(ring))
            {
                current = [];
                groups.Add(current);
            }

            current.Add(ring);
        }

        return groups;
    }

    private static void AddOuter(PolyPath64 outer, Paths64 rings, ref List<Path64>? strays)
    {
        var outline = outer.Polygon!;
        if (!WindsAsOuter(outline))
        {
            // A sliver narrower than a unit that the library's rounding turned over (or flattened):
            // read by its winding it would pass for a hole of the polygon before it.
            if (IsSliver(outline))
            {
                return;
            }

            // A hole that shares an edge with another hole or with its outer ring, which the library
            // then hangs at the top of the tree or under the other hole: a pocket all the same (one
            // only a single shape covers, where the operation counts coverage). It goes after the
            // ring that holds it, as a stray hole does.
            (strays ??= []).Add(outline);
            for (int k = 0; k < outer.Count; k++)
            {
                AddOuter(outer[k], rings, ref strays);
            }

            return;
        }

        rings.Add(outline);
        for (int h = 0; h < outer.Count; h++)
        {
            var hole = outer[h].Polygon!;
            if (WindsAsOuter(hole))
            {
                continue;
            }

            if (Holds(outline, hole))
            {
                rings.Add(hole);
            }
            else
            {
                (strays ??= []).Add(hole);
            }
        }

        for (int h = 0; h < outer.Count; h++)
        {
            var hole = outer[h];
            if (WindsAsOuter(hole.Polygon!))
            {
                // Solid ground the library hung under this ring where the two share an edge (a cut
                // along a flat piece leaves such a wedge): it is an outer of its own, not a hole to
                // take away nor a stray one to drop.
                AddOuter(hole, rings, ref strays);
                continue;
            }

            for (int k = 0; k < hole.Count; k++)
            {
                AddOuter(hole[k], rings, ref strays);
            }
        }
    }

    private static bool WindsAsOuter(Path64 ring) => IntArea.Doubled(ring) > 0;

    /// <summary>Whether a ring is under about two units wide on average: twice its area is less than its length.</summary>
    private static bool IsSliver(Path64 ring) => Math.Abs(IntArea.Doubled(ring)) < IntArea.Length(ring);

    // A hole may touch its outer ring and is never the larger. Its corners decide by majority: where
    // the hole meets its outer at a corner the library's rounding can leave that corner a unit
    // outside, so one corner alone cannot say (a pocket between pieces was lost that way).
    private static bool Holds(Path64 outline, Path64 hole)
    {
        if (-IntArea.Doubled(hole) > IntArea.Doubled(outline))
        {
            return false;
        }

        int inside = 0;
        int outside = 0;
        for (int i = 0; i < hole.Count; i++)
        {
            var where = Clipper.PointInPolygon(hole[i], outline);
            if (where == PointInPolygonResult.IsInside)
            {
                inside++;
            }
            else if (where == PointInPolygonResult.IsOutside)
            {
                outside++;
            }
        }

        return inside >= outside;
    }

    // A stray hole is rare, and its corners may all lie on its ring's outline or be rounded to just
    // outside it (a pocket that a needle cut off shares two corners with the outline): what decides
    // is whether most of its area lies inside.
    private static bool MostlyHolds(Path64 outline, Path64 hole)
    {
        long holeArea = -IntArea.Doubled(hole);
        if (holeArea > IntArea.Doubled(outline))
        {
            return false;
        }

        var inside = Clipper.Intersect([Clipper.ReversePath(hole)], [outline], FillRule.NonZero);
        return 2 * IntArea.Doubled(inside) >= holeArea;
    }

    private static void Rehome(Path64 hole, Paths64 rings)
    {
        int owner = -1;
        long ownerArea = long.MaxValue;
        for (int i = 0; i < rings.Count; i++)
        {
            long doubled = IntArea.Doubled(rings[i]);
            if (doubled > 0 && doubled < ownerArea && MostlyHolds(rings[i], hole))
            {
                owner = i;
                ownerArea = doubled;
            }
        }

        if (owner >= 0)
        {
            rings.Insert(owner + 1, hole);
        }
    }
}
