using Clipper2Lib;

namespace Tessera.Game;

public partial class PolygonData
{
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
    /// The boolean operation <paramref name="type"/> of two integer sets under the non-zero fill rule.
    /// The result lists each outer ring (positive orientation) followed by its own holes (negative),
    /// then the islands inside those holes as outer rings of their own, depth first. A failing
    /// operation gives whatever the library produced, possibly nothing.
    /// </summary>
    public static Paths64 ClipPolygon(Paths64 subject, Paths64 clip, ClipType type)
    {
        var clipper = new Clipper64();
        clipper.AddSubject(subject);
        clipper.AddClip(clip);
        var tree = new PolyTree64();
        clipper.Execute(type, FillRule.NonZero, tree);
        return SolutionRings.Flatten(tree);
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
}
