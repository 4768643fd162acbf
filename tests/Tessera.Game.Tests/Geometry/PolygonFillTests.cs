using System.Numerics;
using Clipper2Lib;
using Tessera.Engine.Core;

namespace Tessera.Game.Tests.Geometry;

public class PolygonFillTests
{
    [Fact]
    public void UnitSquare_GivesTwoTrianglesOfAreaOneMappedIntoTexelSpace()
    {
        var fill = new PolygonFill();
        var square = Shapes.Data(Shapes.BoxPath(-0.5f, -0.5f, 0.5f, 0.5f));

        Assert.True(fill.Build(square, 64f, 128f));

        Assert.Equal(2, fill.triangleCount);
        Assert.Equal(1f, fill.area);
        Assert.Equal(2L * 10_000 * 10_000, fill.doubledArea);
        Assert.Equal([0, 1, 2, 3, 4, 5], fill.indices.ToArray().Select(i => (int)i));
        Assert.Equal(6, fill.vertices.Length);
        // Local ±0.5 lands on 64 · ±0.5 + 128 / 2.
        Assert.All(fill.vertices.ToArray(), v =>
        {
            Assert.Contains(v.X, new[] { 32f, 96f });
            Assert.Contains(v.Y, new[] { 32f, 96f });
        });
    }

    /// <summary>
    /// Simple outlines, some with holes clear of them, as integer x, y pairs per ring: a square, an L,
    /// a comb with deep notches, a spiky star, a frame and a plate with two holes side by side.
    /// </summary>
    public static TheoryData<string, long[][]> SimpleShapes => new()
    {
        { "square", [[0, 0, 10000, 0, 10000, 10000, 0, 10000]] },
        { "L", [[0, 0, 30000, 0, 30000, 10000, 10000, 10000, 10000, 30000, 0, 30000]] },
        { "comb", [[0, 0, 5000, 0, 5000, 3000, 4000, 3000, 4000, 1000, 3000, 1000, 3000, 3000, 2000, 3000, 2000, 1000, 1000, 1000, 1000, 3000, 0, 3000]] },
        { "star", [[20000, 0, 5000, 5000, 0, 20000, -5000, 5000, -20000, 0, -5000, -5000, 0, -20000, 5000, -5000]] },
        { "frame", [[0, 0, 4000, 0, 4000, 4000, 0, 4000], [1000, 1000, 1000, 3000, 3000, 3000, 3000, 1000]] },
        { "plate with two holes", [[0, 0, 9000, 0, 9000, 4000, 0, 4000], [1000, 1000, 1000, 3000, 3000, 3000, 3000, 1000], [5000, 1000, 5000, 3000, 8000, 2000]] },
    };

    [Theory]
    [MemberData(nameof(SimpleShapes))]
    public void SimpleShape_FillsWithoutTheTriangulator_InCornersLessTwoTrianglesAndTwoPerHole(string fixture, long[][] xy)
    {
        var rings = new Paths64(xy.Select(Clipper.MakePath));
        var fill = new PolygonFill();
        Assert.True(fill.Build(rings, 1f, 0f), fixture);

        // The library allocates on every call; clipping ears does not, once the buffers have grown.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(fill.Build(rings, 1f, 0f));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(rings.Sum(r => r.Count) + (2 * (rings.Count - 1)) - 2, fill.triangleCount);
        Assert.Equal(Math.Abs(IntArea.Doubled(rings[0])) - rings.Skip(1).Sum(r => Math.Abs(IntArea.Doubled(r))), fill.doubledArea);
    }

