using System.Numerics;
using Clipper2Lib;

namespace Tessera.Game;

public partial class PolygonData
{
    /// <summary>
    /// A new piece from <paramref name="pool"/> with the shape of <paramref name="data"/> (world
    /// points when it has no transform), placed at the centre of the shape's bounding box and holding
    /// the shape in its own local coordinates; null, taking nothing from the pool, when the shape has no point.
    /// </summary>
    public static Polygon? CreatePolygon(PolygonData data, Polygon source, ObjectPooler pool)
    {
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        bool any = false;
        for (int r = 0; r < data.pathes.Count; r++)
        {
            var points = data.pathes[r].points;
            for (int i = 0; i < points.Count; i++)
            {
                min = Vector2.Min(min, points[i]);
                max = Vector2.Max(max, points[i]);
                any = true;
            }
        }

        if (!any)
        {
            return null;
        }

        var piece = pool.Spawn(source);
        var centre = min + ((max - min) * 0.5f);
        piece.transform.position = new Vector3(centre.X, centre.Y, 0f);

        // The integer rings only pass through here, and a piece used before takes its rings again:
        // the overlap builder makes its pieces every frame.
        var rings = creationRings ??= [];
        data.ToIntPoints(rings);
        var shape = piece.TakeOwnShape();
        shape.SetRings(piece.transform, rings, 0, rings.Count);
        piece.UpdateData(shape);
        return piece;
    }

    [ThreadStatic]
    private static Paths64? creationRings;

    /// <summary><see cref="CreatePolygon"/> with this shape.</summary>
    public Polygon? Create(Polygon source, ObjectPooler pool) => CreatePolygon(this, source, pool);
}
