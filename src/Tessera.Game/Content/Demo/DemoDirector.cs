using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Game.Content.Demo;

/// <summary>
/// Runs the showcase field: pooled pieces drift in from around the edge, spin through the centre
/// and go back to the pool when their life ends; every few seconds the pieces near the centre are
/// cut by all the others, and what no other piece covers drifts on as new pieces.
/// </summary>
public sealed class DemoDirector : Component
{
    /// <summary>The pool every piece comes from.</summary>
    public ObjectPooler? pool;

    /// <summary>The templates pieces are drawn from.</summary>
    public List<Polygon> templates = [];

    /// <summary>Seconds between two new pieces.</summary>
    public float spawnInterval = 0.3f;

    /// <summary>At most this many pieces on the field at once.</summary>
    public int maxCount = 18;

    /// <summary>Seconds a spawned piece lives.</summary>
    public float lifeTime = 10f;

    /// <summary>Seconds a cut remain lives.</summary>
    public float remainLifeTime = 6f;

    /// <summary>Seconds between two cuts.</summary>
    public float cutInterval = 2.5f;

    /// <summary>Pieces within this distance of the centre are cut.</summary>
    public float cutRadius = 2.4f;

    /// <summary>Half the width of the ellipse around the centre on which pieces appear.</summary>
    public float spawnRadiusX = 3.4f;

    /// <summary>Half the height of that ellipse.</summary>
    public float spawnRadiusY = 5.6f;

    [NonSerialized]
    private readonly List<Polygon> live = [];

    [NonSerialized]
    private readonly Dictionary<Polygon, Polygon> templateOf = new(ReferenceEqualityComparer.Instance);

    private float nextSpawn;
    private float nextCut;

    /// <summary>The pieces on the field now.</summary>
    public IReadOnlyList<Polygon> pieces => live;

    /// <summary>How many cuts made new pieces so far.</summary>
    public int cuts { get; private set; }

    public override void Start()
    {
        nextSpawn = Time.time;
        nextCut = Time.time + cutInterval;
    }

    public override void Update()
    {
        live.RemoveAll(p => !p.isActive);
        if (pool == null || templates.Count == 0)
        {
            return;
        }

        if (Time.time >= nextSpawn && live.Count < maxCount)
        {
            nextSpawn = Time.time + spawnInterval;
            SpawnDrifter();
        }

        if (Time.time >= nextCut)
        {
            nextCut = Time.time + cutInterval;
            CutCentre();
        }
    }

    private void SpawnDrifter()
    {
        var template = Extensions.Random(templates);
        float angle = GameRandom.Range(0, 360) * MathF.PI / 180f;
        var from = new Vector2(MathF.Cos(angle) * spawnRadiusX, MathF.Sin(angle) * spawnRadiusY);
        var target = new Vector2(GameRandom.Range(-80, 81), GameRandom.Range(-80, 81)) / 100f;
        float speed = 0.7f + (GameRandom.Range(0, 60) / 100f);
        var piece = pool!.Spawn(template, new Vector3(from, 0f), GameRandom.Range(0, 360));
        if (piece.rb != null)
        {
            piece.rb.velocity = Vector2.Normalize(target - from) * speed;
            piece.rb.angularVelocity = GameRandom.Range(-70, 71);
        }

        piece.Destroy(lifeTime);
        Track(piece, template);
    }

    private void CutCentre()
    {
        var central = live.Where(p => new Vector2(p.transform.position.X, p.transform.position.Y).Length() <= cutRadius).ToList();
        foreach (var piece in central)
        {
            var others = live.Where(o => o != piece && o.isActive).Select(o => o.data).ToList();
            if (others.Count == 0 || !piece.isActive)
            {
                continue;
            }

            var remains = piece.data.ClipPolygon(others, ClipType.Difference);
            var template = templateOf.TryGetValue(piece, out var t) ? t : templates[0];
            var velocity = piece.rb?.velocity ?? Vector2.Zero;
            float spin = piece.rb?.angularVelocity ?? 0f;
            piece.Destroy(0f);
            foreach (var remain in Extensions.CreateAll(remains, template, pool!))
            {
                if (remain.rb != null)
                {
                    var outward = new Vector2(remain.transform.position.X, remain.transform.position.Y);
                    var push = outward.LengthSquared() > 1e-6f ? Vector2.Normalize(outward) * 0.35f : Vector2.Zero;
                    remain.rb.velocity = velocity + push;
                    remain.rb.angularVelocity = spin * 0.5f;
                }

                remain.Destroy(remainLifeTime);
                Track(remain, template);
            }

            cuts++;
        }
    }

    private void Track(Polygon piece, Polygon template)
    {
        live.Remove(piece);
        live.Add(piece);
        templateOf[piece] = template;
    }
}
