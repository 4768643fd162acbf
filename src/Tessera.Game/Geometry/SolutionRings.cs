using Clipper2Lib;

namespace Tessera.Game;

/// <summary>
/// Puts the rings of a boolean operation in an order that says which ring is which. The library's
/// flat output sometimes lists a hole after another outer ring, so results are read from its tree.
/// </summary>
internal static class SolutionRings
{
    /// <summary>Each outer ring, then its holes, then the islands inside those holes as outers of their own.</summary>
    public static Paths64 Flatten(PolyTree64 tree)
    {
        var rings = new Paths64();
        for (int i = 0; i < tree.Count; i++)
        {
            AddOuter(tree[i], rings);
        }

        return rings;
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

    private static void AddOuter(PolyPath64 outer, Paths64 rings)
    {
        rings.Add(outer.Polygon!);
        for (int h = 0; h < outer.Count; h++)
        {
            rings.Add(outer[h].Polygon!);
        }

        for (int h = 0; h < outer.Count; h++)
        {
            var hole = outer[h];
            for (int k = 0; k < hole.Count; k++)
            {
                AddOuter(hole[k], rings);
            }
        }
    }
}
