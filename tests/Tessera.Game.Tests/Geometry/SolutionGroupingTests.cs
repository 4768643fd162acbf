using Clipper2Lib;

namespace Tessera.Game.Tests.Geometry;

/// <summary>
/// Results are cut into polygons by ring orientation. The island and the touching hole are listings
/// on which a test of each ring's first vertex against the group's outer ring goes wrong.
/// </summary>
public class SolutionGroupingTests
{
    public static TheoryData<string, Paths64, int[]> Listings => new()
    {
        // The island's first vertex lies inside the outer ring, yet it is solid ground inside the hole.
        { "island inside a hole", [Shapes.Box(0, 0, 30, 30), Shapes.Hole(5, 5, 25, 25), Shapes.Box(10, 10, 20, 20)], [2, 1] },

        // The hole's first vertex lies on the outer ring's left side.
        { "hole touching the outer", [Shapes.Box(0, 0, 10, 10), Shapes.Ring(0, 4, 4, 7, 4, 3)], [2] },

        { "two outers with their holes", [Shapes.Box(0, 0, 10, 10), Shapes.Hole(2, 2, 8, 8), Shapes.Box(20, 0, 30, 10), Shapes.Hole(22, 2, 28, 8)], [2, 2] },
    };

    [Theory]
    [MemberData(nameof(Listings))]
    public void SplitSolution_GroupsRingsByOrientation(string fixture, Paths64 listing, int[] ringsPerPolygon)
    {
        // Whole world units survive the trip through float shapes exactly, so the areas compare exactly.
        var world = Clipper.ScalePaths(listing, PolygonData.multiper);

        var polygons = PolygonData.SplitSolution(world);

        Assert.True(ringsPerPolygon.SequenceEqual(polygons.Select(p => p.pathes.Count)), fixture);
        Assert.Equal(Shapes.Doubled(world), polygons.Sum(p => Shapes.Doubled(p.ToIntPoints())));
    }

    [Fact]
    public void ClipPolygon_ListsEachHoleRightAfterItsOwnOuter_WhereTheFlatOutputInterleavesThem()
    {
        const long u = PolygonData.multiper;
        Paths64 squares = [Shapes.Box(0, 0, 10 * u, 10 * u), Shapes.Box(20 * u, 0, 30 * u, 10 * u)];
        Paths64 inner = [Shapes.Box(2 * u, 2 * u, 8 * u, 8 * u), Shapes.Box(22 * u, 2 * u, 28 * u, 8 * u)];

        // The library's flat output lists both outers before both holes.
        var flat = Clipper.Difference(squares, inner, FillRule.NonZero);
        Assert.Equal([true, true, false, false], flat.Select(Clipper.IsPositive));

        var polygons = PolygonData.SplitSolution(PolygonData.ClipPolygon(squares, inner, ClipType.Difference));

        Assert.Equal(2, polygons.Count);
        foreach (var polygon in polygons)
        {
            var rings = polygon.ToIntPoints();
            Assert.Equal(2, rings.Count);
            Assert.All(rings[1], p => Assert.Equal(PointInPolygonResult.IsInside, Clipper.PointInPolygon(p, rings[0])));
            Assert.Equal(2 * (100 - 36) * u * u, Shapes.Doubled(rings));
        }
    }

    [Fact]
    public void Flatten_GivesAHoleHandedToTheWrongIslandToTheOuterThatHoldsIt()
    {
        // As the library's tree sometimes has it where shapes touch: the hole of the big ring hangs
        // under a sliver island that shares one of its corners.
        var tree = new PolyTree64();
        tree.AddChild(Shapes.Box(0, 0, 100, 100));
        var sliver = tree.AddChild(Shapes.Ring(40, 50, 41, 50, 40, 51));
        sliver.AddChild(Shapes.Hole(10, 10, 40, 50));

        var rings = SolutionRings.Flatten(tree);

        Assert.Equal([Shapes.Box(0, 0, 100, 100), Shapes.Hole(10, 10, 40, 50), Shapes.Ring(40, 50, 41, 50, 40, 51)], rings);
        Assert.Equal([2, 1], SolutionRings.Group(rings).Select(g => g.Count));
    }

    /// <summary>Trees as the library hands them back for shapes that touch or round away.</summary>
    public static TheoryData<string, Func<PolyTree64>, Paths64, int[]> Trees => new()
    {
        {
            // A cut along a flat piece: the wedge between the flat piece and the cutting box shares an
            // edge with the rest, and the library hangs it under that ring as a hole although it winds
            // as solid ground and reaches outside. Taken for a stray hole, it was lost to the cut.
            "solid wedge hung under its neighbour",
            () =>
            {
                var tree = new PolyTree64();
                tree.AddChild(Shapes.Box(0, 0, 100, 100)).AddChild(Shapes.Ring(100, 0, 150, 50, 100, 100));
                return tree;
            },
            [Shapes.Box(0, 0, 100, 100), Shapes.Ring(100, 0, 150, 50, 100, 100)],
            [1, 1]
        },
        {
            // A sliver under a unit wide that the rounding turned over: read by its winding it would be
            // a hole of the box before it.
            "outer turned over beside another",
            () =>
            {
                var tree = new PolyTree64();
                tree.AddChild(Shapes.Box(0, 0, 100, 100));
                tree.AddChild(Shapes.Ring(200, 0, 200, 50, 201, 0));
                return tree;
            },
            [Shapes.Box(0, 0, 100, 100)],
            [1]
        },
        {
            // A pocket between pieces that touches the overlap round it at a corner, which the
            // rounding left a unit outside: read by that first corner alone, the pocket was dropped
            // and filled in as overlap.
            "hole touching its outer a unit outside",
            () =>
            {
                var tree = new PolyTree64();
                tree.AddChild(Shapes.Box(0, 0, 100, 100)).AddChild(Clipper.ReversePath(Shapes.Ring(30, 20, 60, 50, 30, 80, -1, 50)));
                return tree;
            },
            [Shapes.Box(0, 0, 100, 100), Clipper.ReversePath(Shapes.Ring(30, 20, 60, 50, 30, 80, -1, 50))],
            [2]
        },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void Flatten_ReadsEachRingByItsWinding_WhereTheTreeSaysOtherwise(string fixture, Func<PolyTree64> tree, Paths64 expected, int[] ringsPerPolygon)
    {
        var rings = SolutionRings.Flatten(tree());

        Assert.True(expected.Count == rings.Count && expected.Zip(rings).All(p => p.First.SequenceEqual(p.Second)), $"{fixture}: {Clipper.Paths64ToString(rings)}");
        Assert.Equal(ringsPerPolygon, SolutionRings.Group(rings).Select(g => g.Count));
    }
}
