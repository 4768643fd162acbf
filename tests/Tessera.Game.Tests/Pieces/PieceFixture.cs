using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Rendering;
using Tessera.Game.Content.Pieces;

namespace Tessera.Game.Tests.Pieces;

/// <summary>A live scene with the game's pool and controller, and square and framed piece templates.</summary>
public sealed class PieceFixture
{
    public PieceFixture()
    {
        host = new EngineHost();
        host.MakeCurrent();
        scene = host.SceneManager.CreateScene("pieces");
        PieceTemplates.IsolatePieceLayer(host.Physics);
        var poolNode = new Node("Pool", scene) { tag = ObjectPooler.poolTag };
        pool = poolNode.AddComponent<ObjectPooler>();
        game = new Node("Game", scene).AddComponent<GameManager>();

        // Only the live-piece list is wanted here: a running controller would load a level.
        game.enabled = false;
        square = PieceTemplates.Create("square", Square(1f), [Color.red, Color.green, Color.blue]);
        frame = PieceTemplates.Create("frame", Framed(), [Color.yellow]);
    }

    public EngineHost host { get; }

    public Scene scene { get; }

    public ObjectPooler pool { get; }

    public GameManager game { get; }

    public Polygon square { get; }

    public Polygon frame { get; }

    /// <summary>An axis-aligned square of side <paramref name="side"/> around (cx, cy).</summary>
    public static PolygonData Square(float side, float cx = 0f, float cy = 0f)
    {
        float h = side / 2f;
        var data = new PolygonData();
        data.AddPath(new PolygonPath([new(cx - h, cy - h), new(cx + h, cy - h), new(cx + h, cy + h), new(cx - h, cy + h)]));
        return data;
    }

    /// <summary>A 2 × 2 square with a 1 × 1 hole: area 3.</summary>
    public static PolygonData Framed()
    {
        var data = Square(2f);
        data.AddPath(new PolygonPath([new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f)]));
        return data;
    }

    public int EdgeInstances(Polygon piece) =>
        piece.pool!.poolDic.TryGetValue(piece.polygonFaceTemplate!, out var list) ? list.Count : 0;

    public static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}
