using Clipper2Lib;

namespace Tessera.Game;

/// <summary>
/// Triangulates a simple outline wound positively, with holes wound the other way clear of it and
/// of each other, by cutting off ears, after joining the holes into the outline along bridges. It
/// needs no library call and keeps its storage from shape to shape, so a piece rebuilding its fill
/// every frame allocates nothing here. Shapes of more than <see cref="MaxCorners"/> corners, rings
/// that touch or cross and outlines where no ear is found are left to the library's triangulation.
/// </summary>
internal sealed class EarClipper
{
    /// <summary>The most corners an outline may have to have its ears clipped: the work grows with their square.</summary>
    private const int MaxCorners = 256;

    private readonly List<int> holeOrder = [];
    private readonly Path64 outline = [];
    private readonly Path64 spareOutline = [];
    private int[] nextCorner = [];
    private int[] previousCorner = [];
    private int[] earCorners = [];

    /// <summary>The outline with its holes bridged in, after a clipping that succeeded.</summary>
    public Path64 ring => outline;

    /// <summary>Triangles of the last clipping that succeeded.</summary>
    public int triangles { get; private set; }

    /// <summary>The index in <see cref="ring"/> of corner <paramref name="k"/> (0 to 2) of triangle <paramref name="t"/>.</summary>
    public int Corner(int t, int k) => earCorners[(3 * t) + k];

    /// <summary>
    /// Cuts ears off <paramref name="rings"/>: a corner that turns left and whose triangle with its
    /// two neighbours holds no other corner, not even on its edges. Every cut keeps the rest simple,
    /// so an outline of n corners gives n − 2 triangles whose doubled areas add up to exactly
    /// <paramref name="expected"/>; anything else is false, for the triangulator to take over.
    /// </summary>
    public bool TryClip(Paths64 rings, long expected)
    {
        triangles = 0;
        if (!Clippable(rings) || !Bridge(rings))
        {
            return false;
        }

        int n = outline.Count;
        if (nextCorner.Length < n)
        {
            nextCorner = new int[Math.Max(n, nextCorner.Length * 2)];
            previousCorner = new int[nextCorner.Length];
            earCorners = new int[3 * nextCorner.Length];
        }

        for (int i = 0; i < n; i++)
        {
            nextCorner[i] = i + 1 == n ? 0 : i + 1;
            previousCorner[i] = i == 0 ? n - 1 : i - 1;
        }

        int left = n;
        int corner = 0;
        int count = 0;
        int tried = 0;
        long covered = 0;
        while (left > 3)
        {
            int before = previousCorner[corner];
            int after = nextCorner[corner];
            if (IsEar(outline, before, corner, after))
            {
                earCorners[(3 * count) + 0] = before;
                earCorners[(3 * count) + 1] = corner;
                earCorners[(3 * count) + 2] = after;
                count++;
                covered += IntArea.Doubled(outline[before], outline[corner], outline[after]);
                nextCorner[before] = after;
                previousCorner[after] = before;
                left--;
                corner = before;
                tried = 0;
            }
            else if (++tried > left)
            {
                // A whole round without an ear: the outline is not what it seemed.
                return false;
            }
            else
            {
                corner = after;
            }
        }

        int first = previousCorner[corner];
        int last = nextCorner[corner];
        long rest = IntArea.Doubled(outline[first], outline[corner], outline[last]);
        if (rest <= 0 || covered + rest != expected)
        {
            return false;
        }

        earCorners[(3 * count) + 0] = first;
        earCorners[(3 * count) + 1] = corner;
        earCorners[(3 * count) + 2] = last;
        triangles = count + 1;
        return true;
    }

