using System.Numerics;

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
        var points = data.GetAllPoints();
        if (points.Count == 0)
        {
            return null;
        }

        var piece = pool.Spawn(source);
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        var centre = min + ((max - min) * 0.5f);
        piece.transform.position = new Vector3(centre.X, centre.Y, 0f);
        piece.UpdateData(FromIntPointsPathes(piece.transform, data.ToIntPoints()));
        return piece;
    }

    /// <summary><see cref="CreatePolygon"/> with this shape.</summary>
    public Polygon? Create(Polygon source, ObjectPooler pool) => CreatePolygon(this, source, pool);
}
