/*
 * Checks the polygon operations of PolygonData, both on integer rings and on float shapes, where
 * one world unit is 10,000 integer units. Outer rings wind positively and holes negatively, so
 * summed ring areas give the net area. Areas are compared doubled, which keeps them whole numbers.
 * SplitSolution turns a flat list of rings into polygons, each an outer ring with its holes.
 */
using System.Numerics;
using Clipper2Lib;
using Tessera.Engine.Core;

namespace Tessera.Game.Tests.Geometry;

public class BooleanOperationTests
{
    [Fact]
    public void Intersection_OfDisjointSquares_IsEmpty()
    {
        var result = PolygonData.ClipPolygon([Shapes.Box(0, 0, 10, 10)], [Shapes.Box(20, 0, 30, 10)], ClipType.Intersection);

        Assert.Empty(result);
        Assert.Empty(PolygonData.SplitSolution(result));
        // A null solution counts as an empty one.
        Assert.Empty(PolygonData.SplitSolution(null));
    }

    [Fact]
    public void Difference_OfASquareAndASquareInside_IsOnePolygonWithOneHole()
    {
        var result = PolygonData.ClipPolygon([Shapes.Box(0, 0, 100, 100)], [Shapes.Box(20, 20, 60, 60)], ClipType.Difference);

        Assert.Equal(2, result.Count);
        Assert.True(Clipper.IsPositive(result[0]));
        Assert.False(Clipper.IsPositive(result[1]));
        // The hole's area is negative, so the sum is already 10,000 less 1,600.
        Assert.Equal(2 * (10_000 - 1_600), Shapes.Doubled(result));
        var split = PolygonData.SplitSolution(result);
        var polygon = Assert.Single(split);
        Assert.Null(polygon.transform);
        Assert.Equal(2, polygon.pathes.Count);
        // Splitting also converts to world units: corner 100 becomes 0.01, and the hole's corner
        // 20 becomes 0.002.
        Assert.Contains(new Vector2(0.01f, 0.01f), polygon.pathes[0].points);
        Assert.Contains(new Vector2(0.002f, 0.002f), polygon.pathes[1].points);
    }

    [Fact]
    public void Difference_ThatCutsAPieceInTwo_GivesTwoPolygons()
    {
        var bar = Shapes.Data(Shapes.BoxPath(0f, 0f, 10f, 2f));
        var blade = Shapes.Data(Shapes.BoxPath(4f, -1f, 6f, 3f));

        var pieces = bar.ClipPolygon(blade, ClipType.Difference);

        Assert.Equal(2, pieces.Count);
        var areas = pieces.Select(p => Shapes.Doubled(p.ToIntPoints())).ToArray();
        Assert.All(areas, a => Assert.Equal(2L * 40_000 * 20_000, a));
        // Sorted, so the test does not depend on which piece comes first; the pieces span x 0..4
        // and 6..10, with centres 2 and 8.
        var xs = pieces.Select(p => p.GetAllPoints().Average(q => q.X)).Order().ToArray();
        Assert.Equal(2f, xs[0], 3);
        Assert.Equal(8f, xs[1], 3);
    }

    [Fact]
    public void UnionOfASetWithItself_MergesOverlappingSquaresIntoTheirOutline()
    {
        Paths64 set = [Shapes.Box(0, 0, 20, 20), Shapes.Box(10, 10, 30, 30)];

        var outline = PolygonData.ClipPolygon(set, set, ClipType.Union);

        var ring = Assert.Single(outline);
        Assert.True(Clipper.IsPositive(ring));
        // The squares share a 10 by 10 corner, which must count once: 400 + 400 - 100 = 700.
        Assert.Equal(2 * (400 + 400 - 100), IntArea.Doubled(ring));
    }

    [Fact]
    public void ClipPolygon_OfPlacedShapes_WorksInWorldCoordinates()
    {
        var node = new Node("piece");
        // Puts the piece's local x -1..1 at 4..6 in the world. Were the transform ignored, neither
        // cutter would touch it and it would stay whole.
        node.transform.localPosition = new Vector3(5f, 0f, 0f);
        var piece = Shapes.Data(Shapes.BoxPath(-1f, -1f, 1f, 1f));
        piece.transform = node.transform;
        var left = Shapes.Data(Shapes.BoxPath(3f, -2f, 4.5f, 2f));
        var right = Shapes.Data(Shapes.BoxPath(5.5f, -2f, 7f, 2f));

        var together = piece.ClipPolygon([left, right], ClipType.Difference);
        var oneByOne = piece.ClipPolygonOneByOne([left, right], ClipType.Difference);

        // Only the middle strip x 4.5..5.5 survives either way.
        foreach (var result in new[] { together, oneByOne })
        {
            var strip = Assert.Single(result);
            // The strip is 1 by 2 world units, so 10,000 by 20,000.
            Assert.Equal(2L * 10_000 * 20_000, Shapes.Doubled(strip.ToIntPoints()));
            Assert.All(strip.GetAllPoints(), p => Assert.InRange(p.X, 4.5f, 5.5f));
        }
    }

    [Fact]
    public void ClipPolygonOneByOne_FoldsLeftAndReturnsASingleSetItself()
    {
        Paths64 only = [Shapes.Box(0, 0, 10, 10)];
        // A single set comes back as the same object, not a copy, so changing the result changes
        // the input.
        Assert.Same(only, PolygonData.ClipPolygonOneByOne([only], ClipType.Union));

        // (A ∪ B) − C differs from A ∪ (B − C): the order of the fold shows.
        Paths64 a = [Shapes.Box(0, 0, 10, 10)];
        Paths64 b = [Shapes.Box(10, 0, 20, 10)];
        Paths64 c = [Shapes.Box(5, 0, 15, 10)];
        var folded = PolygonData.ClipPolygonOneByOne([a, b, c], ClipType.Union);
        Assert.Equal(2 * 200, Shapes.Doubled(folded));
        // The union spans x 0..20 and losing 5..15 leaves two strips of 50 each, 100 in all;
        // taking C from B first would leave 150.
        var cut = PolygonData.ClipPolygonOneByOne([PolygonData.ClipPolygon(a, b, ClipType.Union), c], ClipType.Difference);
        Assert.Equal(2 * 100, Shapes.Doubled(cut));
        // With no sets there is nothing to start the fold from, so an empty list throws.
        Assert.Throws<ArgumentException>(() => PolygonData.ClipPolygonOneByOne([], ClipType.Union));
    }

    [Fact]
    public void Difference_LeavingAnIslandInAHole_ListsTheIslandAsAnOuterAfterTheHole()
    {
        // The clip has a hole of its own, and the part of the square under that hole survives as
        // the island.
        Paths64 annulus = [Shapes.Box(5, 5, 25, 25), Shapes.Hole(10, 10, 20, 20)];

        var result = PolygonData.ClipPolygon([Shapes.Box(0, 0, 30, 30)], annulus, ClipType.Difference);

        // The order is outer, hole, island, and the areas below, 900 - 400 + 100, come to 600.
        Assert.Equal([true, false, true], result.Select(Clipper.IsPositive));
        Assert.Equal(2 * 900, IntArea.Doubled(result[0]));
        Assert.Equal(-2 * 400, IntArea.Doubled(result[1]));
        Assert.Equal(2 * 100, IntArea.Doubled(result[2]));
        // The first polygon takes the outer ring and its hole; the island starts a second one with
        // a single ring.
        Assert.Equal([2, 1], PolygonData.SplitSolution(result).Select(p => p.pathes.Count));
    }
}
