using Clipper2Lib;

namespace Tessera.Game;

/// <summary>
/// Finds where shapes overlap one another: the union of the intersections of every pair, as one
/// flattened result (each outer ring, then its holes, then the islands in those holes). Made once
/// and reused frame after frame, so the work lists and the boolean operation keep their storage.
/// <para>
/// The result is the same as uniting all pair intersections in one operation, ring for ring, but
/// cheaper: pairs whose boxes do not meet cannot intersect and are skipped, and the intersections
/// are united in groups whose boxes touch. Separate groups cannot share a point, so uniting them
/// apart changes nothing, and each union works on a narrow field instead of the whole zone.
/// </para>
/// </summary>
internal sealed class OverlapRegions
{
    private readonly Clipper64 clipper = new();
    private readonly PolyTree64 tree = new();
    private readonly List<Rect64> setBounds = [];
    private readonly List<Paths64> pairResults = [];
    private readonly List<Rect64> pairBounds = [];
    private readonly List<int> groupOf = [];
    private readonly List<int> byLeft = [];
    private readonly List<int> groupOrder = [];
    private readonly Paths64 groupRings = [];
    private readonly Paths64 result = [];
    private readonly Comparison<int> compareLeft;
    private int pairCount;

    public OverlapRegions()
    {
        compareLeft = (a, b) => pairBounds[a].left.CompareTo(pairBounds[b].left);
    }

    /// <summary>
    /// The places where two or more of <paramref name="sets"/> overlap, as integer rings under the
    /// non-zero rule. The returned set belongs to this object and is overwritten by the next call.
    /// </summary>
    public Paths64 Build(IReadOnlyList<Paths64> sets)
    {
        result.Clear();
        IntersectPairs(sets);
        if (pairCount == 0)
        {
            return result;
        }

        GroupTouching();
        UniteGroups();
        return result;
    }

    private void IntersectPairs(IReadOnlyList<Paths64> sets)
    {
        pairCount = 0;
        setBounds.Clear();
        for (int i = 0; i < sets.Count; i++)
        {
            setBounds.Add(Clipper.GetBounds(sets[i]));
        }

        for (int i = 0; i < sets.Count; i++)
        {
            for (int j = i + 1; j < sets.Count; j++)
            {
                if (!Meet(setBounds[i], setBounds[j]))
                {
                    continue;
                }

                if (pairCount == pairResults.Count)
                {
                    pairResults.Add([]);
                    pairBounds.Add(default);
                }

                var rings = pairResults[pairCount];
                clipper.Clear();
                clipper.AddSubject(sets[i]);
                clipper.AddClip(sets[j]);
                clipper.Execute(ClipType.Intersection, FillRule.NonZero, rings);
                if (rings.Count > 0)
                {
                    pairBounds[pairCount] = Clipper.GetBounds(rings);
                    pairCount++;
                }
            }
        }
    }

    /// <summary>
    /// Labels every pair result with a group: results whose boxes touch, directly or through others,
    /// share one. A sweep from left to right compares each box only with those that start before it ends.
    /// </summary>
    private void GroupTouching()
    {
        groupOf.Clear();
        byLeft.Clear();
        for (int k = 0; k < pairCount; k++)
        {
            groupOf.Add(k);
            byLeft.Add(k);
        }

        byLeft.Sort(compareLeft);
        for (int a = 0; a < pairCount; a++)
        {
            var box = pairBounds[byLeft[a]];
            for (int b = a + 1; b < pairCount && pairBounds[byLeft[b]].left <= box.right; b++)
            {
                if (Meet(box, pairBounds[byLeft[b]]))
                {
                    Join(byLeft[a], byLeft[b]);
                }
            }
        }

        for (int k = 0; k < pairCount; k++)
        {
            groupOf[k] = Root(k);
        }
    }

    private void UniteGroups()
    {
        // A group is named by its first pair, so the regions come out in an order that follows the
        // pieces' own order.
        groupOrder.Clear();
        for (int k = 0; k < pairCount; k++)
        {
            if (groupOf[k] == k)
            {
                groupOrder.Add(k);
            }
        }

        foreach (int group in groupOrder)
        {
            groupRings.Clear();
            for (int k = 0; k < pairCount; k++)
            {
                if (groupOf[k] == group)
                {
                    groupRings.AddRange(pairResults[k]);
                }
            }

            clipper.Clear();
            clipper.AddSubject(groupRings);
            tree.Clear();
            clipper.Execute(ClipType.Union, FillRule.NonZero, tree);
            result.AddRange(SolutionRings.Flatten(tree));
        }
    }

    private void Join(int a, int b)
    {
        int ra = Root(a);
        int rb = Root(b);
        if (ra != rb)
        {
            // The smaller index becomes the root, so a group is named by its first pair.
            groupOf[Math.Max(ra, rb)] = Math.Min(ra, rb);
        }
    }

    private int Root(int k)
    {
        while (groupOf[k] != k)
        {
            groupOf[k] = groupOf[groupOf[k]];
            k = groupOf[k];
        }

        return k;
    }

    /// <summary>Whether two boxes share at least one point (touching counts: touching shapes unite into one).</summary>
    private static bool Meet(Rect64 a, Rect64 b) =>
        a.left <= b.right && b.left <= a.right && a.top <= b.bottom && b.top <= a.bottom;
}
