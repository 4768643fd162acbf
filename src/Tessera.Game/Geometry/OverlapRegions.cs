using Clipper2Lib;

namespace Tessera.Game;

/// <summary>
/// Finds where shapes overlap one another: the places that two or more of them cover, which is the
/// union of the intersections of every pair, as one flattened result (each outer ring, then its
/// holes, then the islands in those holes). Made once and reused frame after frame, so the work
/// lists and the boolean operation keep their storage.
/// <para>
/// Rather than intersecting every pair and uniting hundreds of pair results, it counts coverage in
/// one operation: each shape is first reduced to its own region (winding 1 inside, 0 outside), and
/// a frame wound the other way round the whole field lowers every winding by one, so the positive
/// fill keeps exactly the places covered at least twice. Shapes whose boxes meet no other box
/// cannot overlap anything and stay out. The corners where outlines cross are rounded to the
/// integer grid once instead of twice, so the outlines agree with the pairwise construction to
/// within that grid.
/// </para>
/// <para>
/// The library can lose a whole pocket that way: where a corner of one shape lies within a unit of
/// another's outline, the rounded crossings can make its output ring cross itself round a pocket
/// of three corners, and in mending that ring it drops a loop wound against the ring, however
/// large. So the result's area is checked against the exact area of the same positive fill (see
/// <see cref="CoverArea"/>), which rounds nothing; where the two differ by more than rounding the
/// crossings to the grid can, the same count is made on a finer grid, and should that miss
/// too, the regions come from the pairs.
/// </para>
/// </summary>
internal sealed class OverlapRegions
{
    // Marks of a flat result's rings: an outline, a hole no outline holds (yet), an outline already taken.
    private const int Outline = -1;
    private const int Unheld = -2;
    private const int Taken = -3;

    private readonly Clipper64 clipper = new();
    private readonly PolyTree64 tree = new();
    private readonly List<Rect64> bounds = [];
    private readonly Paths64 shapeRings = [];
    private readonly Paths64 field = [];
    private readonly Path64 frame = new(4);
    private readonly Paths64 result = [];
    private readonly CoverArea cover = new();
    private readonly List<int> starts = [];
    private readonly List<Rect64> startBounds = [];
    private readonly Paths64 pairs = [];
    private readonly Paths64 flat = [];
    private readonly Paths64 kept = [];
    private readonly List<Rect64> ringBounds = [];

    // For each kept ring of a flat result: the index of the outline holding it, or one of the marks above.
    private readonly List<int> holders = [];

    // The library keeps the tree's way of working once a clipper has built a tree (it then records
    // which ring holds which as it splits rings), and that decides how rings that touch come out.
    // The first union of all is built as a tree so that every later one, flat or not, works the same.
    private bool treeBuilt;
    private bool flatLikely;

    /// <summary>Builds every result as the tree and flattens it (what a flat result is checked against).</summary>
    internal bool treeOnly { get; init; }

    /// <summary>Goes from a count that missed straight to the pairs (what the pairs are checked with).</summary>
    internal bool countsOnce { get; init; }

    /// <summary>How many results so far were taken from the flat result rather than the tree.</summary>
    internal int flatResults { get; private set; }

    /// <summary>How many results so far were counted again on a finer grid, the count having missed the exact area.</summary>
    internal int finerResults { get; private set; }

    /// <summary>How many results so far were built from the pairs, the count having missed the exact area on both grids.</summary>
    internal int pairResults { get; private set; }

    // The library's overloads without open paths make a new list for them on every call.
    private readonly Paths64 open = [];

    // No rings: the clip of a union of one set.
    private readonly Paths64 none = [];

