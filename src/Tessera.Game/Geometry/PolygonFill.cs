using System.Numerics;
using Clipper2Lib;
using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// The filled mesh of a shape and its true area. Ring 0 is the outline, further rings are holes; the
/// rings are triangulated in integer local coordinates (a simple outline of up to 128 corners by
/// clipping its ears, anything else by the library's constrained triangulation without the Delaunay
/// pass), three unshared vertices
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

        // Most shapes are one simple outline: clipping its ears needs no library call and no
        // allocation. Holes, and outlines that touch or cross themselves, go to the triangulator.
        if (rings.Count == 1 && rings[0].Count <= MaxEarCorners && OverlapRegions.IsOwnRegion(rings) && TryClipEars(expected, scale, ppu))
        {
            return true;
        }

        if (TryTriangulate(expected, scale, ppu, out var refusal))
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
        if (cleaned > 0 && TryTriangulate(cleaned, scale, ppu, out refusal))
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
        var ring = rings[0];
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

    /// <summary>Whether the corner <paramref name="b"/> turns left and no other corner still in the outline lies in or on its triangle.</summary>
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
            if (IntArea.Doubled(pa, pb, p) >= 0 && IntArea.Doubled(pb, pc, p) >= 0 && IntArea.Doubled(pc, pa, p) >= 0)
            {
                return false;
            }
        }

        return true;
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
