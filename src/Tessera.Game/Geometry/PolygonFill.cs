using System.Numerics;
using Clipper2Lib;
using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// The filled mesh of a shape and its true area. Ring 0 is the outline, further rings are holes; the
/// rings are triangulated in integer local coordinates (a simple outline with holes clear of it, of
/// up to 128 corners, by clipping its ears, anything else by the library's constrained
/// triangulation without the Delaunay pass), three unshared vertices
/// and the indices 3i, 3i + 1, 3i + 2 per triangle, vertices mapped into the sprite's texel space.
/// Repeated points and zero-width spikes are dropped first. Every triangulation is checked: the
/// triangles must cover exactly the shape's integer area. One that does not is retried with the shape
/// turned by a quarter, a half and three quarters, then all of that magnified twice and four times
/// (exact in integers, for slivers a unit wide the triangulator passes over), and then, for an outline that
/// crosses itself, over the region the shape winds around; a shape that still fails, a degenerate
/// shape, one reaching beyond <see cref="maxCoordinate"/> and one needing more triangles than 16-bit
/// indices can address get an empty fill, area 0
/// and one warning in the log, never an exception.
/// One instance keeps its buffers from build to build, so a piece rebuilding every frame does not
/// allocate for its own part.
/// </summary>
public sealed class PolygonFill
{
    /// <summary>The most triangles a fill may hold: 16-bit indices address 65535 vertices, three per triangle.</summary>
    public const int maxTriangles = ushort.MaxValue / 3;

    /// <summary>
    /// The largest coordinate, in integer units, that a fill works with (3355 world units): beyond
    /// about three times that the triangulator's floating-point tests lose their way and it runs on
    /// without end. A larger shape gets no fill; a shape whose magnified copies would pass it is not
    /// magnified that far.
    /// </summary>
    public const long maxCoordinate = 1L << 25;

    /// <summary>The most corners an outline may have to have its ears clipped: the work grows with their square.</summary>
    private const int MaxEarCorners = 128;

    private const int QuarterTurns = 4;
    private const int Magnifications = 2;
    private const double UnitsSquared = (double)PolygonData.multiper * PolygonData.multiper;

    private readonly Paths64 rings = [];
    private readonly List<Path64> spareRings = [];
    private readonly List<int> holeOrder = [];
    private readonly Path64 outline = [];
    private readonly Path64 spareOutline = [];
    private int[] nextCorner = [];
    private int[] previousCorner = [];
    private int[] earCorners = [];
    private Vector2[] vertexBuffer = [];
    private ushort[] indexBuffer = [];
    private int givenRings;
    private int givenPoints;

    /// <summary>Triangles of the last build; 0 when it was refused.</summary>
    public int triangleCount { get; private set; }

    /// <summary>The area the last build covers, in world units squared: the shape's area minus its holes.</summary>
    public float area { get; private set; }

    /// <summary>Twice the covered area in integer units squared, exact.</summary>
    public long doubledArea { get; private set; }

    /// <summary>Three vertices per triangle, in the sprite's texel space.</summary>
    public ReadOnlySpan<Vector2> vertices => vertexBuffer.AsSpan(0, triangleCount * 3);

    /// <summary>The indices 3i, 3i + 1, 3i + 2 of each triangle i.</summary>
    public ReadOnlySpan<ushort> indices => indexBuffer.AsSpan(0, triangleCount * 3);

    /// <summary>
    /// Fills <paramref name="data"/> in its own (local) coordinates. A vertex at local (x, y) lands on
    /// (scale · x + ppu / 2, scale · y + ppu / 2). Repeated points and zero-width spikes are dropped first.
    /// </summary>
    /// <returns>Whether the shape got a fill; otherwise the fill is empty and the log says why.</returns>
    public bool Build(PolygonData data, float scale, float ppu)
    {
        rings.Clear();
        for (int r = 0; r < data.pathes.Count; r++)
        {
            var points = data.pathes[r].points;
            var ring = TakeRing(r);
            for (int i = 0; i < points.Count; i++)
            {
                ring.Add(PolygonData.ToIntPoint(points[i]));
            }
        }

        return Fill(scale, ppu);
    }

