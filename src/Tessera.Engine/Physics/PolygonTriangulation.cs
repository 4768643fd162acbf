using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Tessera.Engine.Physics;

/// <summary>Cuts an outer ring with holes into triangles Aether can use as fixtures.</summary>
internal static class PolygonTriangulation
{
    /// <summary>
    /// Triangles of the shape, in the node's local coordinates. Rings with repeated points are
    /// cleaned first; holes without area are left out; slivers whose area is lost in rounding are
    /// dropped, since a collinear triangle fixture makes the body's inertia NaN.
    /// </summary>
    /// <exception cref="Exception">Aether's triangulator fails on input it cannot handle (crossing edges).</exception>
    public static List<Vertices> Triangulate(IReadOnlyList<ArraySegment<Vector2>> paths)
    {
        var outer = Clean(paths[0]);
        if (outer.Count < 3)
        {
            return [];
        }

        for (int p = 1; p < paths.Count; p++)
        {
            var hole = Clean(paths[p]);
            if (hole.Count >= 3 && MathF.Abs(hole.GetSignedArea()) > MinArea(hole))
            {
                (outer.Holes ??= []).Add(hole);
            }
        }

        var pieces = nkast.Aether.Physics2D.Common.Decomposition.Triangulate.ConvexPartition(
            outer, TriangulationAlgorithm.Delauny, discardAndFixInvalid: false, tolerance: 0.001f, skipSanityChecks: true);
        var result = new List<Vertices>(pieces.Count);
        float minArea = MinArea(outer);
        foreach (var piece in pieces)
        {
            if (piece.Count >= 3 && MathF.Abs(piece.GetSignedArea()) > minArea)
            {
                piece.ForceCounterClockWise();
                result.Add(piece);
            }
        }

        return result;
    }

    private static Vertices Clean(ArraySegment<Vector2> ring)
    {
        var v = new Vertices(ring.Count);
        foreach (var point in ring)
        {
            var a = point.ToAether();
            if (v.Count == 0 || v[^1] != a)
            {
                v.Add(a);
            }
        }

        while (v.Count > 1 && v[0] == v[^1])
        {
            v.RemoveAt(v.Count - 1);
        }

        return v;
    }

    /// <summary>An area below float rounding at the shape's size.</summary>
    private static float MinArea(Vertices ring)
    {
        var box = ring.GetAABB();
        float size = MathF.Max(box.Width, box.Height);
        return MathF.Max(size * size * 1e-6f, 1e-9f);
    }
}
