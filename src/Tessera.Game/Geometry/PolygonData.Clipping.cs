using Clipper2Lib;

namespace Tessera.Game;

public partial class PolygonData
{
    private const int MaxFinerGridBits = 10;
    private const long FinerGridLimit = 1L << 25;

    // The operation and its buffers, kept from call to call: a build cuts dozens of pieces in one
    // frame, and a new operation with magnified copies for each came to most of that frame's garbage.
    [ThreadStatic]
    private static ClipWork? clipWork;

    /// <summary>The separate polygons of this shape combined by <paramref name="type"/> with <paramref name="polygon"/> (this shape the subject).</summary>
    public List<PolygonData> ClipPolygon(PolygonData polygon, ClipType type) =>
        SplitSolution(ClipPolygon(ToIntPoints(), polygon.ToIntPoints(), type));

    /// <summary>The separate polygons of this shape combined by <paramref name="type"/> with the rings of all <paramref name="polygons"/> together.</summary>
    public List<PolygonData> ClipPolygon(IReadOnlyList<PolygonData> polygons, ClipType type) =>
        SplitSolution(ClipPolygon(ToIntPoints(), Extensions.Merge(Extensions.ToIntPoints(polygons)), type));

    /// <summary>The separate polygons of this shape combined by <paramref name="type"/> with each of <paramref name="polygons"/> in turn.</summary>
    public List<PolygonData> ClipPolygonOneByOne(IReadOnlyList<PolygonData> polygons, ClipType type)
    {
        var sets = new List<Paths64>(polygons.Count + 1) { ToIntPoints() };
        sets.AddRange(Extensions.ToIntPoints(polygons));
        return SplitSolution(ClipPolygonOneByOne(sets, type));
    }

    /// <summary>
    /// The boolean operation <paramref name="type"/> of two integer sets under <paramref name="fill"/>
    /// (the non-zero rule unless told), its new corners rounded to whole units.
    /// The result lists each outer ring (positive orientation) followed by its own holes (negative),
    /// then the islands inside those holes as outer rings of their own, depth first. A failing
    /// operation gives whatever the library produced, possibly nothing.
    /// </summary>
    public static Paths64 ClipPolygon(Paths64 subject, Paths64 clip, ClipType type, FillRule fill = FillRule.NonZero)
    {
        // The library places each crossing on its integer grid. Where a corner of one ring lies within
        // a unit of another ring's edge, that rounding can close a small gap between pieces, so an
        // overlap or a union loses the hole that a cut of the same shapes keeps. The operation runs
        // on a grid up to a thousand times finer, where such a near miss is a hundred steps and more,
        // and the result is brought back to whole units afterwards.
        int finer = FinerGridBits(subject, clip);
        var work = clipWork ??= new ClipWork();
        work.clipper.Clear();
        work.clipper.AddSubject(finer == 0 ? subject : Magnify(subject, finer, work.subject, work.spare));
        work.clipper.AddClip(finer == 0 ? clip : Magnify(clip, finer, work.clip, work.spare));
        work.tree.Clear();
        work.clipper.Execute(type, fill, work.tree, work.open);
        if (finer == 0)
        {
            return SolutionRings.Flatten(work.tree);
        }

        SolutionRings.Flatten(work.tree, work.flat);
        return BackToUnits(work.flat, finer);
    }

    /// <summary>
    /// A left fold of <paramref name="polygons"/> by <paramref name="type"/>: the first set with the
    /// second, that result with the third, and so on. A single set is returned itself.
    /// </summary>
    /// <exception cref="ArgumentException">The list is empty.</exception>
    public static Paths64 ClipPolygonOneByOne(IReadOnlyList<Paths64> polygons, ClipType type)
    {
        if (polygons.Count == 0)
        {
            throw new ArgumentException("A fold needs at least one set.", nameof(polygons));
        }

        var result = polygons[0];
        for (int i = 1; i < polygons.Count; i++)
        {
            result = ClipPolygon(result, polygons[i], type);
        }

        return result;
    }

