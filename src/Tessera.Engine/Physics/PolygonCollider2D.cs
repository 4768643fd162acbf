using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Tessera.Engine.Core;
using Vector2 = System.Numerics.Vector2;

namespace Tessera.Engine.Physics;

/// <summary>
/// The shape of the <see cref="Body2D"/> on the same node: one or more closed paths in the node's
/// local coordinates (scale is ignored). Path 0 is the outer ring, the others are holes; either
/// winding works. The body's mass is the shape's area (density 1), its centre of mass and inertia
/// come from the same rings, holes taking away. Fixtures (triangles, for contacts) are made only
/// when the body's layer collides with some layer; otherwise the body gets the mass data alone,
/// which keeps reshaping cheap. A shape that cannot have mass (a path of one or two points, a
/// non-finite point, no area) gives the body no fixtures and a tiny positive mass and inertia, and
/// says so in the log once per change. Changes take effect before the next physics step, or at
/// once when the body's mass is read.
/// </summary>
public sealed class PolygonCollider2D : Component
{
    // Path i is the first pathLengths[i] points of paths[i]. A path keeps its storage when it gets
    // fewer points, and so do the paths past pathCount, so that a shape reshaped every frame (a
    // pooled piece taking one outline after another) makes no garbage here once its storage is
    // large enough. The storage is this collider's own: clones copy it, readers get copies.
    private List<Vector2[]> paths = [];
    private List<int> pathLengths = [];

    [NonSerialized]
    private List<ArraySegment<Vector2>>? rings;

    [NonSerialized]
    private List<Fixture>? fixtures;

    /// <summary>The number of paths; growing adds empty paths, shrinking drops the last ones.</summary>
    public int pathCount
    {
        get => pathLengths.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value == pathLengths.Count)
            {
                return;
            }

            if (value < pathLengths.Count)
            {
                pathLengths.RemoveRange(value, pathLengths.Count - value);
            }

            while (pathLengths.Count < value)
            {
                pathLengths.Add(0);
                if (paths.Count < pathLengths.Count)
                {
                    paths.Add([]);
                }
            }

            Changed();
        }
    }

    /// <summary>Replaces path <paramref name="index"/> with a copy of <paramref name="points"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is not below <see cref="pathCount"/>.</exception>
    public void SetPath(int index, IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        CheckIndex(index);
        var store = paths[index];
        if (store.Length < points.Count)
        {
            // Half as much again, so a path that grows by a point or two does not grow every time.
            store = new Vector2[Math.Max(points.Count, store.Length + (store.Length / 2))];
            paths[index] = store;
        }

        for (int i = 0; i < points.Count; i++)
        {
            store[i] = points[i];
        }

        pathLengths[index] = points.Count;
        Changed();
    }

    /// <summary>Replaces path <paramref name="index"/> with a copy of <paramref name="points"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is not below <see cref="pathCount"/>.</exception>
    public void SetPath(int index, Vector2[] points) => SetPath(index, (IReadOnlyList<Vector2>)points);

    /// <summary>A copy of path <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is not below <see cref="pathCount"/>.</exception>
    public Vector2[] GetPath(int index)
    {
        CheckIndex(index);
        return paths[index].AsSpan(0, pathLengths[index]).ToArray();
    }

    /// <inheritdoc/>
    public override void Awake() => Changed();

    /// <summary>Number of fixtures on the body now (0 on a layer that collides with nothing).</summary>
    internal int fixtureCount => fixtures?.Count ?? 0;

    /// <summary>Replaces the body's fixtures and mass data with those of the current paths.</summary>
    internal void Rebuild(Body2D owner)
    {
        var body = owner.aetherBody;
        var world = owner.world;
        if (body == null || world == null)
        {
            return;
        }

        RemoveFixtures(body);
        var shape = Rings();
        bool ok = PolygonMass.TryCompute(shape, out var data, out var problem);
        if (!ok)
        {
            if (problem != null)
            {
                Log.Warn($"PolygonCollider2D on '{node.path}': {problem}; the body gets no fixtures and a tiny mass.");
            }

            owner.SetMassData(data);
            return;
        }

        uint mask = world.LayerMask(owner.collisionLayer);
        if (mask != 0)
        {
            AddFixtures(body, shape, owner.collisionLayer, mask);
        }

        // Set after the fixtures: adding and removing fixtures makes Aether recompute the mass from them.
        owner.SetMassData(data);
    }

    /// <summary>The paths as views of their points, in a list kept from one rebuild to the next.</summary>
    private List<ArraySegment<Vector2>> Rings()
    {
        rings ??= [];
        rings.Clear();
        for (int i = 0; i < pathLengths.Count; i++)
        {
            rings.Add(new ArraySegment<Vector2>(paths[i], 0, pathLengths[i]));
        }

        return rings;
    }

    private void AddFixtures(Body body, List<ArraySegment<Vector2>> shape, int layer, uint mask)
    {
        try
        {
            var triangles = PolygonTriangulation.Triangulate(shape);
            fixtures = new List<Fixture>(triangles.Count);
            foreach (var triangle in triangles)
            {
                // Density 0: the collider sets the mass data itself, from the exact rings.
                var fixture = body.CreateFixture(new PolygonShape(triangle, 0f));
                fixture.CollisionCategories = (Category)(1 << layer);
                fixture.CollidesWith = (Category)mask;
                fixtures.Add(fixture);
            }
        }
        catch (Exception ex)
        {
            RemoveFixtures(body);
            Log.Warn($"PolygonCollider2D on '{node.path}': the shape could not be cut into fixtures ({ex.GetType().Name}: {ex.Message}); it will not collide.");
        }
    }

    private void RemoveFixtures(Body body)
    {
        if (fixtures == null)
        {
            return;
        }

        foreach (var fixture in fixtures)
        {
            if (fixture.Body == body)
            {
                body.Remove(fixture);
            }
        }

        fixtures = null;
    }

    private void Changed() => GetComponent<Body2D>()?.MarkShapeDirty();

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)pathLengths.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collider has {pathLengths.Count} path(s).");
        }
    }
}