    /// <summary>
    /// The places where two or more of <paramref name="sets"/> overlap, as integer rings; each set
    /// is read under the non-zero rule. The returned set belongs to this object and is overwritten
    /// by the next call.
    /// </summary>
    public Paths64 Build(IReadOnlyList<Paths64> sets)
    {
        result.Clear();
        field.Clear();
        bounds.Clear();
        starts.Clear();
        startBounds.Clear();
        for (int i = 0; i < sets.Count; i++)
        {
            bounds.Add(Clipper.GetBounds(sets[i]));
        }

        var extent = Rect64Empty();
        for (int i = 0; i < sets.Count; i++)
        {
            if (!MeetsAnother(i))
            {
                continue;
            }

            starts.Add(field.Count);
            startBounds.Add(bounds[i]);
            if (IsOwnRegion(sets[i]))
            {
                field.AddRange(sets[i]);
            }
            else
            {
                clipper.Clear();
                clipper.AddSubject(sets[i]);
                clipper.Execute(ClipType.Union, FillRule.NonZero, shapeRings, open);
                field.AddRange(shapeRings);
            }

            extent = Grow(extent, bounds[i]);
        }

        if (field.Count == 0)
        {
            return result;
        }

        int shapes = field.Count;
        SetFrame(extent);
        field.Add(frame);
        clipper.Clear();
        clipper.AddSubject(field);

        // Most frames' regions are outlines apart from one another, which the tree would only hang
        // side by side at its top: the flat result says so, and builds each ring once in storage of
        // its own size instead of a list that grows, and no tree nodes. Anything else (a hole, rings
        // that may lie in one another) is built again as the tree and flattened from it.
        if (treeBuilt && flatLikely && !treeOnly && clipper.Execute(ClipType.Union, FillRule.Positive, flat, open) && TakeApart(flat, result))
        {
            flatResults++;
        }
        else
        {
            tree.Clear();
            clipper.Execute(ClipType.Union, FillRule.Positive, tree, open);
            treeBuilt = true;
            SolutionRings.Flatten(tree, result);

            // Frames follow one another closely: the next is worth trying flat only if this one's rings are apart.
            flatLikely = TakeApart(result, flat);
        }

        // Rounding moves each corner the library makes by at most half a unit's diagonal, so the
        // doubled area by at most 1.42 for a unit of outline where every crossing moved the same
        // way, and far less as they go either way (0.72 at most in random fields of pieces). A
        // unit for a unit of either outline keeps above that, and above a sliver up to a unit wide
        // that rounds away whole, which the result's outline does not see.
        double exact = cover.Doubled(field);
        if (Misses(exact) && (countsOnce || FinerCountMisses(exact)))
        {
            // The pairs are the last resort: hundreds of operations, not one.
            field.RemoveAt(shapes);
            pairResults++;
            FromPairs();
        }

        return result;
    }

    /// <summary>
    /// Counts the field again on the finer grid, into the result; whether that misses too. A pocket
    /// the count lost was lost because a corner came within a unit of an outline: on a grid a
    /// thousand times finer that near miss is a thousand steps, and the same count keeps the pocket.
    /// </summary>
    private bool FinerCountMisses(double exact)
    {
        result.Clear();
        result.AddRange(PolygonData.ClipPolygon(field, none, ClipType.Union, FillRule.Positive));
        finerResults++;
        return Misses(exact);
    }

    /// <summary>Whether the result's area misses <paramref name="exact"/> by more than rounding its crossings to the grid can.</summary>
    private bool Misses(double exact) => Math.Abs(IntArea.Doubled(result) - exact) > Length(result) + cover.outline;

    /// <summary>
    /// Puts <paramref name="rings"/> (a flat result, in the library's order) into
    /// <paramref name="into"/> as the tree of the same operation would flatten them, when the rings
    /// are plainly apart: every outline (wound positively) wholly outside every other ring, every
    /// hole wholly inside one outline and wholly outside every other ring. The tree then hangs each
    /// hole under its outline and each outline at its top, in the order the library meets an
    /// outline or the first of its holes. Rings the tree leaves out (no width or no height) are left
    /// out. False, with <paramref name="into"/> cleared, for anything else (rings that touch or lie
    /// in a hole), which only the tree can tell.
    /// </summary>
    internal bool TakeApart(Paths64 rings, Paths64 into)
    {
        into.Clear();
        kept.Clear();
        ringBounds.Clear();
        holders.Clear();
        for (int i = 0; i < rings.Count; i++)
        {
            var box = Clipper.GetBounds(rings[i]);
            if (box.IsEmpty())
            {
                continue;
            }

            long doubled = IntArea.Doubled(rings[i]);
            if (doubled == 0)
            {
                return false;
            }

            kept.Add(rings[i]);
            ringBounds.Add(box);
            holders.Add(doubled > 0 ? Outline : Unheld);
        }

        if (!FindHolders())
        {
            return false;
        }

        // An outline comes where the library meets it or the first of its holes.
        for (int i = 0; i < kept.Count; i++)
        {
            // An outline met through a hole listed before it is in already.
            if (holders[i] == Taken)
            {
                continue;
            }

            int outline = holders[i] == Outline ? i : holders[i];
            if (holders[outline] == Outline)
            {
                into.Add(kept[outline]);
                for (int h = i; h < kept.Count; h++)
                {
                    if (holders[h] == outline)
                    {
                        into.Add(kept[h]);
                    }
                }

                holders[outline] = Taken;
            }
        }

        return true;
    }

