using System.Numerics;
using Clipper2Lib;
using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// The shape of one piece: ring 0 the outer boundary, every further ring a hole in it. With a
/// <see cref="transform"/> the points are local to that node (position and rotation apply, scale never
/// does); without one they are world points. Boolean operations run on integer world rings at
/// <see cref="multiper"/> units per world unit.
/// </summary>
[Serializable]
public partial class PolygonData
{
    /// <summary>Integer units per world unit in the boolean operations.</summary>
    public const int multiper = 10000;

    /// <summary>The rings: the outer boundary first, then the holes.</summary>
    public List<PolygonPath> pathes = [];

    /// <summary>
    /// The node whose local coordinates the points are in, or null for world points. Never stored with
    /// a template: a piece sets it when it takes the shape.
    /// </summary>
    [NonSerialized]
    public Transform? transform;

    /// <summary>Appends one ring (the ring object itself, not a copy).</summary>
    public void AddPath(PolygonPath path) => pathes.Add(path);

    /// <summary>Appends the given rings in order (the ring objects themselves).</summary>
    public void AddPathes(IEnumerable<PolygonPath> newPathes) => pathes.AddRange(newPathes);

    /// <summary>
    /// The shape as integer world rings, one per ring in order. A transform whose node was destroyed
    /// no longer places the points: they are taken as world points.
    /// </summary>
    public Paths64 ToIntPoints()
    {
        var result = new Paths64(pathes.Count);
        ToIntPoints(result);
        return result;
    }

    /// <summary>
    /// <see cref="ToIntPoints()"/> into <paramref name="rings"/>, reusing the rings it already holds
    /// (a caller converting the same pieces every frame allocates nothing once they have grown).
    /// </summary>
    public void ToIntPoints(Paths64 rings)
    {
        bool placed = TryPlacement(transform, out var origin, out var right, out var up);
        for (int r = 0; r < pathes.Count; r++)
        {
            var points = pathes[r].points;
            var ring = ReusedRing(rings, r, points.Count);
            for (int i = 0; i < points.Count; i++)
            {
                var p = points[i];
                ring.Add(ToIntPoint(placed ? origin + ((p.X * right) + (p.Y * up)) : p));
            }
        }

        if (rings.Count > pathes.Count)
        {
            rings.RemoveRange(pathes.Count, rings.Count - pathes.Count);
        }
    }

    /// <summary>Ring <paramref name="r"/> of <paramref name="rings"/>, emptied, or a new ring added when there is none yet.</summary>
    private static Path64 ReusedRing(Paths64 rings, int r, int capacity)
    {
        if (r < rings.Count)
        {
            rings[r].Clear();
            return rings[r];
        }

        var ring = new Path64(capacity);
        rings.Add(ring);
        return ring;
    }

    /// <summary>A new list of the points of every ring, ring after ring.</summary>
    public List<Vector2> GetAllPoints()
    {
        var all = new List<Vector2>();
        for (int r = 0; r < pathes.Count; r++)
        {
            all.AddRange(pathes[r].points);
        }

        return all;
    }

    /// <summary>A world point in integer units: each coordinate × <see cref="multiper"/> in single precision, truncated toward zero.</summary>
    public static IntPoint ToIntPoint(Vector2 point) => new(ToInt(point.X), ToInt(point.Y));

    /// <summary>An integer point as a world point: each coordinate in single precision divided by <see cref="multiper"/>.</summary>
    public static Vector2 FromIntPoint(IntPoint point) => new((float)point.X / multiper, (float)point.Y / multiper);

