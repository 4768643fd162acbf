using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Game.Content.Pieces;
using Tessera.Game.Tests.Pieces;

namespace Tessera.Game.Tests.Overlap;

/// <summary>The piece fixture with an overlap builder wired as the game controller wires it.</summary>
internal sealed class OverlapScene
{
    public OverlapScene()
    {
        // The piece fixture already lets pieces drift through each other, as in play.
        pieces = new PieceFixture();
        overlapTemplate = PieceTemplates.Create("overlap", PieceFixture.Square(1f), [Color.white]);
        builder = new Node("Overlap", pieces.scene).AddComponent<OverlapBuilder>();
        builder.overlapTemplate = overlapTemplate;
        builder.polygons = pieces.game.currentPolygons;
        builder.pool = pieces.pool;
    }

    public PieceFixture pieces { get; }

    public OverlapBuilder builder { get; }

    public Polygon overlapTemplate { get; }

    public List<Polygon> shown => builder.currentPolygons;

    /// <summary>A live piece of shape <paramref name="shape"/> (local units) at <paramref name="position"/>.</summary>
    public Polygon AddLive(PolygonData shape, Vector3 position)
    {
        var piece = pieces.pool.Spawn(pieces.square, position, 0f);
        piece.UpdateData(shape);
        pieces.game.AddPolygon(piece);
        return piece;
    }

    /// <summary>A live square of side <paramref name="side"/> centred at (x, y).</summary>
    public Polygon AddSquare(float side, float x, float y) => AddLive(PieceFixture.Square(side), new Vector3(x, y, 0f));

    /// <summary>
    /// A 2 × 2 frame with a 1 × 1 hole and a 3 × 0.5 bar across it, both at the origin: they overlap
    /// in two 0.5 × 0.5 squares centred at (±0.75, 0).
    /// </summary>
    public void AddFrameCrossedByBar()
    {
        AddLive(PieceFixture.Framed(), Vector3.Zero);
        var bar = new PolygonData();
        bar.AddPath(new PolygonPath([new(-1.5f, -0.25f), new(1.5f, -0.25f), new(1.5f, 0.25f), new(-1.5f, 0.25f)]));
        AddLive(bar, Vector3.Zero);
    }

    /// <summary>One frame: the rebuild, then the fills and areas after the frame.</summary>
    public void Frame() => pieces.host.Step(1f / 60f);

    public int Instances(Polygon template) =>
        pieces.pool.poolDic.TryGetValue(template, out var list) ? list.Count : 0;
}