    /// <summary>Sets each hole's holder (the index of its outline); false unless all rings are plainly apart.</summary>
    private bool FindHolders()
    {
        for (int i = 0; i < kept.Count; i++)
        {
            for (int j = i + 1; j < kept.Count; j++)
            {
                if (!Boxes.Meet(ringBounds[i], ringBounds[j]))
                {
                    continue;
                }

                bool iOutsideJ = AllOutside(kept[i], kept[j]);
                bool jOutsideI = AllOutside(kept[j], kept[i]);
                if (iOutsideJ && jOutsideI)
                {
                    continue;
                }

                if (!Holds(i, j, jOutsideI) && !Holds(j, i, iOutsideJ))
                {
                    return false;
                }
            }
        }

        for (int i = 0; i < kept.Count; i++)
        {
            if (holders[i] == Unheld)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether the ring <paramref name="hole"/> is a hole wholly inside the outline <paramref name="outline"/> (which is wholly outside it), held by no other; records it.</summary>
    private bool Holds(int hole, int outline, bool outlineOutsideHole)
    {
        if (holders[hole] != Unheld || holders[outline] != Outline || !outlineOutsideHole || !AllInside(kept[hole], kept[outline]))
        {
            return false;
        }

        holders[hole] = outline;
        return true;
    }

    private static bool AllInside(Path64 ring, Path64 other)
    {
        for (int i = 0; i < ring.Count; i++)
        {
            if (Clipper.PointInPolygon(ring[i], other) != PointInPolygonResult.IsInside)
            {
                return false;
            }
        }

        return true;
    }

    private static bool AllOutside(Path64 ring, Path64 other)
    {
        for (int i = 0; i < ring.Count; i++)
        {
            if (Clipper.PointInPolygon(ring[i], other) != PointInPolygonResult.IsOutside)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The regions the plain way, for the rarest field, where the count went wrong on both grids:
    /// every two shapes whose boxes meet intersected, the results united, each on the finer grid.
    /// </summary>
    private void FromPairs()
    {
        pairs.Clear();
        starts.Add(field.Count);
        for (int i = 0; i + 1 < starts.Count; i++)
        {
            for (int j = i + 1; j + 1 < starts.Count; j++)
            {
                if (Boxes.Meet(startBounds[i], startBounds[j]))
                {
                    pairs.AddRange(PolygonData.ClipPolygon(Shape(i), Shape(j), ClipType.Intersection));
                }
            }
        }

        result.Clear();
        result.AddRange(PolygonData.ClipPolygon(pairs, none, ClipType.Union));
    }

    private Paths64 Shape(int i) => [.. field.GetRange(starts[i], starts[i + 1] - starts[i])];

    /// <summary>The length of every ring, rounded up to the unit: what rounding to the grid may move the area by, doubled.</summary>
    private static long Length(Paths64 rings)
    {
        double length = 0;
        for (int r = 0; r < rings.Count; r++)
        {
            length += IntArea.Length(rings[r]);
        }

        return (long)Math.Ceiling(length);
    }

    /// <summary>
    /// Whether a set already winds once round its inside and nowhere else, so that uniting it with
    /// itself would change nothing: an outline wound positively, and holes wound the other way, each
    /// inside the outline and none inside another, no ring touching itself or another (no repeated
    /// corner, no spike, no two edges that meet but at their shared corner). Most pieces are such a
    /// set, and skip an operation of their own.
    /// </summary>
    internal static bool IsOwnRegion(Paths64 set)
    {
        if (set.Count == 0 || Clipper.Area(set[0]) <= 0)
        {
            return false;
        }

        for (int h = 1; h < set.Count; h++)
        {
            if (Clipper.Area(set[h]) >= 0)
            {
                return false;
            }
        }

        if (!Segments.Apart(set))
        {
            return false;
        }

        // Rings apart from each other lie wholly inside or outside one another: one corner tells.
        for (int h = 1; h < set.Count; h++)
        {
            var corner = set[h][0];
            if (Clipper.PointInPolygon(corner, set[0]) != PointInPolygonResult.IsInside)
            {
                return false;
            }

            for (int k = 1; k < set.Count; k++)
            {
                if (k != h && Clipper.PointInPolygon(corner, set[k]) == PointInPolygonResult.IsInside)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private bool MeetsAnother(int i)
    {
        for (int j = 0; j < bounds.Count; j++)
        {
            if (j != i && Boxes.Meet(bounds[i], bounds[j]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A ring one unit outside <paramref name="extent"/>, wound as a hole is.</summary>
    private void SetFrame(Rect64 extent)
    {
        frame.Clear();
        frame.Add(new IntPoint(extent.left - 1, extent.top - 1));
        frame.Add(new IntPoint(extent.left - 1, extent.bottom + 1));
        frame.Add(new IntPoint(extent.right + 1, extent.bottom + 1));
        frame.Add(new IntPoint(extent.right + 1, extent.top - 1));
    }

    private static Rect64 Rect64Empty() => new(long.MaxValue, long.MaxValue, long.MinValue, long.MinValue);

    private static Rect64 Grow(Rect64 a, Rect64 b) =>
        new(Math.Min(a.left, b.left), Math.Min(a.top, b.top), Math.Max(a.right, b.right), Math.Max(a.bottom, b.bottom));
}
