using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Rendering;
using Tessera.Game;
using Tessera.Game.Content.Pieces;

namespace Tessera.Bench;

/// <summary>
/// A headless field of live pieces for the overlap benchmarks: a pool, the game controller and an
/// overlap builder wired as the game wires them, and <c>count</c> random pieces (8 to 20 corners,
/// 0.35 to 1 units from their centre) whose positions lie inside the builder's zone, so that
/// nearly every one overlaps another.
/// </summary>
internal sealed class OverlapField
{
    public OverlapField(int count, int seed)
    {
        host = new EngineHost();
        host.MakeCurrent();
        PieceTemplates.IsolatePieceLayer(host.Physics);
        var scene = host.SceneManager.CreateScene("overlap bench");
        pool = new Node("Pool", scene) { tag = ObjectPooler.poolTag }.AddComponent<ObjectPooler>();
        game = new Node("Game", scene).AddComponent<GameManager>();
        template = PieceTemplates.Create("overlap", PieceShapes.Regular(4, 0.5f), [Color.white]);
        builder = new Node("Overlap", scene).AddComponent<OverlapBuilder>();
        builder.overlapTemplate = template;
        builder.polygons = game.currentPolygons;
        builder.pool = pool;

        var random = new Random(seed);
        var source = PieceTemplates.Create("piece", PieceShapes.Regular(4, 0.5f), [Color.white]);
        for (int i = 0; i < count; i++)
        {
            float a = random.NextSingle() * MathF.Tau;
            float d = MathF.Sqrt(random.NextSingle() * builder.radius) * 0.999f;
            var piece = pool.Spawn(source, new Vector3(d * MathF.Cos(a), d * MathF.Sin(a), 0f), random.NextSingle() * 360f);
            piece.UpdateData(RandomShape(random));
            game.AddPolygon(piece);
        }

        host.StepFrames(3);
    }

    public EngineHost host { get; }

    public ObjectPooler pool { get; }

    public GameManager game { get; }

    public Polygon template { get; }

    public OverlapBuilder builder { get; }

    private static PolygonData RandomShape(Random random)
    {
        int corners = random.Next(8, 21);
        var points = new List<Vector2>(corners);
        for (int k = 0; k < corners; k++)
        {
            float a = (k + (random.NextSingle() * 0.8f)) * MathF.Tau / corners;
            float r = 0.35f + (random.NextSingle() * 0.65f);
            points.Add(new Vector2(r * MathF.Cos(a), r * MathF.Sin(a)));
        }

        var shape = new PolygonData();
        shape.AddPath(new PolygonPath(points));
        return shape;
    }
}
