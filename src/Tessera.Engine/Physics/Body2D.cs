using nkast.Aether.Physics2D.Dynamics;
using Tessera.Engine.Core;
using Vector2 = System.Numerics.Vector2;

namespace Tessera.Engine.Physics;

/// <summary>
/// Puts its node into the host's physics world as one rigid body. The body is made when the
/// component wakes (Awake), takes part while the component is active and enabled (OnEnable moves it
/// to the transform's pose; OnDisable takes it out of the simulation, keeping its velocities) and
/// is removed on OnDestroy. Each physics step, after every FixedUpdate: a transform moved by game
/// code since the last step teleports the body there; forces and torques added since the last
/// step act over the step and are cleared; then the body's pose is written back into the transform
/// (x, y and rotation; z is kept). A <see cref="PolygonCollider2D"/> on the same node gives the body
/// its shape and mass; without one a dynamic body has mass 1 and no rotational inertia, so torque
/// cannot turn it.
/// </summary>
public sealed class Body2D : Component
{
    private BodyType2D type = BodyType2D.Dynamic;
    private float linearDampingValue;
    private float angularDampingValue;
    private int layer;
    private bool sleepingAllowedValue;

    [NonSerialized]
    private Body? body;

    [NonSerialized]
    private PhysicsWorld2D? physicsWorld;

    [NonSerialized]
    private MassData2D massData = new(1f, Vector2.Zero, 0f);

    [NonSerialized]
    private Vector2 pendingForce;

    [NonSerialized]
    private float pendingTorque;

    [NonSerialized]
    private Vector2 velocityBeforeBody;

    [NonSerialized]
    private float angularVelocityBeforeBody;

    [NonSerialized]
    private int writtenVersion;

    [NonSerialized]
    private bool shapeDirty = true;

    /// <summary>
    /// Velocity of the centre of mass, in units per second. Aether caps how far a body moves in one
    /// step at 2 units, so speeds above 2 / fixedDeltaTime (100 units per second at 0.02 s) are clamped.
    /// </summary>
    public Vector2 velocity
    {
        get => body?.LinearVelocity.ToNumerics() ?? velocityBeforeBody;
        set
        {
            if (body == null)
            {
                velocityBeforeBody = value;
            }
            else
            {
                body.LinearVelocity = value.ToAether();
            }
        }
    }

    /// <summary>
    /// Angular velocity in degrees per second, counter-clockwise. Aether caps a step's turn at a
    /// quarter turn, so rates above 90° / fixedDeltaTime (4500° per second at 0.02 s) are clamped.
    /// </summary>
    public float angularVelocity
    {
        get => body == null ? angularVelocityBeforeBody : body.AngularVelocity * AetherConvert.RadToDeg;
        set
        {
            if (body == null)
            {
                angularVelocityBeforeBody = value;
            }
            else
            {
                body.AngularVelocity = value * AetherConvert.DegToRad;
            }
        }
    }

    /// <summary>The mass the collider's shape gives (its area, at density 1); 1 without a collider.</summary>
    public float mass
    {
        get
        {
            FlushShape();
            return massData.mass;
        }
    }

    /// <summary>Rotational inertia about the centre of mass; 0 without a collider.</summary>
    public float inertia
    {
        get
        {
            FlushShape();
            return massData.inertia;
        }
    }

    /// <summary>The centre of mass in the node's local coordinates (scale ignored).</summary>
    public Vector2 centerOfMass
    {
        get
        {
            FlushShape();
            return massData.center;
        }
    }

    /// <summary>Slows the velocity: each step divides it by (1 + fixedDeltaTime × damping).</summary>
    public float linearDamping
    {
        get => linearDampingValue;
        set
        {
            linearDampingValue = value;
            if (body != null)
            {
                body.LinearDamping = value;
            }
        }
    }

    /// <summary>Slows the angular velocity like <see cref="linearDamping"/> slows the velocity.</summary>
    public float angularDamping
    {
        get => angularDampingValue;
        set
        {
            angularDampingValue = value;
            if (body != null)
            {
                body.AngularDamping = value;
            }
        }
    }

    /// <summary>How strongly the world's gravity pulls this body (1: fully, 0: not at all).</summary>
    public float gravityScale { get; set; } = 1f;

    /// <summary>Whether forces and contacts move the body, only its velocity, or nothing.</summary>
    public BodyType2D bodyType
    {
        get => type;
        set
        {
            type = value;
            if (body != null)
            {
                body.BodyType = ToAether(value);

                // Aether recomputes mass from fixtures when the type changes; the collider's data is ours.
                ApplyMassData();
            }
        }
    }

    /// <summary>The collision layer, 0 to 31; see <see cref="PhysicsWorld2D.SetLayerCollision"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The layer is outside 0..31.</exception>
    public int collisionLayer
    {
        get => layer;
        set
        {
            PhysicsWorld2D.CheckLayer(value, nameof(value));
            if (layer != value)
            {
                layer = value;
                MarkShapeDirty();
            }
        }
    }

    /// <summary>
    /// Whether a body at rest may fall asleep (stop simulating until touched). Off by default: a
    /// slowly drifting piece would otherwise stop dead once it falls below Aether's sleep speed.
    /// </summary>
    public bool sleepingAllowed
    {
        get => sleepingAllowedValue;
        set
        {
            sleepingAllowedValue = value;
            if (body != null)
            {
                body.SleepingAllowed = value;
            }
        }
    }

