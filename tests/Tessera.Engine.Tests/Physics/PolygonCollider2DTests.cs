/*
 * Checks how PolygonCollider2D turns its rings into a body's mass, centre, inertia and Aether
 * fixtures. The tables Shapes and Degenerate feed tests that run on both a colliding and an
 * isolated layer, because an isolated body has no fixtures but must keep the same mass data. Other
 * tests step a PhysicsScene to watch bodies land, drift or lose their fixtures. The rest reshape
 * or clone colliders, or change the arrays passed in and out, and compare what is read back.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Physics;
using static Tessera.Engine.Tests.Physics.PhysicsScene;

namespace Tessera.Engine.Tests.Physics;

public sealed class PolygonCollider2DTests
{
    private static readonly Vector2[] Outer4 = Rect(0, 0, 4, 4);

    // Off-centre, so the hole moves the centre of mass.
    private static readonly Vector2[] Hole = Rect(1, 1, 2, 2);

    /// <summary>Shapes with hand-computed area, centre and inertia about the centre, each wound several ways and on a colliding and an isolated layer.</summary>
    public static TheoryData<string, Vector2[][], float, float, float, float, bool> Shapes()
    {
        var rows = new TheoryData<string, Vector2[][], float, float, float, float, bool>();
        foreach (bool isolated in new[] { false, true })
        {
            // 2 × 2 square: m (a² + b²) / 12 = 4 × 8 / 12.
            rows.Add("square ccw", [Square2], 4f, 1f, 1f, 8f / 3f, isolated);
            // Reversing a ring flips the sign of its shoelace area, yet the expected values stay
            // the same.
            rows.Add("square cw", [Reversed(Square2)], 4f, 1f, 1f, 8f / 3f, isolated);

            // 4 × 4 square less a 1 × 1 hole at (1..2, 1..2): about the origin 512/3 − 14/3 = 166,
            // centre 30.5 / 15, so about the centre 166 − 15 × 2 × (61/30)² = 1259 / 30.
            rows.Add("hole ccw/cw", [Outer4, Reversed(Hole)], 15f, 61f / 30f, 61f / 30f, 1259f / 30f, isolated);
            rows.Add("hole cw/ccw", [Reversed(Outer4), Hole], 15f, 61f / 30f, 61f / 30f, 1259f / 30f, isolated);
            // Both rings wind the same way here: adding signed areas would give 16 + 1 = 17, so
            // the expected 15 needs the inner ring to count as a hole whatever its winding.
            rows.Add("hole ccw/ccw", [Outer4, Hole], 15f, 61f / 30f, 61f / 30f, 1259f / 30f, isolated);

            // L of three unit squares: about the origin 10/3 + 8/3 = 6, centre (5/6, 5/6), about the centre 11/6.
            rows.Add("L ccw", [LShape], 3f, 5f / 6f, 5f / 6f, 11f / 6f, isolated);
            rows.Add("L cw", [Reversed(LShape)], 3f, 5f / 6f, 5f / 6f, 11f / 6f, isolated);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void MassCentreAndInertia_ComeFromAllRings_WhicheverWayTheyWind(
        string shape, Vector2[][] paths, float mass, float cx, float cy, float inertia, bool isolated)
    {
        using var ps = new PhysicsScene();
        if (isolated)
        {
            ps.Isolate(3);
        }

        // Made without paths, so that the layer is already set when the collider arrives.
        var body = ps.Body(shape);
        body.collisionLayer = 3;
        var collider = body.node.AddComponent<PolygonCollider2D>();
        collider.pathCount = paths.Length;
        for (int i = 0; i < paths.Length; i++)
        {
            collider.SetPath(i, paths[i]);
        }

        Assert.Equal(mass, body.mass, 4);
        Assert.Equal(cx, body.centerOfMass.X, 4);
        Assert.Equal(cy, body.centerOfMass.Y, 4);
        Assert.Equal(inertia, body.inertia, 3);

        // What Aether simulates with: its inertia is about the body origin.
        var aether = body.aetherBody!;
        Assert.Equal(mass, aether.Mass, 4);
        Assert.Equal(cx, aether.LocalCenter.X, 4);
        // The parallel axis theorem moves the inertia from the centre to the origin: for the
        // square, 8/3 + 4 × (1² + 1²) = 32/3.
        Assert.Equal(inertia + (mass * ((cx * cx) + (cy * cy))), aether.Inertia, 2);
        // Holds both ways: an isolated body must have no fixtures, and a colliding one must have
        // some.
        Assert.Equal(isolated, collider.fixtureCount == 0);
        Assert.Equal(collider.fixtureCount, aether.FixtureList.Count);
    }

    [Fact]
    public void BodyOnAnIsolatedLayer_HasNoFixtures_YetMovesAndTurns()
    {
        using var ps = new PhysicsScene();
        ps.Isolate(5);
        var body = ps.Body("piece");
        body.collisionLayer = 5;
        var collider = body.node.AddComponent<PolygonCollider2D>();
        collider.pathCount = 1;
        collider.SetPath(0, LShape);

        // Chosen to cancel the L's mass of 3 and inertia of 11/6: one step gives 1 × 0.02 units
        // per second and 1 × 0.02 rad per second.
        body.AddForce(new Vector2(3f, 0f));
        body.AddTorque(11f / 6f);
        ps.StepOnce();

        Assert.Empty(body.aetherBody!.FixtureList);
        Assert.Equal(0.02f, body.velocity.X, 5);
        Assert.Equal(Step * 180f / MathF.PI, body.angularVelocity, 3);
        ps.StepMany(9);

        // Ten steps (0.2 s) at 0.02 units and 0.02 rad per second, turning about the centre.
        Assert.Equal(0.004f * 180f / MathF.PI, body.transform.rotation, 3);
        // The node's origin swings around the centre as the body turns, so the straight path shows
        // only at the centre, taken through the transform.
        var centre = body.transform.TransformPoint(new Vector3(body.centerOfMass, 0f));
        // The force ran along X, so the centre moves by 0.02 × 0.2 = 0.004 there and not at all in
        // Y.
        Assert.Equal((5f / 6f) + 0.004f, centre.X, 4);
        Assert.Equal(5f / 6f, centre.Y, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FallingBody_LandsOnAFloor_OnlyWhenTheirLayersCollide(bool collide)
    {
        using var ps = new PhysicsScene();
        ps.world.gravity = new Vector2(0f, -10f);
        ps.world.SetLayerCollision(1, 2, collide);
        // The floor's top edge is at y = 0, so a box with a half height of 0.5 comes to rest with
        // its origin near 0.5.
        var floor = ps.Body("floor", Rect(-10, -1, 10, 0));
        floor.bodyType = BodyType2D.Static;
        floor.collisionLayer = 1;
        var box = ps.Body("box", Rect(-0.5f, -0.5f, 0.5f, 0.5f));
        box.collisionLayer = 2;
        box.transform.position = new Vector3(0f, 2f, 0f);

        ps.StepMany(100);

        float y = box.transform.position.Y;
        if (collide)
        {
            // The margin leaves room for the small overlap or gap the solver keeps at a contact.
            Assert.InRange(y, 0.45f, 0.55f);
        }
        else
        {
            // A free fall of 100 steps is 2 s: about 10 × 2² / 2 = 20 units down from y = 2, to
            // about -18.
            Assert.True(y < -10f, $"box at {y}");
        }

        Assert.Equal(0f, floor.transform.position.Y);
    }

    [Fact]
    public void TurningALayerOff_RemovesTheFixturesOfItsBodies()
    {
        using var ps = new PhysicsScene();
        var body = ps.Body("piece", LShape);
        var collider = body.GetComponent<PolygonCollider2D>()!;
        ps.StepOnce();
        // Confirms that there are fixtures to lose; without this the zero below would prove
        // nothing.
        Assert.True(collider.fixtureCount > 0);

        ps.Isolate(0);
        ps.StepOnce();

        Assert.Equal(0, collider.fixtureCount);
        Assert.Empty(body.aetherBody!.FixtureList);
        // The mass comes from the rings, not from the fixtures, so the L keeps its 3 after the
        // last fixture has gone.
        Assert.Equal(3f, body.aetherBody.Mass, 4);
    }

    /// <summary>
    /// Rings without a usable area, for different reasons: too few or repeated points, a line, a
    /// NaN, a hole that leaves 4 − 4 = 0, and a bow tie whose shoelace terms -4 and 4 cancel.
    /// </summary>
    public static TheoryData<string, Vector2[][]> Degenerate() => new()
    {
        { "two points", [[new(0, 0), new(1, 1)]] },
        { "collinear", [[new(0, 0), new(1, 0), new(2, 0)]] },
        { "NaN point", [[new(0, 0), new(1, 0), new(float.NaN, 1)]] },
        { "repeated point", [[new(0, 0), new(0, 0), new(0, 0)]] },
        { "hole as big as the outer ring", [Square2, Reversed(Square2)] },
        { "bow tie", [[new(0, 0), new(2, 2), new(2, 0), new(0, 2)]] },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void DegenerateShape_LogsOnce_AndTheBodyStaysFinite(string shape, Vector2[][] paths)
    {
        foreach (bool isolated in new[] { false, true })
        {
            // A new scene for each turn, so the warning count starts at zero and the check for
            // errors runs at the end of each.
            using var ps = new PhysicsScene();
            if (isolated)
            {
                ps.Isolate(0);
            }

            var body = ps.Body(shape, paths);
            // Force is divided by mass and torque by inertia, so a zero or NaN in either would
            // spread into the pose at the next step.
            Assert.True(body.mass > 0f && float.IsFinite(body.mass), $"{shape}: mass {body.mass}");
            Assert.True(body.inertia > 0f && float.IsFinite(body.inertia), $"{shape}: inertia {body.inertia}");
            // One warning when the shape is given; the same check after the steps shows that
            // stepping does not repeat it.
            Assert.Single(ps.log.Warnings);
            Assert.Empty(body.aetherBody!.FixtureList);

            // Pushes and turns the body, since a body at rest could hide unusable mass data.
            body.AddForce(new Vector2(1f, 1f));
            body.AddTorque(1f);
            ps.StepMany(3);

            var p = body.transform.position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(body.transform.rotation), $"{shape}: pose {p}");
            Assert.True(float.IsFinite(body.aetherBody.Inertia), $"{shape}: Aether inertia {body.aetherBody.Inertia}");
            Assert.Single(ps.log.Warnings);
        }
    }

    [Fact]
    public void SelfCrossingShape_ThatCannotBeTriangulated_KeepsItsMass_WithoutFixtures()
    {
        using var ps = new PhysicsScene();

        // The loop crosses itself: the shoelace sum is still positive, but Aether's triangulator throws.
        var body = ps.Body("piece", new Vector2[] { new(0, 0), new(4, 0), new(4, 2), new(2, -1), new(1, 2) });
        body.AddTorque(1f);
        ps.StepMany(2);

        // Half the shoelace sum, (0 + 8 − 8 + 5 + 0) / 2 = 2.5, is a positive area, so the mass
        // stays usable although no fixture could be cut.
        Assert.True(body.mass > 0f && float.IsFinite(body.mass));
        Assert.True(float.IsFinite(body.transform.rotation));
        Assert.Empty(body.aetherBody!.FixtureList);
        Assert.Contains("could not be cut into fixtures", Assert.Single(ps.log.Warnings).Message);
    }

    [Fact]
    public void Paths_AreCopiedInAndOut()
    {
        using var ps = new PhysicsScene();
        var points = Rect(0, 0, 1, 1);
        var body = ps.Body("piece", points);
        var collider = body.GetComponent<PolygonCollider2D>()!;

        // Writes to the array that was passed in, then to one that was handed out; neither may
        // reach the collider.
        points[2] = new Vector2(5, 5);
        collider.GetPath(0)[2] = new Vector2(7, 7);

        Assert.Equal(new Vector2(1, 1), collider.GetPath(0)[2]);
        Assert.Equal(1f, body.mass, 5);
        // The collider has one path, so index 1 is out of range: SetPath does not add paths,
        // pathCount has to be raised first.
        Assert.Throws<ArgumentOutOfRangeException>(() => collider.SetPath(1, points));
    }

    [Fact]
    public void PathSetAgainWithAsManyPoints_ReshapesTheBody_AndLeavesEarlierCopiesAlone()
    {
        using var ps = new PhysicsScene();
        var body = ps.Body("piece", Rect(0, 0, 1, 1));
        var collider = body.GetComponent<PolygonCollider2D>()!;
        // Taken before the reshape. The new ring also has four points, so storage could be reused
        // in place, and this array must not change with it.
        var before = collider.GetPath(0);
        var source = Rect(0, 0, 2, 3);

        collider.SetPath(0, source);
        source[2] = new Vector2(9, 9);

        // 2 × 3 = 6, from the points as they were at the call and not as changed afterwards.
        Assert.Equal(6f, body.mass, 4);
        Assert.Equal(new Vector2(1, 1), before[2]);
        Assert.Equal(new Vector2(2, 3), collider.GetPath(0)[2]);
    }

    /// <summary>
    /// One collider reshaped again and again, its paths getting fewer points and more, fewer paths
    /// and more (it keeps their storage), against a fresh collider given each shape: the mass, the
    /// centre, the inertia, the fixtures and the paths read back must be the fresh one's every
    /// time, and a clone made on the way must have the shape of its moment.
    /// </summary>
    [Fact]
    public void ColliderReshapedToFewerAndMorePoints_AndPaths_IsAlwaysTheShapeLastGiven()
    {
        // The point counts go 6, 3, 4, 4 + 4, 4, 4 + 0, 4 + 4, 7 + 4 and 4, so that paths shrink,
        // grow, vanish and return, and points left over from an earlier shape would show.
        Vector2[][][] steps =
        [
            [LShape],
            [[new(0, 0), new(3, 0), new(0, 3)]],
            [Rect(0, 0, 1, 2)],
            [Outer4, Reversed(Hole)],
            [Rect(0, 0, 2, 2)],
            [Rect(0, 0, 3, 1), []],
            [Outer4, Hole],
            [[new(0, 0), new(4, 0), new(4, 1), new(3, 2), new(2, 1), new(1, 2), new(0, 1)], Reversed(Rect(1, 0.25f, 2, 0.75f))],
            [Square2],
        ];
        using var ps = new PhysicsScene();
        var body = ps.Body("reshaped", steps[0][0]);
        var collider = body.GetComponent<PolygonCollider2D>()!;
        for (int s = 0; s < steps.Length; s++)
        {
            var shape = steps[s];
            // Set before the paths, because SetPath rejects an index at or past the count;
            // lowering it has to drop the old hole.
            collider.pathCount = shape.Length;
            for (int i = 0; i < shape.Length; i++)
            {
                // An empty path is left unset on purpose. In step 5 the count goes from 1 back to
                // 2, and path 1 must read as empty, not as the hole it held in step 3.
                if (shape[i].Length > 0)
                {
                    collider.SetPath(i, shape[i]);
                }
            }

            var fresh = ps.Body($"fresh {s}");
            var freshCollider = fresh.node.AddComponent<PolygonCollider2D>();
            freshCollider.pathCount = shape.Length;
            for (int i = 0; i < shape.Length; i++)
            {
                freshCollider.SetPath(i, shape[i]);
            }

            // Cloned right after each reshape, so a clone also has to ignore whatever the kept
            // storage holds beyond the current shape.
            var clone = Node.Instantiate(body.node, new Vector3(20f + (5f * s), 0f, 0f), 0f).GetComponent<Body2D>()!;
            foreach (var (made, name) in new[] { (body, "reshaped"), (clone, "clone") })
            {
                string at = $"{name}, step {s}";
                // Compared exactly, without a tolerance: the same points put through the same sums
                // give the same floats, so any difference means that something of an older shape
                // got in.
                Assert.True(fresh.mass == made.mass, $"{at}: mass {made.mass}, fresh {fresh.mass}");
                Assert.True(fresh.centerOfMass == made.centerOfMass, $"{at}: centre {made.centerOfMass}, fresh {fresh.centerOfMass}");
                Assert.True(fresh.inertia == made.inertia, $"{at}: inertia {made.inertia}, fresh {fresh.inertia}");
                var madeCollider = made.GetComponent<PolygonCollider2D>()!;
                Assert.Equal(freshCollider.fixtureCount, madeCollider.fixtureCount);
                Assert.Equal(shape.Length, madeCollider.pathCount);
                for (int i = 0; i < shape.Length; i++)
                {
                    // Compares whole arrays, so a path with the right points followed by stale
                    // ones fails on its length.
                    Assert.Equal(shape[i], madeCollider.GetPath(i));
                }
            }
        }
    }

    [Fact]
    public void ColliderAddedBeforeTheBody_StillShapesIt()
    {
        using var ps = new PhysicsScene();
        var node = new Node("piece", ps.scene);
        var collider = node.AddComponent<PolygonCollider2D>();
        collider.pathCount = 1;
        collider.SetPath(0, LShape);

        // PhysicsScene.Body adds the two the other way round. Here the paths are set before there
        // is a body to shape, so the body has to pick them up when it is added.
        var body = node.AddComponent<Body2D>();

        Assert.Equal(3f, body.mass, 4);
        // Aether must have the mass as well, with no step run in between.
        Assert.Equal(3f, body.aetherBody!.Mass, 4);
    }
}
