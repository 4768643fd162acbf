namespace Tessera.Game;

public static partial class Extensions
{
    /// <summary>Each piece's shape, in list order (the shapes themselves, not copies).</summary>
    public static List<PolygonData> ToData(IReadOnlyList<Polygon> pieces)
    {
        var data = new List<PolygonData>(pieces.Count);
        foreach (var piece in pieces)
        {
            data.Add(piece.data);
        }

        return data;
    }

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
