/*
 * Checks how world-space shapes become pooled pieces: where each piece sits, which outlines and
 * area it gets, and what happens on reuse or with an empty shape. Each test builds its own
 * PieceFixture, turns a shape into pieces through CreatePolygon or CreateAll with a template and
 * the fixture's pool, then inspects the result. Areas are read only after the host has stepped a
 * frame, while positions, outlines and collider paths are checked straight after creation.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;

namespace Tessera.Game.Tests.Pieces;

public class PieceCreationTests
{
    [Fact]
    public void CutInTwo_GivesTwoPiecesInOrder_EachCentredOnItsOwnBox()
    {
        var f = new PieceFixture();
        var bar = PieceFixture.Square(1f);
        bar.pathes[0].points = [new(-2, -0.5f), new(2, -0.5f), new(2, 0.5f), new(-2, 0.5f)];
        var blade = PieceFixture.Square(1f);

        // The bar spans x from -2 to 2 and the blade removes -0.5 to 0.5, leaving two 1.5 × 1
        // blocks centred at x = ±1.25, each of area 1.5.
        var remains = bar.ClipPolygon(blade, Clipper2Lib.ClipType.Difference);
        var pieces = Extensions.CreateAll(remains, f.square, f.pool);

        Assert.Equal(2, pieces.Count);
        // Sorting by X keeps the centre checks independent of the order in which the clip returns
        // its regions.
        var centres = pieces.Select(p => PieceFixture.XY(p.transform.position)).OrderBy(c => c.X).ToArray();
        Assert.Equal(-1.25f, centres[0].X, 3);
        Assert.Equal(1.25f, centres[1].X, 3);
        Assert.All(centres, c => Assert.Equal(0f, c.Y, 3));
        f.host.Step(0.01f);
        Assert.All(pieces, p => Assert.Equal(1.5f, p.area, 3));
    }

    [Fact]
    public void CreatedPiece_SitsAtZ0_WithTheTemplateRotation_HoldingLocalPoints()
    {
        var f = new PieceFixture();
        // The template stands away from the shape and off z = 0, so a position copied from it
        // would fail the check; only its rotation should carry over.
        f.square.transform.position = new Vector3(9f, 9f, 4f);
        f.square.transform.rotation = 30f;

        var piece = PolygonData.CreatePolygon(PieceFixture.Square(2f, 5f, -3f), f.square, f.pool)!;

        Assert.Equal(new Vector3(5f, -3f, 0f), piece.transform.position);
        Assert.Equal(30f, piece.transform.rotation, 3);
        Assert.Same(piece.transform, piece.data.transform);
        // Converting back to world points must undo the 30 degree turn: a side of 2 centred at x =
        // 5 spans 4 to 6 again.
        var world = piece.data.ToIntPoints()[0].Select(PolygonData.FromIntPoint).ToArray();
        Assert.Equal(4f, world.Min(p => p.X), 3);
        Assert.Equal(6f, world.Max(p => p.X), 3);
        Assert.Single(piece.currentEdges);
    }

    [Fact]
    public void PieceMadeAgainFromAShape_ShowsOnlyThatShapesOutlines_AndAPlainSpawnAfterwardsTakesTheTemplates()
    {
        // The framed template has two rings, the square one: a piece that first took its
        // template's shape would hand out two outlines more on every use, only to release them.
        var f = new PieceFixture();
        var counted = new Node("counted edge", f.frame.transform).AddComponent<CountedEdge>();
        counted.lineRenderer = counted.node.AddComponent<LineRenderer>();
        // Must be set before the first creation, so that the pooled outlines are CountedEdge
        // instances.
        f.frame.polygonFaceTemplate = counted;
        var piece = PolygonData.CreatePolygon(PieceFixture.Square(1f, 2f, 0f), f.frame, f.pool)!;
        var outlines = piece.pool!.poolDic[piece.polygonFaceTemplate!].Cast<CountedEdge>().ToList();
        piece.Destroy(0f);
        int before = outlines.Sum(e => e.uses);

        var again = PolygonData.CreatePolygon(PieceFixture.Square(0.5f, -1f, 0f), f.frame, f.pool)!;

        Assert.Same(piece, again);
        // Subtracting the earlier total leaves the hand-outs of the second creation alone: one
        // ring, one outline.
        Assert.Equal(1, outlines.Sum(e => e.uses) - before);
        Assert.Equal(new Vector3(-1f, 0f, 0f), again.transform.position);
        Assert.Equal(1, again.polygonCollider!.pathCount);
        f.host.Step(0.01f);
        Assert.Equal(0.25f, again.area, 3);

        again.Destroy(0f);
        var plain = f.pool.Spawn(f.frame);
        Assert.Same(piece, plain);
        Assert.Equal(2, plain.currentEdges.Count);
        Assert.Equal(2, plain.polygonCollider!.pathCount);
        f.host.Step(0.01f);
        // The template's own rings are back: a 2 × 2 square less its 1 × 1 hole gives 3.
        Assert.Equal(3f, plain.area, 3);
    }

    /// <summary>An outline that counts its hand-outs.</summary>
    public sealed class CountedEdge : PolygonEdge
    {
        [NonSerialized]
        public int uses;

        public override void OnSpawned()
        {
            base.OnSpawned();
            uses++;
        }
    }

    [Fact]
    public void ShapeWithoutPoints_MakesNoPiece_AndTakesNothingFromThePool()
    {
        var f = new PieceFixture();
        var empty = new PolygonData();
        // The shape does have a path, but one with no points, so counting paths alone would not
        // reveal it as empty.
        empty.AddPath(new PolygonPath([]));

        Assert.Null(PolygonData.CreatePolygon(empty, f.square, f.pool));
        Assert.False(f.pool.poolDic.ContainsKey(f.square));
    }
}
