/*
 * Checks what a polygon piece keeps in step with its shape (area, energy, score, fill sprite,
 * outlines and collider paths) and what survives its return to the pool. Tests spawn from the
 * fixture's templates, change the shape with UpdateData and read the piece. Outlines follow a
 * change at once, while the area and the fill wait for the next host step, so tests that read
 * those step a frame first.
 */
using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Game.Tests.Pieces;

public class PolygonPieceTests
{
    [Fact]
    public void NewPiece_ScoresFromTheEndOfItsFirstFrame()
    {
        var f = new PieceFixture();
        var piece = f.pool.Spawn(f.square);
        piece.energyMultiper = 2f;
        piece.scoreMultiper = 10f;

        Assert.Equal(0f, piece.energy);
        // Energy and score come from the area, which this frame computes: 1 × 2 = 2 and 1 × 10 =
        // 10, neither multiplier touching the other's result.
        f.host.Step(0.01f);

        Assert.Equal(1f, piece.area, 4);
        Assert.Equal(2f, piece.energy, 4);
        Assert.Equal(10f, piece.score, 3);
    }

    [Fact]
    public void ShapeChanges_RebuildTheFillOncePerFrame_ForTheLastShape()
    {
        var f = new PieceFixture();
        var piece = f.pool.Spawn(f.square);
        f.host.Step(0.01f);
        int before = piece.spriteRenderer!.sprite!.version;

        piece.UpdateData(PieceFixture.Square(2f));
        piece.UpdateData(PieceFixture.Square(3f));
        // Still the spawned square's area: the updates leave area and fill to the next frame,
        // which builds the 3 × 3 square alone.
        Assert.Equal(1f, piece.area, 4);
        f.host.Step(0.01f);

        Assert.Equal(before + 1, piece.spriteRenderer.sprite.version);
        Assert.Equal(9f, piece.area, 3);
        f.host.Step(0.01f);
        Assert.Equal(before + 1, piece.spriteRenderer.sprite.version);
    }

    [Fact]
    public void PieceWithAHole_HasTwoOutlines_TwoColliderPaths_AndTheHoleLeftOpen()
    {
        var f = new PieceFixture();
        var piece = f.pool.Spawn(f.frame);
        f.host.Step(0.01f);

        Assert.Equal(2, piece.currentEdges.Count);
        Assert.Equal(2, piece.polygonCollider!.pathCount);
        Assert.Equal(3f, piece.area, 4);
        Assert.Same(piece.data.pathes[1], piece.currentEdges[1].path);
        // One point for each corner of the hole, with no repeated closing point.
        Assert.Equal(4, piece.currentEdges[1].lineRenderer!.positionCount);
    }

    [Fact]
    public void NewShape_ReusesTheOutlinesJustMade()
    {
        var f = new PieceFixture();
        var piece = f.pool.Spawn(f.frame);
        Assert.Equal(2, f.EdgeInstances(piece));

        // The square needs one outline and the frame two. The pool's list also counts instances in
        // use, so a count still at 2 means none was created.
        piece.UpdateData(PieceFixture.Square(1f));
        piece.UpdateData(PieceFixture.Framed());

        Assert.Equal(2, f.EdgeInstances(piece));
        Assert.All(piece.currentEdges, e => Assert.True(e.isActive));
    }

    [Fact]
    public void ReusedPiece_KeepsItsTextureTintAndSprite_AndGetsTheTemplateShapeBack()
    {
        var f = new PieceFixture();
        var piece = f.pool.Spawn(f.square);
        var atlas = piece.atlas;
        var color = piece.color;
        var sprite = piece.spriteRenderer!.sprite;
        // This shape must not outlive the use: a kept one would give area 9 instead of 1 below.
        piece.UpdateData(PieceFixture.Square(3f));

        piece.Destroy(0f);
        var again = f.pool.Spawn(f.square);

        Assert.Same(piece, again);
        Assert.Same(atlas, again.atlas);
        Assert.Equal(color, again.color);
        Assert.Same(sprite, again.spriteRenderer!.sprite);
        Assert.Same(again.defaultData, again.data);
        f.host.Step(0.01f);
        Assert.Equal(1f, again.area, 4);
    }

    [Fact]
    public void Release_RemovesFromTheLivePieces_OnlyWhenThere()
    {
        var f = new PieceFixture();
        var a = f.pool.Spawn(f.square);
        var b = f.pool.Spawn(f.square);
        var overlap = f.pool.Spawn(f.square);
        f.game.AddPolygon(a);
        f.game.AddPolygon(b);

        // This piece was never added to the live list, so its release must leave a and b in place
        // and in order.
        overlap.Destroy(0f);
        Assert.Equal([a, b], f.game.currentPolygons);

        a.Destroy(0f);
        Assert.Equal([b], f.game.currentPolygons);
        Assert.False(a.node.activeSelf);
    }

    [Fact]
    public void Outline_GradientIsChosenOncePerInstance()
    {
        var f = new PieceFixture();
        var piece = f.pool.Spawn(f.square);
        var edge = piece.currentEdges[0];
        var gradient = edge.color;

        for (int i = 0; i < 10; i++)
        {
            piece.UpdateData(PieceFixture.Square(1f + i));
        }

        Assert.Same(edge, piece.currentEdges[0]);
        Assert.Same(gradient, edge.color);
        Assert.Same(gradient, edge.lineRenderer!.colorGradient);
    }

    [Fact]
    public void Fill_LiesOnTheShape_ForAnAtlasWhosePixelsPerUnitIsItsSize()
    {
        var f = new PieceFixture();
        var piece = f.pool.Spawn(f.square, new Vector3(3f, 1f, 0f), 0f);
        f.host.Step(0.01f);

        var renderer = piece.spriteRenderer!;
        var sprite = renderer.sprite!;
        // Fill vertices go to the renderer's local space, then through its transform to the world,
        // where a unit square around (3, 1) spans 2.5 to 3.5 in x and 0.5 to 1.5 in y.
        var world = sprite.vertices.ToArray()
            .Select(v => sprite.VertexToLocal(v))
            .Select(l => renderer.transform.TransformPoint(new Vector3(l, 0f)))
            .ToArray();

        Assert.Equal(2.5f, world.Min(p => p.X), 3);
        Assert.Equal(3.5f, world.Max(p => p.X), 3);
        Assert.Equal(0.5f, world.Min(p => p.Y), 3);
        Assert.Equal(1.5f, world.Max(p => p.Y), 3);
    }
}
