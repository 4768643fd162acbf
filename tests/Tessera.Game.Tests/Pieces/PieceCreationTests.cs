using System.Numerics;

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

        var remains = bar.ClipPolygon(blade, Clipper2Lib.ClipType.Difference);
        var pieces = Extensions.CreateAll(remains, f.square, f.pool);

        Assert.Equal(2, pieces.Count);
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
        f.square.transform.position = new Vector3(9f, 9f, 4f);
        f.square.transform.rotation = 30f;

        var piece = PolygonData.CreatePolygon(PieceFixture.Square(2f, 5f, -3f), f.square, f.pool)!;

        Assert.Equal(new Vector3(5f, -3f, 0f), piece.transform.position);
        Assert.Equal(30f, piece.transform.rotation, 3);
        Assert.Same(piece.transform, piece.data.transform);
        var world = piece.data.ToIntPoints()[0].Select(PolygonData.FromIntPoint).ToArray();
        Assert.Equal(4f, world.Min(p => p.X), 3);
        Assert.Equal(6f, world.Max(p => p.X), 3);
        Assert.Single(piece.currentEdges);
    }

    [Fact]
    public void ShapeWithoutPoints_MakesNoPiece_AndTakesNothingFromThePool()
    {
        var f = new PieceFixture();
        var empty = new PolygonData();
        empty.AddPath(new PolygonPath([]));

        Assert.Null(PolygonData.CreatePolygon(empty, f.square, f.pool));
        Assert.False(f.pool.poolDic.ContainsKey(f.square));
    }
}
