using System.Numerics;

namespace Tessera.Engine.Physics;

/// <summary>Mass, local centre of mass and inertia about that centre, at density 1.</summary>
internal readonly record struct MassData2D(float mass, Vector2 center, float inertia)
{
    /// <summary>What a shape without area gets: small, positive, finite, so the body never turns NaN.</summary>
    public static readonly MassData2D Degenerate = new(1e-3f, Vector2.Zero, 1e-3f);
}
