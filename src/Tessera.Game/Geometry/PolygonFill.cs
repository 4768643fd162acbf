using System.Numerics;
using Clipper2Lib;
using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// The filled mesh of a shape and its true area. Ring 0 is the outline, further rings are holes; the
/// rings are triangulated in integer local coordinates (a simple outline with holes clear of it, of
/// up to 256 corners, by clipping its ears, anything else by the library's constrained
/// triangulation, see <see cref="EarClipper"/> and <see cref="LibraryTriangulation"/>), three
/// unshared vertices and the indices 3i, 3i + 1, 3i + 2 per triangle, vertices mapped into the
/// sprite's texel space. Repeated points and zero-width spikes are dropped first. Every
/// triangulation is checked: the triangles must cover exactly the shape's integer area. A shape
/// neither fills is filled, for an outline that crosses itself, over the region it winds around;
/// a shape that still fails, a degenerate shape, one reaching beyond <see cref="maxCoordinate"/>
/// and one needing more triangles than 16-bit indices can address get an empty fill, area 0 and
/// one warning in the log, never an exception. One instance keeps its buffers from build to build,
/// so a piece rebuilding every frame does not allocate for its own part.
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

    private const double UnitsSquared = (double)PolygonData.multiper * PolygonData.multiper;

    /// <summary>The most corners whose rings are checked for crossings before the triangulator takes them.</summary>
    private const int MaxCheckedCorners = 2048;

    /// <summary>The most doublings of the grid on which the region of crossing rings is filled.</summary>
    private const int MaxRegionBits = 20;

    /// <summary>
    /// The largest coordinate of a region the ear clipper fills: within it every doubled area of
    /// the region, and of any fan of its corners, stays inside 64 bits.
    /// </summary>
    private const long RegionLimit = 1L << 29;

    private readonly Paths64 rings = [];
    private readonly List<Path64> spareRings = [];
    private readonly EarClipper ears = new();
    private Vector2[] vertexBuffer = [];
    private ushort[] indexBuffer = [];
    private int givenRings;
    private int givenPoints;

    /// <summary>Triangles of the last build; 0 when it was refused.</summary>
    public int triangleCount { get; private set; }

    /// <summary>The area the last build covers, in world units squared: the shape's area minus its holes.</summary>
    public float area { get; private set; }

    /// <summary>
    /// Twice the covered area in integer units squared: exact, but for a shape whose rings touch or
    /// cross, filled over the region they wind around on a finer grid, where it is rounded to the unit.
    /// </summary>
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
        Take(data);
        return Fill(scale, ppu);
    }

    /// <summary>
    /// Whether a refused fill writes its warning to the log at once (the default); a fill made on
    /// a worker leaves it in <see cref="warning"/> for the calling thread to write.
    /// </summary>
    internal bool logsWarning { get; set; } = true;

    /// <summary>The warning of the last build's refusal, whether or not it was logged; null when it filled.</summary>
    internal string? warning { get; private set; }

    /// <summary>
    /// The first half of <see cref="Build(PolygonData, float, float)"/>: takes the shape's rings into
    /// this fill's own storage, so that <see cref="Fill(float, float)"/> may run on another thread
    /// while the shape changes.
    /// </summary>
    internal void Take(PolygonData data)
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

    /// <summary>The second half of <see cref="Build(PolygonData, float, float)"/>: fills the rings taken.</summary>
    internal bool Fill(float scale, float ppu)
    {
        warning = null;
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
        RingCleaning.DropDegenerateRings(rings, firstDroppable: 1);
        if (rings[0].Count < 3)
        {
            return Refuse("the outline keeps fewer than three points once repeated and doubling-back points are dropped");
        }

        long expected = RingCleaning.Orient(rings);
        if (expected <= 0)
        {
            return Refuse("the shape has no area");
        }

        long extent = LibraryTriangulation.Extent(rings);
        if (extent > maxCoordinate)
        {
            return Refuse($"the shape reaches {extent} units from its origin, beyond the {maxCoordinate} a fill works with");
        }

        // Most shapes are a simple outline, some with holes clear of it and of each other: clipping
        // ears needs no library call and no allocation. Others go to the triangulator, but only
        // rings apart from each other: where rings touch or cross, their own area is not what they
        // cover, and a triangulation that matches it can cover a lobe twice or a pocket not at all.
        if (TryClipEars(expected, scale, ppu))
        {
            return true;
        }

        string? refusal = null;
        if (WithoutCrossings() && TryTriangulate(expected, scale, ppu, out refusal))
        {
            return true;
        }

        if (refusal != null)
        {
            return Refuse(refusal);
        }

        // A shape stored in floats and brought back to integers can touch or cross itself by a unit
        // or so: where the operation left a spike, or where a hole came within a unit of the
        // outline and the truncation of the float points took a corner across it. The
        // triangulation then refuses it or misses its area. What the shape covers is the part of
        // the plane it winds around positively: fill that instead.
        if (TryFillRegion(extent, scale, ppu, out refusal))
        {
            return true;
        }

        return Refuse(refusal ?? "no turn of the shape, nor of the region it covers, triangulates to its area");
    }

    /// <summary>
    /// Whether no two rings, nor two edges of one ring, touch or cross: told exactly for up to
    /// <see cref="MaxCheckedCorners"/> corners, taken on trust beyond (the test grows with their square).
    /// </summary>
    private bool WithoutCrossings() => givenPoints > MaxCheckedCorners || Segments.Apart(rings);

    private bool TryClipEars(long expected, float scale, float ppu)
    {
        triangleCount = 0;
        if (!ears.TryClip(rings, expected))
        {
            return false;
        }

        AppendEars(bits: 0, scale, ppu);
        SetArea(expected, bits: 0);
        return true;
    }

    private bool TryTriangulate(long expected, float scale, float ppu, out string? refusal)
    {
        triangleCount = 0;
        if (!LibraryTriangulation.TryTriangulate(rings, expected, out var triangles, out int turns, out int magnified, out refusal))
        {
            return false;
        }

        AppendTriangles(triangles, turns, magnified, bits: 0, scale, ppu);
        SetArea(expected, bits: 0);
        return true;
    }

    /// <summary>
    /// Fills the region the rings wind around positively, polygon by polygon, on a grid far finer
    /// than the rings': rings a rounding left crossing by a fraction of a unit are apart there, and
    /// the area is the region's own. First on the finest grid the ear clipper's exact tests allow
    /// (a hole corner a ten-thousandth of a unit across the outline is still steps away there), and
    /// where a polygon needs the triangulator, again on the finest grid within its range.
    /// </summary>
    private bool TryFillRegion(long extent, float scale, float ppu, out string? refusal)
    {
        int finest = RegionBits(extent, RegionLimit);
        int triangulable = RegionBits(extent, maxCoordinate);
        if (TryFillRegion(finest, triangulate: finest == triangulable, scale, ppu, out refusal))
        {
            return true;
        }

        return finest != triangulable && TryFillRegion(triangulable, triangulate: true, scale, ppu, out refusal);
    }

    private bool TryFillRegion(int bits, bool triangulate, float scale, float ppu, out string? refusal)
    {
        refusal = null;
        triangleCount = 0;
        long covered = 0;
        foreach (var polygon in RingCleaning.Region(rings, bits))
        {
            long expected = IntArea.Doubled(polygon);
            if (expected <= 0)
            {
                continue;
            }

            if (ears.TryClip(polygon, expected))
            {
                AppendEars(bits, scale, ppu);
            }
            else if (triangulate && LibraryTriangulation.TryTriangulate(polygon, expected, out var triangles, out int turns, out int magnified, out refusal))
            {
                AppendTriangles(triangles, turns, magnified, bits, scale, ppu);
            }
            else if (RingCleaning.Separated(polygon) is { } apart && ears.TryClip(apart, IntArea.Doubled(apart)))
            {
                // A corner resting on an edge, a step away now: the triangles cover the region
                // to within that step, and the area stays the region's own.
                AppendEars(bits, scale, ppu);
            }
            else
            {
                triangleCount = 0;
                return false;
            }

            covered += expected;
        }

        if (covered == 0)
        {
            return false;
        }

        SetArea(covered, bits);
        return true;
    }

    /// <summary>As many doublings of the grid, up to <see cref="MaxRegionBits"/>, as keep the rings within <paramref name="limit"/>.</summary>
    private static int RegionBits(long extent, long limit)
    {
        int bits = 0;
        while (bits < MaxRegionBits && (extent << (bits + 1)) <= limit)
        {
            bits++;
        }

        return bits;
    }

    /// <summary>Adds the ear clipper's triangles, whose corners are on the grid 2^<paramref name="bits"/> times finer than the local units'.</summary>
    private void AppendEars(int bits, float scale, float ppu)
    {
        int v = Reserve(ears.triangles);
        var ring = ears.ring;
        for (int t = 0; t < ears.triangles; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                vertexBuffer[v++] = Texel(ring[ears.Corner(t, k)], bits, scale, ppu);
            }
        }
    }

    private void AppendTriangles(Paths64 triangles, int turns, int magnified, int bits, float scale, float ppu)
    {
        int v = Reserve(triangles.Count);
        for (int t = 0; t < triangles.Count; t++)
        {
            var triangle = triangles[t];
            for (int k = 0; k < 3; k++)
            {
                vertexBuffer[v++] = Texel(LibraryTriangulation.Back(triangle[k], turns, magnified), bits, scale, ppu);
            }
        }
    }

    /// <summary>Makes room for <paramref name="triangles"/> more; returns the index of the first vertex they take.</summary>
    private int Reserve(int triangles)
    {
        int first = triangleCount * 3;
        EnsureVertexBuffers(first + (triangles * 3));
        triangleCount += triangles;
        return first;
    }

    /// <summary>Takes <paramref name="doubled"/>, twice the area on the grid 2^<paramref name="bits"/> times finer, as the fill's area.</summary>
    private void SetArea(long doubled, int bits)
    {
        doubledArea = bits == 0 ? doubled : (doubled + (1L << ((2 * bits) - 1))) >> (2 * bits);
        area = (float)(doubled / (2.0 * UnitsSquared * (1L << (2 * bits))));
    }

    private static Vector2 Texel(IntPoint point, int bits, float scale, float ppu)
    {
        var local = bits == 0
            ? PolygonData.FromIntPoint(point)
            : new Vector2((float)(point.X / (double)(1L << bits)) / PolygonData.multiper, (float)(point.Y / (double)(1L << bits)) / PolygonData.multiper);
        float half = ppu * 0.5f;
        return new Vector2((scale * local.X) + half, (scale * local.Y) + half);
    }

    private void EnsureVertexBuffers(int count)
    {
        if (vertexBuffer.Length >= count)
        {
            return;
        }

        int capacity = Math.Min(Math.Max(count, vertexBuffer.Length * 2), maxTriangles * 3);
        Array.Resize(ref vertexBuffer, capacity);
        indexBuffer = new ushort[capacity];
        for (int i = 0; i < capacity; i++)
        {
            indexBuffer[i] = (ushort)i;
        }
    }

    private bool Refuse(string reason)
    {
        warning = $"Polygon fill left empty: {reason} ({givenRings} rings, {givenPoints} points).";
        if (logsWarning)
        {
            Log.Warn(warning);
        }

        return false;
    }
}