    /// <summary>
    /// Whether the corner <paramref name="b"/> turns left and no other corner still in the outline
    /// lies in or on its triangle. The two ends of a bridge to a hole come twice: such a twin of a
    /// corner of the triangle may stay, so long as neither of its edges heads into the triangle.
    /// </summary>
    private bool IsEar(Path64 ring, int a, int b, int c)
    {
        var pa = ring[a];
        var pb = ring[b];
        var pc = ring[c];
        if (IntArea.Doubled(pa, pb, pc) <= 0)
        {
            return false;
        }

        for (int k = nextCorner[c]; k != a; k = nextCorner[k])
        {
            var p = ring[k];
            if (p == pa || p == pb || p == pc)
            {
                if (Enters(pa, pb, pc, p, ring[previousCorner[k]]) || Enters(pa, pb, pc, p, ring[nextCorner[k]]))
                {
                    return false;
                }

                continue;
            }

            if (InOrOn(pa, pb, pc, p))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether the edge from the triangle's corner <paramref name="at"/> towards <paramref name="towards"/> starts into the triangle a, b, c (wound positively).</summary>
    private static bool Enters(IntPoint a, IntPoint b, IntPoint c, IntPoint at, IntPoint towards)
    {
        long ab = IntArea.Doubled(a, b, towards);
        long bc = IntArea.Doubled(b, c, towards);
        long ca = IntArea.Doubled(c, a, towards);
        return at == a ? ca > 0 && ab > 0 : at == b ? ab > 0 && bc > 0 : bc > 0 && ca > 0;
    }

    /// <summary>An outline wound positively, then holes wound the other way, none touching another, and not too many corners in all.</summary>
    private static bool Clippable(Paths64 rings)
    {
        int corners = 0;
        for (int r = 0; r < rings.Count; r++)
        {
            corners += rings[r].Count + 2;
            if ((IntArea.Doubled(rings[r]) > 0) != (r == 0))
            {
                return false;
            }
        }

        return corners <= MaxCorners && Segments.Apart(rings);
    }

    /// <summary>
    /// Joins the holes into the outline, into one ring for the ear clipping: each hole, the one
    /// reaching furthest right first, is entered from its rightmost corner along a bridge to a
    /// corner of the ring that the bridge sees without meeting any edge, walked round, and left
    /// along the same bridge. False when a bridge cannot be laid.
    /// </summary>
    private bool Bridge(Paths64 rings)
    {
        outline.Clear();
        outline.AddRange(rings[0]);
        holeOrder.Clear();
        for (int h = 1; h < rings.Count; h++)
        {
            holeOrder.Add(h);
        }

        // By the rightmost corner, furthest first (insertion sort: a few holes at most).
        for (int i = 1; i < holeOrder.Count; i++)
        {
            int h = holeOrder[i];
            long x = rings[h][Rightmost(rings[h])].X;
            int j = i - 1;
            while (j >= 0 && rings[holeOrder[j]][Rightmost(rings[holeOrder[j]])].X < x)
            {
                holeOrder[j + 1] = holeOrder[j];
                j--;
            }

            holeOrder[j + 1] = h;
        }

        for (int i = 0; i < holeOrder.Count; i++)
        {
            if (!BridgeHole(rings, i))
            {
                return false;
            }
        }

        return true;
    }

    private static int Rightmost(Path64 ring)
    {
        int best = 0;
        for (int i = 1; i < ring.Count; i++)
        {
            if (ring[i].X > ring[best].X)
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>Bridges the hole <paramref name="order"/>th in <see cref="holeOrder"/> into the outline, those before it bridged already.</summary>
    private bool BridgeHole(Paths64 rings, int order)
    {
        var hole = rings[holeOrder[order]];
        int m = Rightmost(hole);
        var mp = hole[m];
        int target = BridgeTarget(mp);
        if (target < 0 || !CanBridge(rings, order, mp, target))
        {
            // The corner the ray finds can be hidden where holes and the outline crowd together;
            // the nearest corner to the right that the hole's corner sees will do as well.
            target = NearestBridgeable(rings, order, mp);
            if (target < 0)
            {
                return false;
            }
        }

        var tp = outline[target];
        int n = outline.Count;

        // ..., target, hole corner m round to m again, target again, ...
        spareOutline.Clear();
        for (int i = 0; i <= target; i++)
        {
            spareOutline.Add(outline[i]);
        }

        for (int k = 0; k <= hole.Count; k++)
        {
            spareOutline.Add(hole[(m + k) % hole.Count]);
        }

        spareOutline.Add(tp);
        for (int i = target + 1; i < n; i++)
        {
            spareOutline.Add(outline[i]);
        }

        outline.Clear();
        outline.AddRange(spareOutline);
        return true;
    }

    /// <summary>
    /// Whether a bridge from the hole's corner <paramref name="mp"/> to the ring's corner
    /// <paramref name="target"/> meets no edge of the ring nor of any hole but at its own two ends,
    /// its end on the ring a corner that comes once.
    /// </summary>
    private bool CanBridge(Paths64 rings, int order, IntPoint mp, int target)
    {
        var tp = outline[target];
        int n = outline.Count;
        for (int i = 0; i < n; i++)
        {
            var u = outline[i];
            var v = outline[(i + 1) % n];
            if (i != target && u == tp)
            {
                return false;
            }

            if (u != tp && v != tp && Segments.Meet(mp, tp, u, v))
            {
                return false;
            }
        }

        // This hole's edges, and those of the holes not bridged yet.
        for (int k = order; k < holeOrder.Count; k++)
        {
            var ring = rings[holeOrder[k]];
            for (int i = 0; i < ring.Count; i++)
            {
                var u = ring[i];
                var v = ring[(i + 1) % ring.Count];
                if (u != mp && v != mp && Segments.Meet(mp, tp, u, v))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The corner of the ring nearest to <paramref name="mp"/>, not left of it, that a bridge can reach; −1 when none can.</summary>
    private int NearestBridgeable(Paths64 rings, int order, IntPoint mp)
    {
        int best = -1;
        double bestDistance = double.MaxValue;
        for (int i = 0; i < outline.Count; i++)
        {
            var q = outline[i];
            double distance = Clipper.DistanceSqr(mp, q);
            if (q.X >= mp.X && distance < bestDistance && CanBridge(rings, order, mp, i))
            {
                best = i;
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>
    /// The corner of the ring to bridge to from <paramref name="m"/>: the nearer end, rightwards, of
    /// the first edge a ray from m to the right meets, unless a corner turning back lies between;
    /// then, of those, the one at the smallest angle to the ray. −1 when the ray meets nothing.
    /// </summary>
    private int BridgeTarget(IntPoint m)
    {
        int n = outline.Count;
        int edge = -1;
        double nearest = double.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            if ((a.Y > m.Y && b.Y > m.Y) || (a.Y < m.Y && b.Y < m.Y) || a.Y == b.Y)
            {
                continue;
            }

            double x = a.X + ((double)(m.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y));
            if (x >= m.X && x < nearest)
            {
                nearest = x;
                edge = i;
            }
        }

        if (edge < 0)
        {
            return -1;
        }

        int candidate = outline[edge].X >= outline[(edge + 1) % n].X ? edge : (edge + 1) % n;
        var p = outline[candidate];
        if (p.Y == m.Y)
        {
            return candidate;
        }

        // Corners inside the triangle m, the hit, p: the one nearest the ray in angle is seen from m.
        var hit = new IntPoint((long)Math.Round(nearest), m.Y);
        int best = candidate;
        double bestSlope = Math.Abs((double)(p.Y - m.Y) / Math.Max(1, p.X - m.X));
        for (int i = 0; i < n; i++)
        {
            var q = outline[i];
            if (i == candidate || q.X < m.X || !InOrOn(m, hit, p, q))
            {
                continue;
            }

            double slope = Math.Abs((double)(q.Y - m.Y) / Math.Max(1, q.X - m.X));
            if (slope < bestSlope || (slope == bestSlope && q.X < outline[best].X))
            {
                best = i;
                bestSlope = slope;
            }
        }

        return best;
    }

    private static bool InOrOn(IntPoint a, IntPoint b, IntPoint c, IntPoint p)
    {
        long d1 = IntArea.Doubled(a, b, p);
        long d2 = IntArea.Doubled(b, c, p);
        long d3 = IntArea.Doubled(c, a, p);
        return (d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0);
    }
}
