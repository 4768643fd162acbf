using Clipper2Lib;

namespace Tessera.Game;

// The helpers that turn shapes into the integer sets of the boolean operations and back.
public static partial class Extensions
{
    /// <summary>Each shape as integer world rings (<see cref="PolygonData.ToIntPoints()"/>), in list order.</summary>
    public static List<Paths64> ToIntPoints(IReadOnlyList<PolygonData> polygons)
    {
        var sets = new List<Paths64>(polygons.Count);
        for (int i = 0; i < polygons.Count; i++)
        {
            sets.Add(polygons[i].ToIntPoints());
        }

        return sets;
    }

    /// <summary>One new set holding every ring of every entry (the ring objects themselves), entry after entry.</summary>
    public static Paths64 Merge(IReadOnlyList<Paths64> polygons)
    {
        int count = 0;
        for (int i = 0; i < polygons.Count; i++)
        {
            count += polygons[i].Count;
        }

        var merged = new Paths64(count);
        for (int i = 0; i < polygons.Count; i++)
        {
            merged.AddRange(polygons[i]);
        }

        return merged;
    }

    /// <summary>The separate polygons of an operation's result (<see cref="PolygonData.SplitSolution"/>).</summary>
    public static List<PolygonData> ToPolygonData(Paths64? solution) => PolygonData.SplitSolution(solution);
}