    /// <summary>
    /// The separate polygons of an operation's result, as world shapes without transform: every ring
    /// of outer orientation starts a polygon, every ring of hole orientation is a hole of the polygon
    /// before it. A missing or empty result gives an empty list.
    /// </summary>
    public static List<PolygonData> SplitSolution(Paths64? solution)
    {
        var result = new List<PolygonData>();
        if (solution == null)
        {
            return result;
        }

        foreach (var group in SolutionRings.Group(solution))
        {
            result.Add(FromIntPointsPathes(group));
        }

        return result;
    }

    // As many doublings of the grid as keep every coordinate within 2^25, so that the library's
    // products of coordinate differences stay exact in doubles; at most ten.
    private static int FinerGridBits(Paths64 subject, Paths64 clip)
    {
        long extent = Math.Max(Extent(subject), Extent(clip));
        int bits = 0;
        while (bits < MaxFinerGridBits && (extent << (bits + 1)) <= FinerGridLimit)
        {
            bits++;
        }

        return bits;
    }

    private static long Extent(Paths64 rings)
    {
        long extent = 0;
        foreach (var ring in rings)
        {
            foreach (var point in ring)
            {
                extent = Math.Max(extent, Math.Max(Math.Abs(point.X), Math.Abs(point.Y)));
            }
        }

        return extent;
    }

    /// <summary>
    /// <paramref name="rings"/> on the grid 2^<paramref name="bits"/> times finer, into
    /// <paramref name="into"/>: its rings are reused, and those it has beyond the count wait in
    /// <paramref name="spare"/> for a later call with more (a build's cut has a few rings one call,
    /// dozens the next).
    /// </summary>
    private static Paths64 Magnify(Paths64 rings, int bits, Paths64 into, Paths64 spare)
    {
        for (int r = into.Count; r < rings.Count && spare.Count > 0; r++)
        {
            into.Add(spare[^1]);
            spare.RemoveAt(spare.Count - 1);
        }

        for (int r = 0; r < rings.Count; r++)
        {
            var ring = rings[r];
            var magnified = ReusedRing(into, r, ring.Count);
            for (int i = 0; i < ring.Count; i++)
            {
                magnified.Add(new IntPoint(ring[i].X << bits, ring[i].Y << bits));
            }
        }

        for (int r = rings.Count; r < into.Count; r++)
        {
            spare.Add(into[r]);
        }

        into.RemoveRange(rings.Count, into.Count - rings.Count);
        return into;
    }

    /// <summary>
    /// Rounds a flattened result to whole units. Points that meet drop out; a ring that rounds to
    /// nothing or turns over is narrower than a unit and goes, and an outer ring that goes takes its
    /// holes with it, so no hole is left behind for the polygon before it.
    /// </summary>
    private static Paths64 BackToUnits(Paths64 rings, int bits)
    {
        if (bits == 0)
        {
            return rings;
        }

        long half = 1L << (bits - 1);
        var result = new Paths64(rings.Count);
        bool droppedOuter = false;
        foreach (var ring in rings)
        {
            bool outer = IntArea.Doubled(ring) > 0;
            if (!outer && droppedOuter)
            {
                continue;
            }

            var rounded = new Path64(ring.Count);
            foreach (var point in ring)
            {
                var unit = new IntPoint((point.X + half) >> bits, (point.Y + half) >> bits);
                if (rounded.Count == 0 || rounded[^1] != unit)
                {
                    rounded.Add(unit);
                }
            }

            while (rounded.Count > 1 && rounded[^1] == rounded[0])
            {
                rounded.RemoveAt(rounded.Count - 1);
            }

            long doubled = IntArea.Doubled(rounded);
            bool kept = outer ? doubled > 0 : doubled < 0;
            if (outer)
            {
                droppedOuter = !kept;
            }

            if (kept)
            {
                result.Add(rounded);
            }
        }

        return result;
    }

    private sealed class ClipWork
    {
        public readonly Clipper64 clipper = new();
        public readonly PolyTree64 tree = new();
        public readonly Paths64 subject = [];
        public readonly Paths64 clip = [];
        public readonly Paths64 flat = [];
        public readonly Paths64 spare = [];

        // The library's overloads without open paths make a new list for them on every call.
        public readonly Paths64 open = [];
    }
}
