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
    private List<Vector2[]> paths = [];

    [NonSerialized]
    private List<Fixture>? fixtures;

    /// <summary>The number of paths; growing adds empty paths, shrinking drops the last ones.</summary>
    public int pathCount
    {
        get => paths.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value == paths.Count)
            {
                return;
            }

            if (value < paths.Count)
            {
                paths.RemoveRange(value, paths.Count - value);
            }

            while (paths.Count < value)
            {
                paths.Add([]);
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

        // The paths are this collider's own (clones copy them, readers get copies), so a path of the
        // same length is written over in place: shapes reshaped every frame make no garbage here.
        var copy = paths[index].Length == points.Count ? paths[index] : new Vector2[points.Count];
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i] = points[i];
        }

        paths[index] = copy;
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
        return (Vector2[])paths[index].Clone();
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
        bool ok = PolygonMass.TryCompute(paths, out var data, out var problem);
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
            AddFixtures(body, owner.collisionLayer, mask);
        }

        // Set after the fixtures: adding and removing fixtures makes Aether recompute the mass from them.
        owner.SetMassData(data);
    }

    private void AddFixtures(Body body, int layer, uint mask)
    {
        try
        {
            var triangles = PolygonTriangulation.Triangulate(paths);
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
        if ((uint)index >= (uint)paths.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collider has {paths.Count} path(s).");
        }
    }
}
