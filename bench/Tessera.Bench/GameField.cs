using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Physics;
using Tessera.Game;
using Tessera.Game.Content;

namespace Tessera.Bench;

/// <summary>
/// The real game scene, headless, on a chosen level: the careful bot plays it through the game's
/// own controls. <see cref="Freeze"/> keeps the play going for as long as the measurement runs (no
/// time-out, no drain); <see cref="Crowd"/> replaces the spawners' flow by a fixed crowd of the
/// level's own pieces parked in the overlap builder's zone, each turning slowly so that every frame
/// has new overlaps to find.
/// </summary>
internal sealed class GameField
{
    public GameField(int level, int seed, float warmUpSeconds)
    {
        GameContent.Register();
        GameRandom.Seed(seed);
        host = new EngineHost();
        host.MakeCurrent();
        host.Settings.SetInt(GameManager.currentLevelKey, level);
        host.Settings.SetInt(GameManager.maxLevelKey, level);
        host.SceneManager.sceneLoaded += scene =>
        {
            if (scene.name == GameScene.Name)
            {
                player = new Node("Auto Player", scene).AddComponent<AutoPlayer>();
            }
        };
        host.SceneManager.LoadSceneAsync(GameScene.Name);
        host.StepSeconds(warmUpSeconds);
        game = GameManager.instance!;
    }

    public EngineHost host { get; }

    public GameManager game { get; }

    public AutoPlayer? player { get; private set; }

    /// <summary>The game's own overlap builder.</summary>
    public OverlapBuilder builder => game.overlapBuilder!;

    /// <summary>The instances every pool of the loaded scenes has made (the game's, and each piece's own for its outlines): a steady play adds none.</summary>
    public int pooledInstances => Pools().Sum(pool => pool.poolDic.Values.Sum(list => list.Count));

    /// <summary>The instances per template name over every pool, for finding which one grows.</summary>
    public Dictionary<string, int> InstancesByTemplate()
    {
        var counts = new Dictionary<string, int>();
        foreach (var pool in Pools())
        {
            foreach (var (template, instances) in pool.poolDic)
            {
                counts[template.node.name] = counts.GetValueOrDefault(template.node.name) + instances.Count;
            }
        }

        return counts;
    }

    /// <summary>
    /// The live pieces within the builder's zone now, and how many of them overlap no other live
    /// piece (the area they share with every other is zero).
    /// </summary>
    public (int selected, int alone) CrowdOverlaps()
    {
        var inZone = game.currentPolygons.Where(p => p.transform.position.LengthSquared() <= builder.radius).ToList();
        var sets = inZone.Select(p => p.data.ToIntPoints()).ToList();
        int alone = 0;
        for (int i = 0; i < sets.Count; i++)
        {
            bool touches = false;
            for (int j = 0; j < sets.Count && !touches; j++)
            {
                touches = j != i && IntArea.Doubled(PolygonData.ClipPolygon(sets[i], sets[j], Clipper2Lib.ClipType.Intersection)) > 0;
            }

            if (!touches)
            {
                alone++;
            }
        }

        return (sets.Count, alone);
    }

    /// <summary>The level's pieces within the builder's zone now.</summary>
    public int selectedPieces => game.currentPolygons.Count(p => p.transform.position.LengthSquared() <= builder.radius);

    /// <summary>The measured frames must stay inside the play: no time-out, no game over.</summary>
    public void Freeze()
    {
        var level = game.currentLevel ?? throw new InvalidOperationException("No level is loaded after the warm-up.");
        if (!game.isPlaying)
        {
            throw new InvalidOperationException("The bot is not playing after the warm-up.");
        }

        level.time = 1e9f;
        level.energyLoss = 0f;
    }

    /// <summary>
    /// Stops the bot and the spawners, releases every live piece and parks <paramref name="count"/>
    /// of the level's own pieces (its spawners' templates, in turn) at random places of the zone,
    /// still but turning; they never expire.
    /// </summary>
    public void Crowd(int count, int seed)
    {
        Freeze();
        player!.enabled = false;
        var level = game.currentLevel!;
        level.Stop();
        foreach (var piece in game.currentPolygons.ToList())
        {
            piece.Destroy(0f);
        }

        var templates = level.spawners.SelectMany(s => s.templates).Distinct().ToList();
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float a = random.NextSingle() * MathF.Tau;
            float d = MathF.Sqrt(random.NextSingle() * builder.radius) * 0.95f;
            var piece = game.pool!.Spawn(templates[i % templates.Count], new Vector3(d * MathF.Cos(a), d * MathF.Sin(a), 0f), random.NextSingle() * 360f);
            var body = piece.GetComponent<Body2D>()!;
            body.velocity = Vector2.Zero;
            body.angularVelocity = (random.NextSingle() - 0.5f) * 60f;
            game.AddPolygon(piece);
        }

        host.StepFrames(3);
    }

    private IEnumerable<ObjectPooler> Pools() =>
        host.SceneManager.loadedScenes.SelectMany(scene => scene.FindAll<ObjectPooler>(includeInactive: true));

    /// <summary>One frame at 60 frames a second.</summary>
    public void Frame() => host.Step(BenchHosts.Frame);
}
