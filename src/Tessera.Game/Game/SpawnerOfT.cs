using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Physics;

namespace Tessera.Game;

/// <summary>
/// Brings pooled pieces into a level: while active, every <see cref="cooldown"/> game seconds (the
/// first after <see cref="offset"/> + <see cref="cooldown"/>) it takes a piece of a random template
/// from the pool at its <see cref="anchor"/>, turns it, pushes and spins it, limits its life and raises
/// <see cref="onSpawned"/> with it; at most <see cref="maxCount"/> times per <see cref="Play"/>.
/// </summary>
/// <typeparam name="T">The pooled kind; its node carries a physics body.</typeparam>
public class Spawner<T> : Component
    where T : PoolObject
{
    private static readonly Action<T> Noop = static _ => { };

    /// <summary>The spawner spawns only while this is true.</summary>
    public bool isActive;

    /// <summary>The level starts this spawner only on the furthest level reached.</summary>
    public bool onlyFirstTime;

    /// <summary>Templates to spawn from, one drawn at random per spawn; never empty.</summary>
    public List<T> templates = [];

    /// <summary>Game seconds by which the spawn times are shifted: a positive value delays the first spawn.</summary>
    public float offset;

    /// <summary>Game seconds between two spawns.</summary>
    public float cooldown = 1f;

    /// <summary>Game seconds a spawned piece lives before it returns to the pool.</summary>
    public float lifeTime = 6f;

    /// <summary>Most spawns per play; 0 or less means no limit.</summary>
    public int maxCount;

    /// <summary>Where pieces appear.</summary>
    public Transform? anchor;

    /// <summary>Range (x to y) of the random turn about the view axis, in degrees.</summary>
    public Vector2 randomRotation;

    /// <summary>The push given to each piece, in world axes.</summary>
    public Vector2 force;

    /// <summary>Range (x to y) of the random spin given to each piece.</summary>
    public Vector2 torque;

    /// <summary>Raised with each spawned piece, after its push.</summary>
    [NonSerialized]
    public Action<T> onSpawned = Noop;

    private ObjectPooler? pool;
    private float lastSpawn;
    private int currentCount;

    /// <summary>
    /// The most pieces of this spawner alive at once: one spawn per cooldown, each living its life
    /// time, and never more than <see cref="maxCount"/> when that is set.
    /// </summary>
    public int peakCount
    {
        get
        {
            int alive = (int)MathF.Ceiling(lifeTime / MathF.Max(cooldown, 1e-3f)) + 1;
            return maxCount >= 1 ? Math.Min(maxCount, alive) : alive;
        }
    }

    /// <summary>Gives the spawner the pool it takes its pieces from.</summary>
    public void Setup(ObjectPooler pool)
    {
        this.pool = pool;
    }

    /// <summary>Starts spawning: the clock and the count start again from now.</summary>
    public void Play()
    {
        isActive = true;
        lastSpawn = Time.time;
        currentCount = 0;
    }

    /// <summary>Stops spawning; nothing else changes.</summary>
    public void Stop()
    {
        isActive = false;
    }

    /// <summary>Each frame while active: one spawn when the cooldown has passed and the count allows it.</summary>
    public override void Update()
    {
        if (!isActive)
        {
            return;
        }

        float now = Time.time;
        if (now - offset <= lastSpawn + cooldown)
        {
            return;
        }

        if (maxCount >= 1 && currentCount >= maxCount)
        {
            return;
        }

        currentCount++;
        lastSpawn = now - offset;
        var template = templates.Random();
        var piece = pool!.Spawn(template, anchor!.position, 0f);
        piece.Destroy(lifeTime);
        piece.transform.rotation += GameRandom.Range(randomRotation.X, randomRotation.Y);
        var body = piece.GetComponent<Body2D>()!;
        body.AddForce(force);
        body.AddTorque(GameRandom.Range(torque.X, torque.Y));
        onSpawned(piece);
    }
}
