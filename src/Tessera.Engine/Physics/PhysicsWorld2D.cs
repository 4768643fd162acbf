using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tessera.Engine.Physics;

/// <summary>
/// The host's physics world. It advances only in fixed steps, driven by the host after every
/// FixedUpdate of the step. One step: bodies whose transforms game code moved are teleported there,
/// forces and torques added since the last step act over this one and are cleared, the world
/// advances, and the new poses of moving bodies are written back into their transforms.
/// Which layers collide is a symmetric matrix; by default every layer collides with every layer.
/// </summary>
public sealed class PhysicsWorld2D
{
    /// <summary>The number of collision layers; a body's layer is 0 to <c>LayerCount - 1</c>.</summary>
    public const int LayerCount = 32;

    private readonly List<Body2D> bodies = [];
    private readonly uint[] layerMasks = new uint[LayerCount];

    internal PhysicsWorld2D()
    {
        // Gravity is applied per body (it has a scale), so Aether's own stays zero.
        world = new World(new AetherVector2(0f, 0f));
        Array.Fill(layerMasks, uint.MaxValue);
    }

    /// <summary>Acceleration of every dynamic body, times its <see cref="Body2D.gravityScale"/>; zero by default.</summary>
    public Vector2 gravity { get; set; }

    /// <summary>The bodies in the world, enabled or not.</summary>
    public int bodyCount => bodies.Count;

    internal World world { get; }

    /// <summary>Whether bodies on layers <paramref name="a"/> and <paramref name="b"/> collide.</summary>
    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (layerMasks[a] & (1u << b)) != 0;
    }

    /// <summary>
    /// Lets layers <paramref name="a"/> and <paramref name="b"/> collide or pass through each other
    /// (both ways). Bodies on a layer that collides with nothing carry no fixtures at all, which makes
    /// changing their shape cheap; their colliders rebuild before the next step.
    /// </summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (collide)
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        else
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }

        foreach (var body in bodies)
        {
            if (body.collisionLayer == a || body.collisionLayer == b)
            {
                body.MarkShapeDirty();
            }
        }
    }

    internal static void CheckLayer(int layer, string paramName)
    {
        if (layer < 0 || layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(paramName, layer, $"Collision layers run from 0 to {LayerCount - 1}.");
        }
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, as a bit mask.</summary>
    internal uint LayerMask(int layer) => layerMasks[layer];

    internal void Register(Body2D body) => bodies.Add(body);

    internal void Unregister(Body2D body) => bodies.Remove(body);

    /// <summary>Advances the world by one fixed step.</summary>
    internal void Step(float dt)
    {
        // Aether throws pending forces away on a zero step; keep them for a real one.
        if (!(dt > 0f))
        {
            return;
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].BeforeStep(gravity);
        }

        world.Step(dt);

        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].AfterStep();
        }
    }
}