    [Fact]
    public void ShapeWithAHole_LeavesTheHoleUncoveredAndCountsOnlyTheSolidArea()
    {
        var fill = new PolygonFill();

        // The hole is wound like the outline, as an authored shape may be; it is still a hole.
        var shape = Shapes.Data(Shapes.BoxPath(-2f, -2f, 2f, 2f), Shapes.BoxPath(-1f, -1f, 1f, 1f));

        Assert.True(fill.Build(shape, 1f, 0f));

        Assert.Equal(12f, fill.area);
        var v = fill.vertices.ToArray();
        int Covering(Vector2 p) => Enumerable.Range(0, fill.triangleCount).Count(t => Shapes.StrictlyInside(p, v[3 * t], v[(3 * t) + 1], v[(3 * t) + 2]));
        Assert.Equal(0, Covering(new Vector2(0.1f, 0.2f)));
        Assert.Equal(1, Covering(new Vector2(1.5f, 0.3f)));
        Assert.Equal(1, Covering(new Vector2(-0.3f, -1.7f)));
    }

    [Fact]
    public void RepeatedOutlinePoints_TriangulateAsIfTheyWereAbsent()
    {
        var clean = new PolygonFill();
        var repeated = new PolygonFill();
        Vector2[] l = [new(0f, 0f), new(3f, 0f), new(3f, 1f), new(1f, 1f), new(1f, 3f), new(0f, 3f)];

        Assert.True(clean.Build(Shapes.Data(l), 1f, 1f));
        Assert.True(repeated.Build(Shapes.Data([l[0], l[1], l[1], l[1], l[2], l[3], l[4], l[4], l[5]]), 1f, 1f));

        Assert.Equal(5f, repeated.area);
        Assert.Equal(clean.triangleCount, repeated.triangleCount);
        Assert.Equal(clean.vertices.ToArray().Order(VectorOrder.Instance), repeated.vertices.ToArray().Order(VectorOrder.Instance));
    }

