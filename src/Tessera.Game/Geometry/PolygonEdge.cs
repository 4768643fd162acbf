using System.Numerics;
using Tessera.Engine.Rendering;

namespace Tessera.Game;

/// <summary>
/// The outline of one ring of a piece: a pooled line whose gradient is chosen once per instance
/// and kept through all its later uses.
/// </summary>
public class PolygonEdge : PoolObject
{
    /// <summary>Draws the ring, in the outline node's own coordinates (the piece's local space).</summary>
    public LineRenderer? lineRenderer;

    /// <summary>Gradients to choose from.</summary>
    public List<Gradient> colors = [];

    /// <summary>The ring drawn: shared with the piece's shape, not copied.</summary>
    [NonSerialized]
    public PolygonPath? path;

    /// <summary>The gradient chosen for this instance.</summary>
    public Gradient? color;

    public override void OnStart()
    {
        base.OnStart();
        if (colors.Count > 0)
        {
            color = Extensions.Random(colors);
        }
    }

    /// <summary>Draws <paramref name="ring"/> from now on.</summary>
    public void UpdatePath(PolygonPath ring)
    {
        path = ring;
        UpdateLine();
    }

    /// <summary>The line's points become the ring's, in order, at z = 0; its gradient the chosen one.</summary>
    public void UpdateLine()
    {
        if (lineRenderer == null || path == null)
        {
            return;
        }

        var points = path.points;
        lineRenderer.positionCount = points.Count;
        for (int i = 0; i < points.Count; i++)
        {
            lineRenderer.SetPosition(i, new Vector3(points[i].X, points[i].Y, 0f));
        }

        if (color != null)
        {
            lineRenderer.colorGradient = color;
        }
    }
}
