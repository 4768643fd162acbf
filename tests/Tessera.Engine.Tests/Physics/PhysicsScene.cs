/*
 * Gives the physics tests a small world that they advance one fixed step at a time. The
 * constructor opens the log capture before it creates the host, so messages from the host's own
 * start are caught as well, and sets the clock's fixed step to Step. StepOnce then feeds the host
 * a frame of that same length, and bodies made by Body live in the single scene until Dispose.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Physics;

namespace Tessera.Engine.Tests.Physics;

/// <summary>A host with one scene and a log capture; disposing checks that no error was logged.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    /// <summary>
    /// Anticlockwise, area 4, centre (1, 1).
    /// </summary>
    public static readonly Vector2[] Square2 = [new(0, 0), new(2, 0), new(2, 2), new(0, 2)];

    /// <summary>
    /// Anticlockwise, area 3, centre (5/6, 5/6).
    /// </summary>
    public static readonly Vector2[] LShape = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];

    public PhysicsScene()
    {
        log = Log.Capture();
        host = new EngineHost();
        host.Clock.fixedDeltaTime = Step;
        scene = host.SceneManager.CreateScene("physics");
    }

    public EngineHost host { get; }

    public Scene scene { get; }

    public LogCapture log { get; }

    public PhysicsWorld2D world => host.Physics;

    /// <summary>
    /// Without paths the body gets no collider, so a test can set its layer first and add one
    /// itself.
    /// </summary>
    public Body2D Body(string name, params Vector2[][] paths)
    {
        var node = new Node(name, scene);
        var body = node.AddComponent<Body2D>();
        if (paths.Length > 0)
        {
            var collider = node.AddComponent<PolygonCollider2D>();
            collider.pathCount = paths.Length;
            for (int i = 0; i < paths.Length; i++)
            {
                collider.SetPath(i, paths[i]);
            }
        }

        return body;
    }

    /// <summary>Runs exactly one physics step.</summary>
    public void StepOnce()
    {
        long before = host.fixedStepCount;
        host.Step(Step);
        // Fails at once if the frame ran no step or two, since the expected numbers depend on the
        // exact count.
        Assert.Equal(before + 1, host.fixedStepCount);
    }

    public void StepMany(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            StepOnce();
        }
    }

    /// <summary>Makes <paramref name="layer"/> pass through every layer, itself included.</summary>
    public void Isolate(int layer)
    {
        for (int other = 0; other < PhysicsWorld2D.LayerCount; other++)
        {
            world.SetLayerCollision(layer, other, false);
        }
    }

    public static Vector2[] Reversed(Vector2[] ring) => ring.Reverse().ToArray();

    public static Vector2[] Rect(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    public void Dispose()
    {
        // The capture is closed before the check, so a failing assertion cannot leave it open.
        log.Dispose();
        Assert.Empty(log.Errors);
    }
}
