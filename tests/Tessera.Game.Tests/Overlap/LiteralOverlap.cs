using Clipper2Lib;

namespace Tessera.Game.Tests.Overlap;

/// <summary>
/// The overlap regions worked out the plain way, as the reference the builder must agree with:
/// every pair intersected, all results merged, the set united with itself in one operation.
/// </summary>
internal static class LiteralOverlap
{
    public static Paths64 Regions(IReadOnlyList<Paths64> sets)
    {
        var pairs = new List<Paths64>();
        for (int i = 0; i < sets.Count; i++)
        {
            for (int j = i + 1; j < sets.Count; j++)
            {
                pairs.Add(PolygonData.ClipPolygon(sets[i], sets[j], ClipType.Intersection));
            }
        }

        var all = Extensions.Merge(pairs);
        return PolygonData.ClipPolygon(all, all, ClipType.Union);
    }
}
