namespace Tessera.Game;

public static partial class Extensions
{
    /// <summary>
    /// One new piece per shape, in order (see <see cref="PolygonData.CreatePolygon"/>). A shape
    /// without points makes no piece; the boolean operations never return one.
    /// </summary>
    public static List<Polygon> CreateAll(IReadOnlyList<PolygonData> data, Polygon source, ObjectPooler pool)
    {
        var pieces = new List<Polygon>(data.Count);
        foreach (var d in data)
        {
            if (PolygonData.CreatePolygon(d, source, pool) is { } piece)
            {
                pieces.Add(piece);
            }
        }

        return pieces;
    }
}