    /// <summary>
    /// Fills integer rings given in local units (<see cref="PolygonData.multiper"/> per local unit),
    /// as <see cref="Build(PolygonData, float, float)"/> does. The rings are not changed.
    /// </summary>
    public bool Build(Paths64 localRings, float scale, float ppu)
    {
        rings.Clear();
        for (int r = 0; r < localRings.Count; r++)
        {
            TakeRing(r).AddRange(localRings[r]);
        }

        return Fill(scale, ppu);
    }

    private Path64 TakeRing(int index)
    {
        if (index == spareRings.Count)
        {
            spareRings.Add([]);
        }

        var ring = spareRings[index];
        ring.Clear();
        rings.Add(ring);
        return ring;
    }

    private bool Fill(float scale, float ppu)
    {
        triangleCount = 0;
        area = 0f;
        doubledArea = 0;
        givenRings = rings.Count;
        givenPoints = 0;
        for (int r = 0; r < rings.Count; r++)
        {
            givenPoints += rings[r].Count;
        }

        if (rings.Count == 0)
        {
            return Refuse("the shape has no ring");
        }

        // The triangulator can run away on a ring that doubles back on itself (a spike of zero width,
        // which a shape stored in floats makes where two points collapse into one), so such points go
        // first: they enclose nothing.
        DropDegenerateRings(firstDroppable: 1);
        if (rings[0].Count < 3)
        {
            return Refuse("the outline keeps fewer than three points once repeated and doubling-back points are dropped");
        }

        long expected = Orient();
        if (expected <= 0)
        {
            return Refuse("the shape has no area");
        }

        long extent = Extent(rings);
        if (extent > maxCoordinate)
        {
            return Refuse($"the shape reaches {extent} units from its origin, beyond the {maxCoordinate} a fill works with");
        }

        // Most shapes are a simple outline, some with holes clear of it and of each other: clipping
        // ears needs no library call and no allocation. Rings that touch or cross go to the triangulator.
        if (TryClipEars(expected, scale, ppu) || TryTriangulate(expected, scale, ppu, out var refusal))
        {
            return true;
        }

        if (refusal != null)
        {
            return Refuse(refusal);
        }

        // A shape stored in floats and brought back to integers can cross itself by a unit where the
        // operation left a spike; the triangulator then misses its area. What the shape covers is the
        // part of the plane it winds around positively: fill that instead.
        long cleaned = Clean();
        if (cleaned > 0 && (TryClipEars(cleaned, scale, ppu) || TryTriangulate(cleaned, scale, ppu, out refusal)))
        {
            return true;
        }

        return Refuse(refusal ?? "no turn of the shape, nor of the region it covers, triangulates to its area");
    }

