using Tessera.Engine.Core;
using Tessera.Engine.Physics;

namespace Tessera.Game;

public partial class PolygonData
{
    /// <summary>A shape placed by <paramref name="transform"/> with one ring per path of the collider, in path order.</summary>
    public static PolygonData FromPolygonCollider(Transform transform, PolygonCollider2D polygonCollider)
    {
        var data = new PolygonData { transform = transform };
        for (int i = 0; i < polygonCollider.pathCount; i++)
        {
            data.AddPath(new PolygonPath([.. polygonCollider.GetPath(i)]));
        }

        return data;
    }
}
