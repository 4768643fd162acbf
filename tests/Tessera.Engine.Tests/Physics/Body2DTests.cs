/*
 * Checks how Body2D turns forces, velocities, transform edits and activation into motion. Each
 * test builds its own PhysicsScene, steps its host by hand and compares the body's velocity or its
 * node's pose with numbers worked out from the 0.02 s step. Two small components, Pusher and
 * StepCounter, sit on a body's node to act from inside FixedUpdate. The scene is disposed when the
 * test ends, so an error logged on the way fails the test too.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Physics;
using static Tessera.Engine.Tests.Physics.PhysicsScene;

namespace Tessera.Engine.Tests.Physics;

public sealed class Body2DTests
{
    [Fact]
    public void AddForce_ActsOverExactlyOneStep_AsImpulseOverMass_WithoutTurning()
    {
        using var ps = new PhysicsScene();

        // The square's centre (1, 1) is off the node origin: a force applied at the origin would turn it.
        var body = ps.Body("piece", Square2);
        // The mass equals the area, 2 × 2 = 4, and is the divisor in the sums below.
        Assert.Equal(4f, body.mass, 5);

        body.AddForce(new Vector2(6f, 0f));
        body.AddForce(new Vector2(2f, -4f));
        ps.StepOnce();

        // Δv = F / m × dt = (8, -4) / 4 × 0.02
        Assert.Equal(0.04f, body.velocity.X, 5);
        Assert.Equal(-0.02f, body.velocity.Y, 5);
        Assert.Equal(0f, body.angularVelocity, 5);

        // No force is added before this step: an unchanged velocity shows that the earlier forces
        // were used up, not kept.
        ps.StepOnce();
        Assert.Equal(0.04f, body.velocity.X, 5);
        Assert.Equal(-0.02f, body.velocity.Y, 5);
    }

    [Fact]
    public void AddForce_FromFixedUpdate_ActsInTheSameStep()
    {
        using var ps = new PhysicsScene();
        var body = ps.Body("piece", Square2);
        body.node.AddComponent<Pusher>().force = new Vector2(0f, 4f);

        // A zero frame runs Start; components get FixedUpdate only once started.
        ps.host.Step(0f);
        // The zero frame must not have run a fixed step itself: a sixth push would give 0.12
        // instead of 0.1.
        ps.StepMany(5);

        // Five steps of Δv = 4 / 4 × 0.02.
        Assert.Equal(0.1f, body.velocity.Y, 5);
    }

    [Fact]
    public void AddTorque_TurnsThroughTheInertiaAboutTheCentre_AndLeavesTheCentreAtRest()
    {
        using var ps = new PhysicsScene();
        var body = ps.Body("piece", LShape);
        // Three unit squares have inertia 6 about the origin; moved to the centre (5/6, 5/6) that
        // is 6 − 3 × 2 × (5/6)² = 11/6.
        Assert.Equal(11f / 6f, body.inertia, 4);

        body.AddTorque(2f);
        ps.StepOnce();

        // Δω = τ / I × dt, in degrees per second.
        float expected = 2f / (11f / 6f) * Step * (180f / MathF.PI);
        // About 0.0218 rad/s, which is 1.25 degrees per second.
        Assert.Equal(expected, body.angularVelocity, 3);
        Assert.Equal(0f, body.velocity.Length(), 5);

        ps.StepOnce();
        Assert.Equal(expected, body.angularVelocity, 3);
    }

    /// <summary>
    /// A spinning body given a new shape keeps the velocity it was given. Aether, moving the centre,
    /// adds the spin's velocity between the old centre and the new one; for a pooled piece the old
    /// centre is its last life's, so the same cut made a remain move one way or another.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NewShape_KeepsTheVelocityGiven_WhateverShapeCameBefore(bool offCentreBefore)
    {
        using var ps = new PhysicsScene();
        // The piece stays on layer 0, so isolating that layer leaves it without fixtures and only
        // its mass data changes with the shape.
        ps.Isolate(0);
        var body = ps.Body("piece", offCentreBefore ? Rect(3f, 3f, 5f, 5f) : Square2);
        // The old shape is simulated once first, so the new square moves the centre of a body
        // already in use, from (4, 4) or (1, 1) to (0, 0).
        ps.StepOnce();

        body.velocity = new Vector2(0.5f, -0.25f);
        body.angularVelocity = 90f;
        // The shape changes after the velocities are set. At 90 degrees per second (π/2 rad/s) a
        // shift of the centre by (-1, -1) would add about (1.57, -1.57) if the spin leaked into
        // the velocity.
        body.GetComponent<PolygonCollider2D>()!.SetPath(0, Rect(-1f, -1f, 1f, 1f));
        ps.StepOnce();

        Assert.Equal(0.5f, body.velocity.X, 5);
        Assert.Equal(-0.25f, body.velocity.Y, 5);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    public void OneRealSecond_RunsFiftySteps_AndSimulatesScaledTime(float timeScale)
    {
        using var ps = new PhysicsScene();
        ps.host.Clock.timeScale = timeScale;
        // The step shrinks with the time scale, so the step count per real second stays the same:
        // at 0.1, one real second is 0.1 s of game time, and 0.1 / 0.002 = 50 steps.
        ps.host.Clock.fixedDeltaTime = timeScale * 0.02f;
        var body = ps.Body("piece");
        var counter = body.node.AddComponent<StepCounter>();
        body.velocity = new Vector2(1f, 0f);
        // Starts the counter without running a step, so both counts below begin at zero.
        ps.host.Step(0f);

        // Sixty frames have to carry fifty steps, so frames and steps do not line up and the time
        // left over must be carried from frame to frame.
        ps.host.StepSeconds(1f, 1f / 60f);

        Assert.Equal(50, ps.host.fixedStepCount);
        Assert.Equal(50, counter.steps);
        // At 1 unit per second the distance equals the simulated time: 1 for full speed, 0.1 for a
        // tenth.
        Assert.Equal(timeScale, body.transform.position.X, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TransformMovedByGameCode_TeleportsTheBody(bool moveParent)
    {
        using var ps = new PhysicsScene();
        var parent = new Node("parent", ps.scene);
        var node = new Node("piece", parent.transform);
        var body = node.AddComponent<Body2D>();
        body.velocity = new Vector2(1f, 0f);
        ps.StepMany(10);
        Assert.Equal(0.2f, node.transform.position.X, 5);

        if (moveParent)
        {
            // The child keeps its local offset of 0.2, so it lands at (10.2, 5) in the world, the
            // same place as in the other case, though its own transform was never written.
            parent.transform.position = new Vector3(10f, 5f, 0f);
        }
        else
        {
            node.transform.SetPositionAndRotation(new Vector3(10.2f, 5f, 0f), 90f);
        }

        // Read after the move and before the step, so the check covers both the jump and one
        // normal step of 1 × 0.02 from the new place.
        var start = node.transform.position;
        ps.StepOnce();

        // Movement still runs along world X after the 90 degree turn: velocity is in world space
        // and does not rotate with the node.
        Assert.Equal(start.X + 0.02f, node.transform.position.X, 4);
        Assert.Equal(start.Y, node.transform.position.Y, 4);
        Assert.Equal(moveParent ? 0f : 90f, node.transform.rotation, 3);
        Assert.Equal(1f, body.velocity.X, 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void AfterAStep_ThePoseIsWrittenBackInWorldSpace_KeepingZ(float parentRotation)
    {
        using var ps = new PhysicsScene();
        var parent = new Node("parent", ps.scene);
        // With the parent turned by 90 degrees, a pose written as local instead of world would
        // send the piece along the wrong axis.
        parent.transform.SetPositionAndRotation(new Vector3(5f, 0f, 0f), parentRotation);
        var node = new Node("piece", parent.transform);
        node.transform.localPosition = new Vector3(0f, 0f, 3f);
        var body = node.AddComponent<Body2D>();
        body.velocity = new Vector2(2f, 1f);
        body.angularVelocity = 90f;

        ps.StepMany(10);

        var p = node.transform.position;
        // Ten steps are 0.2 s: X = 5 + 2 × 0.2, Y = 1 × 0.2, and the turn is 90 × 0.2 = 18 degrees
        // on top of the parent's. Physics has no Z, so the 3 must come through untouched.
        Assert.Equal(5.4f, p.X, 4);
        Assert.Equal(0.2f, p.Y, 4);
        Assert.Equal(3f, p.Z, 5);
        Assert.Equal(Transform0To360(parentRotation + 18f), node.transform.rotation, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -0.1f)]
    [InlineData(1f, -0.2f)]
    public void Gravity_PullsByItsScale(float gravityScale, float expectedVelocityY)
    {
        using var ps = new PhysicsScene();
        ps.world.gravity = new Vector2(0f, -10f);
        var body = ps.Body("piece", LShape);
        body.gravityScale = gravityScale;

        ps.StepOnce();

        // For example -10 × 0.5 × 0.02 = -0.1 after one step.
        Assert.Equal(expectedVelocityY, body.velocity.Y, 5);
        // The L's centre is off the node origin, so no spin means that gravity pulls at the
        // centre.
        Assert.Equal(0f, body.angularVelocity, 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SleepingAllowed_OnlyWhenAsked_SoSlowPiecesKeepDrifting(bool allowSleep)
    {
        using var ps = new PhysicsScene();
        var body = ps.Body("piece", Square2);
        Assert.False(body.sleepingAllowed);
        body.sleepingAllowed = allowSleep;
        body.velocity = new Vector2(0.005f, 0f);

        ps.StepMany(100);

        float moved = body.transform.position.X;
        if (allowSleep)
        {
            // At 0.005 units per second, 0.004 units take 0.8 s, so the body must have been put to
            // sleep before that in a run of 2 s.
            Assert.True(moved < 0.004f, $"moved {moved}");
        }
        else
        {
            // Awake throughout: 0.005 × 100 × 0.02 = 0.01.
            Assert.Equal(0.01f, moved, 4);
        }
    }

    [Fact]
    public void Velocities_AreClampedToTwoUnitsAndAQuarterTurnPerStep()
    {
        using var ps = new PhysicsScene();
        var body = ps.Body("piece");
        // Unclamped, one step would move the body 1000 × 0.02 = 20 units and turn it 10000 × 0.02
        // = 200 degrees.
        body.velocity = new Vector2(1000f, 0f);
        body.angularVelocity = 10000f;

        ps.StepOnce();

        Assert.Equal(2f, body.transform.position.X, 3);
        Assert.Equal(90f, body.transform.rotation, 2);
        // The stored velocities are cut as well as the move: 2 / 0.02 = 100 units and 90 / 0.02 =
        // 4500 degrees per second.
        Assert.Equal(2f / Step, body.velocity.X, 1);
        Assert.Equal(90f / Step, body.angularVelocity, 0);
    }

    [Fact]
    public void InactiveBody_StaysOutOfTheWorld_AndComesBackAtItsTransform()
    {
        using var ps = new PhysicsScene();
        var body = ps.Body("piece", Square2);
        body.velocity = new Vector2(1f, 0f);

        body.node.SetActive(false);
        Assert.False(body.isSimulated);
        ps.StepMany(5);
        Assert.Equal(0f, body.transform.position.X, 5);

        body.transform.position = new Vector3(3f, 4f, 0f);
        body.node.SetActive(true);
        Assert.True(body.isSimulated);
        ps.StepOnce();
        // The body starts from the transform set while it was inactive and still has its velocity
        // of 1, hence 3 + 0.02.
        Assert.Equal(3.02f, body.transform.position.X, 4);
        Assert.Equal(4f, body.transform.position.Y, 4);

        // Disabling only the component must stop the body just as deactivating its node does,
        // again without losing the velocity.
        body.enabled = false;
        ps.StepOnce();
        Assert.Equal(3.02f, body.transform.position.X, 4);

        body.enabled = true;
        ps.StepOnce();
        Assert.Equal(3.04f, body.transform.position.X, 4);
    }

    [Fact]
    public void DestroyedBody_LeavesTheWorld()
    {
        using var ps = new PhysicsScene();
        var body = ps.Body("piece", Square2);
        // Held from before the node is destroyed, so that Aether's own body list can be searched
        // for it afterwards.
        var aether = body.aetherBody;
        Assert.Equal(1, ps.world.bodyCount);
        Assert.Contains(aether, ps.world.world.BodyList);

        body.node.Destroy();
        ps.StepOnce();

        Assert.Equal(0, ps.world.bodyCount);
        Assert.DoesNotContain(aether, ps.world.world.BodyList);
    }

    [Fact]
    public void ClonedNode_HasItsOwnBodyAndShape_WithTheDesignSettings()
    {
        using var ps = new PhysicsScene();
        var original = ps.Body("piece", Square2);
        original.linearDamping = 0.5f;
        original.angularDamping = 0.25f;
        original.gravityScale = 0.75f;
        original.collisionLayer = 4;
        original.bodyType = BodyType2D.Kinematic;

        var copyNode = Node.Instantiate(original.node, new Vector3(10f, 0f, 0f), 0f);
        var copy = copyNode.GetComponent<Body2D>()!;

        Assert.NotNull(copy.aetherBody);
        Assert.NotSame(original.aetherBody, copy.aetherBody);
        Assert.Equal(2, ps.world.bodyCount);
        Assert.Equal((0.5f, 0.25f, 0.75f, 4, BodyType2D.Kinematic), (copy.linearDamping, copy.angularDamping, copy.gravityScale, copy.collisionLayer, copy.bodyType));
        // Checks the Aether body itself, since a copied property alone would not show that the
        // simulation got the value.
        Assert.Equal(0.5f, copy.aetherBody!.LinearDamping);

        // Only the copy is reshaped, to an area of 1; the original's mass of 4 below shows that
        // the two share no path storage.
        copy.GetComponent<PolygonCollider2D>()!.SetPath(0, Rect(0, 0, 1, 1));
        copy.velocity = new Vector2(0f, 1f);
        ps.StepOnce();

        Assert.Equal(4f, original.mass, 5);
        Assert.Equal(1f, copy.mass, 5);
        Assert.Equal(0f, original.transform.position.Y, 5);
        Assert.Equal(10f, copy.transform.position.X, 4);
        Assert.Equal(0.02f, copy.transform.position.Y, 4);
    }

    /// <summary>
    /// C# keeps the sign of the dividend in %, so one remainder can be negative: -90 stays -90,
    /// then + 360 and the second remainder give 270.
    /// </summary>
    private static float Transform0To360(float degrees) => ((degrees % 360f) + 360f) % 360f;

    public sealed class Pusher : Component
    {
        public Vector2 force;

        /// <summary>
        /// A force lasts for one step, so a steady push has to be added anew in every FixedUpdate.
        /// The node must also carry a Body2D.
        /// </summary>
        public override void FixedUpdate() => GetComponent<Body2D>()!.AddForce(force);
    }

    public sealed class StepCounter : Component
    {
        public int steps;

        public override void FixedUpdate() => steps++;
    }
}