    /// <summary>
    /// Triangulates a simple outline wound positively by cutting off ears: a corner that turns left
    /// and whose triangle with its two neighbours holds no other corner, not even on its edges. Every
    /// cut keeps the rest simple, so an outline of n corners gives n − 2 triangles whose doubled
    /// areas add up to exactly <paramref name="expected"/>; anything else leaves the fill to the
    /// triangulator.
    /// </summary>
    private bool TryClipEars(long expected, float scale, float ppu)
    {
        if (!EarClippable() || !Bridge())
        {
            return false;
        }

        var ring = outline;
        int n = ring.Count;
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
        int triangles = 0;
        int tried = 0;
        long covered = 0;
        while (left > 3)
        {
            int before = previousCorner[corner];
            int after = nextCorner[corner];
            if (IsEar(ring, before, corner, after))
            {
                earCorners[(3 * triangles) + 0] = before;
                earCorners[(3 * triangles) + 1] = corner;
                earCorners[(3 * triangles) + 2] = after;
                triangles++;
                covered += IntArea.Doubled(ring[before], ring[corner], ring[after]);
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
        long rest = IntArea.Doubled(ring[first], ring[corner], ring[last]);
        if (rest <= 0 || covered + rest != expected)
        {
            return false;
        }

        earCorners[(3 * triangles) + 0] = first;
        earCorners[(3 * triangles) + 1] = corner;
        earCorners[(3 * triangles) + 2] = last;
        triangles++;
        EmitCorners(ring, triangles, scale, ppu);
        doubledArea = expected;
        area = (float)(doubledArea / (2.0 * UnitsSquared));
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
    private bool EarClippable()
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

        return corners <= MaxEarCorners && Segments.Apart(rings);
    }

    /// <summary>
    /// Joins the holes into the outline, into one ring for the ear clipping: each hole, the one
    /// reaching furthest right first, is entered from its rightmost corner along a bridge to a
    /// corner of the ring that the bridge sees without meeting any edge, walked round, and left
    /// along the same bridge. False when a bridge cannot be laid.
    /// </summary>
    private bool Bridge()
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
            if (!BridgeHole(rings[holeOrder[i]]))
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

    private bool BridgeHole(Path64 hole)
    {
        int m = Rightmost(hole);
        var mp = hole[m];
        int target = BridgeTarget(mp);
        if (target < 0)
        {
            return false;
        }

        var tp = outline[target];

        // The bridge must meet no edge of the ring nor of the hole but at its own two ends, and its
        // end on the ring must be a corner that comes once.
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

        for (int i = 0; i < hole.Count; i++)
        {
            var u = hole[i];
            var v = hole[(i + 1) % hole.Count];
            if (u != mp && v != mp && Segments.Meet(mp, tp, u, v))
            {
                return false;
            }
        }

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
        var hit = new Point64((long)Math.Round(nearest), m.Y);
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

    /// <summary>
    /// Triangulates the rings as they are and then turned by quarters, until the triangles cover
    /// exactly <paramref name="expected"/>; then the same again on the rings magnified. Leaves the rings
    /// as they were when nothing fits; sets <paramref name="refusal"/> to why the shape cannot be filled
    /// at all, or null when it may still be cleaned.
    /// </summary>
    private bool TryTriangulate(long expected, float scale, float ppu, out string? refusal)
    {
        refusal = null;

        // The triangulator drops a triangle only a unit wide, so a sliver the operation leaves gets no
        // fill at its own size; doubled, and doubled again (exact in integers), it does.
        int magnifications = Magnifications;
        while (magnifications > 0 && Extent(rings) << magnifications > maxCoordinate)
        {
            magnifications--;
        }

        for (int magnified = 0; magnified <= magnifications; magnified++)
        {
            if (magnified > 0)
            {
                Magnify(rings, 2);
            }

            var outcome = TryTurns(expected << (2 * magnified), magnified, scale, ppu, out refusal);
            if (outcome == Outcome.Filled)
            {
                return true;
            }

            if (outcome == Outcome.Hopeless)
            {
                Shrink(rings, magnified);
                return false;
            }
        }

        Shrink(rings, magnifications);
        return false;
    }

    private static long Extent(Paths64 shape)
    {
        long extent = 0;
        for (int r = 0; r < shape.Count; r++)
        {
            var ring = shape[r];
            for (int i = 0; i < ring.Count; i++)
            {
                extent = Math.Max(extent, Math.Max(Math.Abs(ring[i].X), Math.Abs(ring[i].Y)));
            }
        }

        return extent;
    }

    /// <summary>Tries the rings in each of the four quarter turns; unless one fits, they end as they began.</summary>
    private Outcome TryTurns(long expected, int magnified, float scale, float ppu, out string? refusal)
    {
        refusal = null;
        for (int turn = 0; turn < QuarterTurns; turn++)
        {
            // Without the Delaunay pass: on some outlines (spikes that touch, a hole near a notch)
            // its edge flipping runs on without end, allocating until the process dies. The plain
            // constrained triangulation covers the same area, and the area is checked below anyway.
            TriangulateResult result;
            Paths64 triangles;
            try
            {
                result = Clipper.Triangulate(rings, out triangles, false);
            }
            catch (InvalidOperationException)
            {
                // Its fix-up of crossing edges gives up on some outlines by throwing; another turn
                // of the same rings usually goes through.
                TurnQuarter(rings);
                continue;
            }

            if (result == TriangulateResult.success && CoveredArea(triangles) == expected)
            {
                if (triangles.Count > maxTriangles)
                {
                    refusal = $"{triangles.Count} triangles exceed the {maxTriangles} that 16-bit indices allow";
                    RestoreTurn(QuarterTurns - turn);
                    return Outcome.Hopeless;
                }

                Emit(triangles, turn, magnified, scale, ppu);
                doubledArea = expected >> (2 * magnified);
                area = (float)(doubledArea / (2.0 * UnitsSquared));
                return Outcome.Filled;
            }

            // Turning or magnifying the shape changes neither missing rings nor crossing ones.
            if (result is TriangulateResult.noPolygons or TriangulateResult.pathsIntersect)
            {
                refusal = result == TriangulateResult.noPolygons ? "the triangulator found no polygon in the rings" : null;
                RestoreTurn(QuarterTurns - turn);
                return Outcome.Hopeless;
            }

            TurnQuarter(rings);
        }

        return Outcome.Missed;
    }

    private static void Magnify(Paths64 shape, int factor)
    {
        for (int r = 0; r < shape.Count; r++)
        {
            var ring = shape[r];
            for (int i = 0; i < ring.Count; i++)
            {
                ring[i] = new IntPoint(ring[i].X * factor, ring[i].Y * factor);
            }
        }
    }

    private static void Shrink(Paths64 shape, int doublings)
    {
        if (doublings == 0)
        {
            return;
        }

        for (int r = 0; r < shape.Count; r++)
        {
            var ring = shape[r];
            for (int i = 0; i < ring.Count; i++)
            {
                ring[i] = new IntPoint(ring[i].X >> doublings, ring[i].Y >> doublings);
            }
        }
    }

    private void RestoreTurn(int quarters)
    {
        for (int k = 0; k < quarters % QuarterTurns; k++)
        {
            TurnQuarter(rings);
        }
    }

    /// <summary>Replaces the rings by the region they wind around positively; returns its doubled area.</summary>
    private long Clean()
    {
        var region = Clipper.Union(rings, FillRule.Positive);
        rings.Clear();
        for (int r = 0; r < region.Count; r++)
        {
            TakeRing(r).AddRange(region[r]);
        }

        // The union can hand back rings that touch themselves in a spike; the triangulator loops on
        // those without end, so they go the way of the given shape's.
        DropDegenerateRings(firstDroppable: 0);
        return IntArea.Doubled(rings);
    }

    /// <summary>
    /// Drops the degenerate points of every ring, and every ring from <paramref name="firstDroppable"/>
    /// on that keeps fewer than three points.
    /// </summary>
    private void DropDegenerateRings(int firstDroppable)
    {
        for (int r = rings.Count - 1; r >= 0; r--)
        {
            DropDegeneratePoints(rings[r]);
            if (r >= firstDroppable && rings[r].Count < 3)
            {
                rings.RemoveAt(r);
            }
        }
    }

    /// <summary>Removes repeated points, the tips of zero-width spikes and points in line with their neighbours, all round the ring, until none is left.</summary>
    private static void DropDegeneratePoints(Path64 ring)
    {
        bool changed = true;
        while (changed && ring.Count >= 3)
        {
            changed = false;
            for (int i = ring.Count - 1; i >= 0 && ring.Count >= 3; i--)
            {
                int at = Math.Min(i, ring.Count - 1);
                var before = ring[(at + ring.Count - 1) % ring.Count];
                var point = ring[at];
                var after = ring[(at + 1) % ring.Count];
                // A repeated point, a spike (out and straight back) or a point on the straight line
                // between its neighbours: none of them encloses anything.
                if (point == before || IntArea.Doubled(before, point, after) == 0)
                {
                    ring.RemoveAt(at);
                    changed = true;
                }
            }
        }

        if (ring.Count == 2 && ring[0] == ring[1])
        {
            ring.RemoveAt(1);
        }
    }


    /// <summary>Turns the outline positive and the holes negative; returns the doubled area they enclose.</summary>
    private long Orient()
    {
        long enclosed = 0;
        for (int r = 0; r < rings.Count; r++)
        {
            long doubled = IntArea.Doubled(rings[r]);
            bool outline = r == 0;
            if (outline ? doubled < 0 : doubled > 0)
            {
                rings[r].Reverse();
            }

            enclosed += outline ? Math.Abs(doubled) : -Math.Abs(doubled);
        }

        return enclosed;
    }

    private static long CoveredArea(Paths64 triangles)
    {
        long covered = 0;
        for (int i = 0; i < triangles.Count; i++)
        {
            var t = triangles[i];
            covered += Math.Abs(IntArea.Doubled(t[0], t[1], t[2]));
        }

        return covered;
    }

    private static void TurnQuarter(Paths64 shape)
    {
        for (int r = 0; r < shape.Count; r++)
        {
            var ring = shape[r];
            for (int i = 0; i < ring.Count; i++)
            {
                var p = ring[i];
                ring[i] = new IntPoint(-p.Y, p.X);
            }
        }
    }

    private static IntPoint TurnBack(IntPoint point, int turns)
    {
        for (int k = 0; k < turns; k++)
        {
            point = new IntPoint(point.Y, -point.X);
        }

        return point;
    }

    private void Emit(Paths64 triangles, int turns, int magnified, float scale, float ppu)
    {
        EnsureVertexBuffers(triangles.Count * 3);

        float half = ppu * 0.5f;
        int v = 0;
        for (int t = 0; t < triangles.Count; t++)
        {
            var triangle = triangles[t];
            for (int k = 0; k < 3; k++)
            {
                var turned = TurnBack(triangle[k], turns);
                var local = PolygonData.FromIntPoint(new IntPoint(turned.X >> magnified, turned.Y >> magnified));
                vertexBuffer[v++] = new Vector2((scale * local.X) + half, (scale * local.Y) + half);
            }
        }

        triangleCount = triangles.Count;
    }

    private void EmitCorners(Path64 ring, int triangles, float scale, float ppu)
    {
        EnsureVertexBuffers(triangles * 3);
        float half = ppu * 0.5f;
        for (int v = 0; v < triangles * 3; v++)
        {
            var local = PolygonData.FromIntPoint(ring[earCorners[v]]);
            vertexBuffer[v] = new Vector2((scale * local.X) + half, (scale * local.Y) + half);
        }

        triangleCount = triangles;
    }

    private void EnsureVertexBuffers(int count)
    {
        if (vertexBuffer.Length >= count)
        {
            return;
        }

        int capacity = Math.Min(Math.Max(count, vertexBuffer.Length * 2), maxTriangles * 3);
        vertexBuffer = new Vector2[capacity];
        indexBuffer = new ushort[capacity];
        for (int i = 0; i < capacity; i++)
        {
            indexBuffer[i] = (ushort)i;
        }
    }

    private bool Refuse(string reason)
    {
        Log.Warn($"Polygon fill left empty: {reason} ({givenRings} rings, {givenPoints} points).");
        return false;
    }

    private enum Outcome
    {
        Filled,
        Missed,
        Hopeless,
    }
}
