namespace Tessera.Engine.Physics;

/// <summary>How a <see cref="Body2D"/> takes part in the simulation.</summary>
public enum BodyType2D
{
    /// <summary>Moved by forces, velocities and contacts; has the mass its collider gives it.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity; forces and contacts do not push it.</summary>
    Kinematic,

    /// <summary>Does not move unless game code moves its transform.</summary>
    Static,
}