    /// <summary>
    /// A new shape placed by <paramref name="transform"/>, one ring per integer ring: each world point
    /// taken back into the transform's local coordinates (inverse rotation of the offset from its
    /// position; scale does not apply).
    /// </summary>
    public static PolygonData FromIntPointsPathes(Transform transform, Paths64 pathes)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var data = new PolygonData();
        data.SetRings(transform, pathes, 0, pathes.Count);
        return data;
    }

    /// <summary>A new shape of world points without transform, one ring per integer ring.</summary>
    public static PolygonData FromIntPointsPathes(Paths64 pathes)
    {
        var data = new PolygonData();
        data.SetRings(null, pathes, 0, pathes.Count);
        return data;
    }

    /// <summary>
    /// Makes this shape <paramref name="count"/> rings from the integer world rings of
    /// <paramref name="rings"/>, starting at <paramref name="first"/>, as the
    /// <see cref="FromIntPointsPathes(Transform, Paths64)"/> pair would: placed by
    /// <paramref name="placement"/> (local points), or world points without one. The rings and
    /// point lists it already has are reused, for shapes made anew every frame.
    /// </summary>
    internal void SetRings(Transform? placement, Paths64 rings, int first, int count)
    {
        transform = placement;
        var origin = Vector2.Zero;
        var right = Vector2.UnitX;
        var up = Vector2.UnitY;
        if (placement != null)
        {
            var position = placement.position;
            var back = placement.InverseTransformDirection(Vector3.UnitX);
            var backUp = placement.InverseTransformDirection(Vector3.UnitY);
            origin = new Vector2(position.X, position.Y);
            right = new Vector2(back.X, back.Y);
            up = new Vector2(backUp.X, backUp.Y);
        }

        for (int r = 0; r < count; r++)
        {
            var ring = rings[first + r];
            if (r == pathes.Count)
            {
                pathes.Add(new PolygonPath(new List<Vector2>(ring.Count)));
            }

            var points = pathes[r].points;
            points.Clear();
            for (int i = 0; i < ring.Count; i++)
            {
                var world = FromIntPoint(ring[i]);
                if (placement == null)
                {
                    points.Add(world);
                }
                else
                {
                    var offset = world - origin;
                    points.Add((offset.X * right) + (offset.Y * up));
                }
            }
        }

        pathes.RemoveRange(count, pathes.Count - count);
    }

    /// <summary>
    /// How wide the shape is on average: twice its area (holes taken away) over the length of all its
    /// rings, in the units of its points. A strip w wide gives about w, a disc its radius; a sliver
    /// the grid leaves where two outlines nearly meet gives a tiny fraction of a pixel.
    /// </summary>
    public float Breadth()
    {
        double doubledArea = 0;
        double length = 0;
        for (int r = 0; r < pathes.Count; r++)
        {
            var points = pathes[r].points;
            for (int i = 0; i < points.Count; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Count];
                doubledArea += ((double)a.X * b.Y) - ((double)b.X * a.Y);
                length += Vector2.Distance(a, b);
            }
        }

        return length > 0 ? (float)(Math.Abs(doubledArea) / length) : 0f;
    }

    /// <summary>
    /// Removes from <paramref name="shapes"/> every shape whose <see cref="Breadth"/> is below
    /// <paramref name="breadth"/>, keeping the order of the rest (without a closure: the overlap
    /// builder runs it every frame).
    /// </summary>
    public static void RemoveThinnerThan(List<PolygonData> shapes, float breadth)
    {
        int kept = 0;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i].Breadth() >= breadth)
            {
                shapes[kept++] = shapes[i];
            }
        }

        shapes.RemoveRange(kept, shapes.Count - kept);
    }

    /// <summary>
    /// One shape holding the rings of all <paramref name="polygons"/> (the ring objects themselves),
    /// element after element, placed by the first element's transform.
    /// </summary>
    /// <exception cref="ArgumentException">The list is empty.</exception>
    public static PolygonData Merge(IReadOnlyList<PolygonData> polygons)
    {
        if (polygons.Count == 0)
        {
            throw new ArgumentException("Merging needs at least one shape.", nameof(polygons));
        }

        var merged = new PolygonData { transform = polygons[0].transform };
        for (int i = 0; i < polygons.Count; i++)
        {
            merged.pathes.AddRange(polygons[i].pathes);
        }

        return merged;
    }

    private static long ToInt(float coordinate)
    {
        // The product is rounded to single precision before the truncation, as the shapes always were.
        float scaled = coordinate * multiper;
        return (long)scaled;
    }

    private static bool TryPlacement(Transform? placement, out Vector2 origin, out Vector2 right, out Vector2 up)
    {
        if (placement == null || placement.node.IsDestroyed)
        {
            origin = right = up = default;
            return false;
        }

        // The rotated axes give exactly what rotating each point would, without a sine and cosine per point.
        var position = placement.position;
        var x = placement.right;
        var y = placement.up;
        origin = new Vector2(position.X, position.Y);
        right = new Vector2(x.X, x.Y);
        up = new Vector2(y.X, y.Y);
        return true;
    }
}
