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
/// large. So the same count is also made with x and y swapped, which rounds every crossing
/// differently; where the two differ by more than the grid allows, the regions come from the
/// pairs instead.
/// </para>
/// </summary>
internal sealed class OverlapRegions
{
    private readonly Clipper64 clipper = new();
    private readonly PolyTree64 tree = new();
    private readonly List<Rect64> bounds = [];
    private readonly Paths64 shapeRings = [];
    private readonly Paths64 field = [];
    private readonly Path64 frame = new(4);
    private readonly Paths64 result = [];
    private readonly Paths64 swapped = [];
    private readonly Paths64 check = [];
    private readonly List<int> starts = [];
    private readonly List<Rect64> startBounds = [];
    private readonly Paths64 pairs = [];
    private readonly Paths64 pair = [];

    // The library's overloads without open paths make a new list for them on every call.
    private readonly Paths64 open = [];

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
        tree.Clear();
        clipper.Execute(ClipType.Union, FillRule.Positive, tree, open);
        SolutionRings.Flatten(tree, result);

        Swap(field, swapped);
        clipper.Clear();
        clipper.AddSubject(swapped);
        clipper.Execute(ClipType.Union, FillRule.Positive, check, open);
        if (Math.Abs(IntArea.Doubled(result) - IntArea.Doubled(check)) > Length(result) + Length(check))
        {
            field.RemoveAt(shapes);
            FromPairs();
        }

        return result;
    }

    /// <summary>
    /// The regions the plain way, for the rare field where the count went wrong: every two shapes
    /// whose boxes meet intersected, the results united.
    /// </summary>
    private void FromPairs()
    {
        pairs.Clear();
        starts.Add(field.Count);
        for (int i = 0; i + 1 < starts.Count; i++)
        {
            for (int j = i + 1; j + 1 < starts.Count; j++)
            {
                if (!Boxes.Meet(startBounds[i], startBounds[j]))
                {
                    continue;
                }

                clipper.Clear();
                clipper.AddSubject([.. field.GetRange(starts[i], starts[i + 1] - starts[i])]);
                clipper.AddClip([.. field.GetRange(starts[j], starts[j + 1] - starts[j])]);
                clipper.Execute(ClipType.Intersection, FillRule.NonZero, pair, open);
                pairs.AddRange(pair);
            }
        }

        clipper.Clear();
        clipper.AddSubject(pairs);
        tree.Clear();
        clipper.Execute(ClipType.Union, FillRule.NonZero, tree, open);
        SolutionRings.Flatten(tree, result);
    }

    /// <summary>
    /// <paramref name="rings"/> with x and y swapped into <paramref name="into"/>, each ring read
    /// backwards so that it keeps its winding; the rings of earlier calls are reused.
    /// </summary>
    private static void Swap(Paths64 rings, Paths64 into)
    {
        if (into.Count > rings.Count)
        {
            into.RemoveRange(rings.Count, into.Count - rings.Count);
        }

        for (int r = 0; r < rings.Count; r++)
        {
            if (r == into.Count)
            {
                into.Add(new Path64(rings[r].Count));
            }

            var ring = rings[r];
            var turned = into[r];
            turned.Clear();
            for (int k = ring.Count - 1; k >= 0; k--)
            {
                turned.Add(new IntPoint(ring[k].Y, ring[k].X));
            }
        }
    }

    /// <summary>The length of every ring, rounded up to the unit: what rounding to the grid may move the area by, doubled.</summary>
    private static long Length(Paths64 rings)
    {
        double length = 0;
        for (int r = 0; r < rings.Count; r++)
        {
            var ring = rings[r];
            for (int i = 0; i < ring.Count; i++)
            {
                var a = ring[i];
                var b = ring[(i + 1) % ring.Count];
                length += Math.Sqrt(((double)(b.X - a.X) * (b.X - a.X)) + ((double)(b.Y - a.Y) * (b.Y - a.Y)));
            }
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
