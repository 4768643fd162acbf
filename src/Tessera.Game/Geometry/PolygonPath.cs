using System.Numerics;
using Clipper2Lib;

namespace Tessera.Game;

/// <summary>
/// One closed ring of a shape: its vertices in order, the first not repeated at the end. Stored with
/// piece templates and deep-copied with them.
/// </summary>
[Serializable]
public class PolygonPath
{
    /// <summary>The ring's vertices, in the coordinates of the shape that holds the ring.</summary>
    public List<Vector2> points;

    /// <summary>An empty ring.</summary>
    public PolygonPath()
        : this([])
    {
    }

    /// <summary>A ring that keeps <paramref name="points"/> itself as its vertex list.</summary>
    public PolygonPath(List<Vector2> points)
    {
        this.points = points;
    }

    /// <summary>
    /// The ring as the triangulator takes it: a new integer ring with one point per vertex, in order,
    /// each coordinate × <see cref="PolygonData.multiper"/> truncated toward zero. No transform enters:
    /// the fill is drawn in the ring's own coordinates.
    /// </summary>
    public Path64 ToPolygonPoints()
    {
        var ring = new Path64(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            ring.Add(PolygonData.ToIntPoint(points[i]));
        }

        return ring;
    }

    /// <summary>The ring alone as a triangulator polygon: a new set holding <see cref="ToPolygonPoints"/>.</summary>
    public Paths64 ToPolygon() => [ToPolygonPoints()];
}