    public static TheoryData<string, PolygonData> DegenerateShapes => new()
    {
        { "no ring", new PolygonData() },
        { "two points", Shapes.Data([new Vector2(0f, 0f), new Vector2(1f, 0f)]) },
        { "repeats down to two points", Shapes.Data([new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f)]) },
        { "collinear", Shapes.Data([new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(2f, 0f)]) },
        { "self-crossing", Shapes.Data([new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(0f, 1f)]) },
        { "hole as large as the outline", Shapes.Data(Shapes.BoxPath(0f, 0f, 1f, 1f), Shapes.BoxPath(0f, 0f, 1f, 1f)) },
    };

    [Theory]
    [MemberData(nameof(DegenerateShapes))]
    public void DegenerateShape_GivesAnEmptyFillAndOneWarning(string fixture, PolygonData shape)
    {
        var fill = new PolygonFill();
        Assert.True(fill.Build(Shapes.Data(Shapes.BoxPath(0f, 0f, 2f, 2f)), 1f, 1f));
        using var log = Log.Capture();

        Assert.False(fill.Build(shape, 1f, 1f), fixture);

        Assert.Equal(0f, fill.area);
        Assert.Equal(0, fill.triangleCount);
        Assert.Equal(0, fill.vertices.Length);
        Assert.Equal(0, fill.indices.Length);
        Assert.Single(log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void HoleTouchingTheOutlinesLeftSide_FillsExactlyItsArea()
    {
        const long u = PolygonData.multiper;
        var shape = PolygonData.ClipPolygon(
            [Shapes.Box(0, 0, 10 * u, 10 * u)],
            [Shapes.Ring(0, 4 * u, 4 * u, 3 * u, 4 * u, 7 * u)],
            ClipType.Difference);
        Assert.Equal(2, shape.Count);

        // Taken as it comes, the library's triangles overlap and cover more than the shape.
        Clipper.Triangulate(shape, out var overlapping, true);
        Assert.NotEqual(Shapes.Doubled(shape), overlapping.Sum(t => Math.Abs(IntArea.Doubled(t[0], t[1], t[2]))));

        var fill = new PolygonFill();
        Assert.True(fill.Build(shape, 1f, 0f));

        Assert.Equal(Shapes.Doubled(shape), fill.doubledArea);
        Assert.Equal(92f, fill.area);
        var v = fill.vertices.ToArray();
        float covered = 0f;
        for (int t = 0; t < fill.triangleCount; t++)
        {
            var a = v[3 * t];
            var b = v[(3 * t) + 1];
            var c = v[(3 * t) + 2];
            covered += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X))) / 2f;
        }

        // The triangles handed to the sprite, turned back, cover the shape and not the hole.
        Assert.Equal(92f, covered, 3);
        Assert.DoesNotContain(Enumerable.Range(0, fill.triangleCount), t => Shapes.StrictlyInside(new Vector2(3f, 5f), v[3 * t], v[(3 * t) + 1], v[(3 * t) + 2]));
    }

    [Fact]
    public void OutlineCrossingItselfByAUnit_FillsTheRegionItCovers()
    {
        // A cut piece after its trip through float points: the spike at (4222, 6124) now crosses back
        // over itself, and the triangulator reports success with triangles that miss the area.
        var ring = Shapes.Ring(
            -5990, -4364, -5456, -298, -3240, -4237, 615, -2010, 1848, -1854, 1981, -1406, 2216, -1434,
            3844, 4856, 4222, 6124, 4166, 6100, 4167, 6100, 4336, 6753, 0, 6779, -5378, 296, -5288, 989,
            -7009, 9542, -7162, 9585, -14166, 1005, -11671, -3379, -10520, -3339);
        var region = Clipper.Union([ring], FillRule.Positive);
        Assert.NotEqual(IntArea.Doubled(ring), Shapes.Doubled(region));

        var fill = new PolygonFill();
        using var log = Log.Capture();

        Assert.True(fill.Build([ring], 1f, 1f));

        Assert.InRange(fill.doubledArea - Shapes.RegionDoubled([ring]), -1, 1);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Outlines crossing or touching themselves: two of pieces whose fills were left empty in seeded
    /// autoplay, crossing by a fraction of a unit, and one through the same corner twice, round a
    /// lobe, that the triangulator covered by 278 square units too much.
    /// </summary>
    [Theory]
    [InlineData("719,451 683,511 178,183 82,113 141,64 -117,-31 -611,-388 -718,-511")]
    [InlineData("1738,-159 2072,-604 2599,442 2618,1366 2623,1370 2174,1596 2018,938 1815,988 1469,-826 1606,-853 1327,-1688 1248,-1663 1251,-1534 -273,503 -1429,-623 -1493,-612 -358,615 -1164,1690 -1740,1828 -2622,76 -2225,-964 1420,-1828")]
    [InlineData("985,-19339 157,-16899 4918,-14277 4217,-10680 -1039,-8830 -3448,-10302 -5776,-10529 -7700,-9340 -13299,-13302 -10139,-11066 -7700,-9340 -9564,-8188 -13760,-12934 -13275,-14767 -7998,-17214 -7227,-18475 -5593,-20567 -2614,-22025")]
    // A cut along a sliver three units wide: the outline rests a corner exactly on its own edge,
    // at every magnification, beside two holes.
    [InlineData("13271,-3702 13889,-4037 16468,-151 16558,1617 15830,1503 13977,3133 12651,2019 11683,3034 10890,4632 16712,4632 16712,4633 10888,4634 10823,4767 10226,4634 10159,4634 9858,4951 9873,4634 9027,4635 2399,4633 2259,4738 2269,4633 929,4633 770,5849 686,5913 776,4633 -4200,4632 -4069,4797 -4520,8271 -10667,8494 -11149,8412 -12869,8088 -13564,8921 -13668,8842 -7405,2816 -6337,2760 -5381,3152 -4201,4632 776,4632 869,3317 1095,3368 930,4632 2270,4632 2381,3513 3703,1848 4110,763 3825,740 4338,156 5055,-1751 5958,-2376 6421,-2210 6767,-2602 6982,-2914 13246,-4281\n3947,3478 2402,4632 9874,4632 9877,4557 8619,4278 5223,2815\n10162,4632 10215,4632 10171,4622")]
    public void OutlineCrossingOrTouchingItself_FillsTheRegionItCovers(string listing)
    {
        var rings = Shapes.Rings(listing);
        var fill = new PolygonFill();
        using var log = Log.Capture();

        Assert.True(fill.Build(rings, 1f, 1f));

        Assert.InRange(fill.doubledArea - Shapes.RegionDoubled(rings), -1, 1);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ZeroWidthSpike_IsDroppedBeforeTheTriangulatorCanRunAwayOnIt()
    {
        // A cut piece after its trip through float points: it starts by going one unit down and
        // straight back. Handed over as it is, the triangulator allocates until the process dies.
        var ring = Shapes.Ring(
            5802, -14444, 5802, -14445, 5802, -14444, 6136, -14532, 6053, -14247, 7613, -13019, 6526, -12095,
            6706, -12002, 6028, -10726, 6470, -9670, 6954, -9190, 8591, -10226, 8686, -7718, 11288, -5594,
            10728, -5456, 12689, -3517, 9469, -5146, 9468, -5146, 9467, -5146, 8412, -4887, 7264, -2355,
            5423, -4152, 4597, -3949, 3810, -6862, 3384, -6951, 2140, -4470, 663, -4962, 996, -7059,
            -1675, -6144, -424, -5325, -1556, -5702, -4093, -4739, -4039, -5335, -6131, -4619, -3965, -6159,
            -3838, -7560, -2879, -6932, -1433, -7960, -3892, -8475, -3898, -10068, -1013, -10682,
            -3567, -11582, -3431, -12021, -65, -12904, 523, -14985, 1935, -13430, 3107, -13737, 3468, -16284);
        var fill = new PolygonFill();

        Assert.True(fill.Build([ring], 1f, 1f));

        Assert.Equal(IntArea.Doubled(ring), fill.doubledArea);
    }

    [Theory]
    [InlineData(PolygonFill.maxTriangles, true)]
    [InlineData(PolygonFill.maxTriangles + 1, false)]
    public void FillBeyondTheSixteenBitIndexLimit_IsRefused(int triangles, bool accepted)
    {
        // A star of n + 2 points, every other one halfway in, makes n triangles; it stays within the
        // coordinates a fill works with.
        var ring = new Path64();
        const double radius = PolygonFill.maxCoordinate / 2;
        for (int i = 0; i < triangles + 2; i++)
        {
            double a = 2 * Math.PI * i / (triangles + 2);
            double r = i % 2 == 0 ? radius : radius / 2;
            ring.Add(new Point64((long)(r * Math.Cos(a)), (long)(r * Math.Sin(a))));
        }

        var fill = new PolygonFill();
        using var log = Log.Capture();

        Assert.Equal(accepted, fill.Build([ring], 1f, 1f));

        Assert.Equal(accepted ? triangles : 0, fill.triangleCount);
        Assert.Equal(accepted ? 0 : 1, log.Warnings.Count());
        if (accepted)
        {
            Assert.Equal(ushort.MaxValue - 1, fill.indices[^1]);
            Assert.Equal(IntArea.Doubled(ring), fill.doubledArea);
        }
    }

    [Fact]
    public void IntegerRingsGiven_AreLeftAsTheyWere()
    {
        Paths64 rings = [Shapes.Hole(0, 0, 10, 10)];
        var copy = new Paths64 { new Path64(rings[0]) };

        Assert.True(new PolygonFill().Build(rings, 1f, 1f));

        Assert.Equal(copy, rings);
    }

    private sealed class VectorOrder : IComparer<Vector2>
    {
        public static readonly VectorOrder Instance = new();

        public int Compare(Vector2 a, Vector2 b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y);
    }
}