    /// <summary>Whether the body is in the world and simulating (its component active and enabled).</summary>
    public bool isSimulated => body is { Enabled: true };

    internal Body? aetherBody => body;

    internal PhysicsWorld2D? world => physicsWorld;

    /// <summary>
    /// Adds a force through the centre of mass (so it adds no torque). Forces add up until the next
    /// physics step, act over that step and are then cleared: F over one step changes the velocity by
    /// F / mass × fixedDeltaTime. Only dynamic bodies respond.
    /// </summary>
    public void AddForce(Vector2 force) => pendingForce += force;

    /// <summary>Adds a torque (counter-clockwise positive) that acts over the next physics step, like <see cref="AddForce"/>.</summary>
    public void AddTorque(float torque) => pendingTorque += torque;

    /// <inheritdoc/>
    public override void Awake()
    {
        physicsWorld = host.Physics;
        var pose = transform.position;
        body = physicsWorld.world.CreateBody(new Vector2(pose.X, pose.Y).ToAether(), transform.rotation * AetherConvert.DegToRad, ToAether(type));
        body.Tag = this;
        body.Enabled = false;
        body.IgnoreGravity = true;
        body.LinearDamping = linearDampingValue;
        body.AngularDamping = angularDampingValue;
        body.SleepingAllowed = sleepingAllowedValue;
        body.LinearVelocity = velocityBeforeBody.ToAether();
        body.AngularVelocity = angularVelocityBeforeBody * AetherConvert.DegToRad;
        physicsWorld.Register(this);
        shapeDirty = true;
        FlushShape();
    }

    /// <inheritdoc/>
    public override void OnEnable()
    {
        if (body == null)
        {
            return;
        }

        body.Enabled = true;
        Teleport();
        body.Awake = true;
    }

    /// <inheritdoc/>
    public override void OnDisable()
    {
        if (body != null)
        {
            body.Enabled = false;
        }

        pendingForce = Vector2.Zero;
        pendingTorque = 0f;
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        if (body == null || physicsWorld == null)
        {
            return;
        }

        velocityBeforeBody = body.LinearVelocity.ToNumerics();
        angularVelocityBeforeBody = body.AngularVelocity * AetherConvert.RadToDeg;
        physicsWorld.Unregister(this);
        physicsWorld.world.Remove(body);
        body = null;
    }

    /// <summary>The collider's paths or the layer matrix changed: fixtures and mass are rebuilt before they are next used.</summary>
    internal void MarkShapeDirty() => shapeDirty = true;

    /// <summary>Sets the mass data the collider computed; applied to the Aether body at once.</summary>
    internal void SetMassData(MassData2D data)
    {
        massData = data;
        ApplyMassData();
    }

    /// <summary>Brings fixtures and mass up to date with the collider, if anything changed.</summary>
    internal void FlushShape()
    {
        if (!shapeDirty || body == null)
        {
            return;
        }

        shapeDirty = false;
        var collider = GetComponent<PolygonCollider2D>();
        if (collider != null)
        {
            collider.Rebuild(this);
        }
    }

    internal void BeforeStep(Vector2 gravity)
    {
        if (body == null || !body.Enabled)
        {
            pendingForce = Vector2.Zero;
            pendingTorque = 0f;
            return;
        }

        FlushShape();
        if (transform.version != writtenVersion)
        {
            Teleport();
        }

        if (type == BodyType2D.Dynamic)
        {
            var force = pendingForce + (gravity * (gravityScale * massData.mass));
            if (force != Vector2.Zero)
            {
                // Without a point Aether applies the force at the body origin, which would turn the body.
                body.ApplyForce(force.ToAether(), body.WorldCenter);
            }

            if (pendingTorque != 0f)
            {
                body.ApplyTorque(pendingTorque);
            }
        }

        pendingForce = Vector2.Zero;
        pendingTorque = 0f;
    }

    internal void AfterStep()
    {
        if (body == null || !body.Enabled || !body.Awake || type == BodyType2D.Static)
        {
            return;
        }

        var p = body.Position;
        var t = transform;
        t.SetPositionAndRotation(new System.Numerics.Vector3(p.X, p.Y, t.position.Z), body.Rotation * AetherConvert.RadToDeg);
        writtenVersion = t.version;
    }

    private void Teleport()
    {
        if (body == null)
        {
            return;
        }

        var pose = transform.position;
        body.SetTransform(new Vector2(pose.X, pose.Y).ToAether(), transform.rotation * AetherConvert.DegToRad);
        writtenVersion = transform.version;
    }

    private void ApplyMassData()
    {
        if (body == null || body.BodyType != BodyType.Dynamic)
        {
            return;
        }

        // Aether's order matters: its inertia is about the body origin and is shifted by the centre
        // and mass already set. Moving the centre makes Aether add the spin's velocity at the new
        // centre, measured from the old one; for a new shape the old centre is whatever the body had
        // before (a pooled piece's last life), so the velocity given is kept as it was.
        var c = massData.center;
        var velocity = body.LinearVelocity;
        body.LocalCenter = c.ToAether();
        body.LinearVelocity = velocity;
        body.Mass = massData.mass;
        body.Inertia = massData.inertia + (massData.mass * c.LengthSquared());
    }

    private static BodyType ToAether(BodyType2D value) => value switch
    {
        BodyType2D.Kinematic => BodyType.Kinematic,
        BodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}
