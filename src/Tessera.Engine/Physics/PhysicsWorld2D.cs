using nkast.Aether.Physics2D.Dynamics;

namespace Tessera.Engine.Physics;

/// <summary>The host's physics world. It advances only in fixed steps, driven by the host.</summary>
public sealed class PhysicsWorld2D
{
    internal PhysicsWorld2D()
    {
        world = new World(new nkast.Aether.Physics2D.Common.Vector2(0f, 0f));
    }

    internal World world { get; }

    /// <summary>Advances the world by one fixed step.</summary>
    internal void Step(float dt) => world.Step(dt);
}
