using Tessera.Engine.Core;
using Tessera.Engine.Physics;
using Tessera.Engine.Rendering;
using Tessera.Game.Content.Art;

namespace Tessera.Game.Content.Pieces;

/// <summary>
/// Builds piece templates: detached nodes that the pool clones. A template carries the piece, its
/// body and collider, its own outline pooler, a fill child and a hidden outline child.
/// </summary>
public static class PieceTemplates
{
    /// <summary>The physics layer of pieces: it collides with nothing, pieces drift through each other.</summary>
    public const int PieceLayer = 8;

    private static readonly Lazy<List<Sprite>> Atlases = new(() =>
        PatternTextures.all.Select(t => Sprite.Create(t, PatternTextures.Size)).ToList());

    /// <summary>
    /// Makes the piece layer collide with nothing in <paramref name="world"/>: pieces drift through each
    /// other, and their bodies take the cheap route without fixtures. Every scene with pieces calls it.
    /// </summary>
    public static void IsolatePieceLayer(PhysicsWorld2D world)
    {
        for (int layer = 0; layer < PhysicsWorld2D.LayerCount; layer++)
        {
            world.SetLayerCollision(PieceLayer, layer, false);
        }
    }

    /// <summary>Every pattern as an atlas sprite (pixels per unit = texture size).</summary>
    public static List<Sprite> allAtlases => Atlases.Value;

    /// <summary>A piece template of shape <paramref name="shape"/>.</summary>
    /// <param name="name">The template's name, shown in log lines.</param>
    /// <param name="shape">The shape, in local units.</param>
    /// <param name="colors">Tints to choose from.</param>
    /// <param name="atlases">Textures to choose from; all patterns when null.</param>
    /// <param name="scale">Texels per local unit: with 128-texel patterns, 64 repeats a pattern every two units.</param>
    /// <param name="outlineWidth">Outline width in world units.</param>
    /// <param name="rims">Outline gradients; the soft rims when null.</param>
    public static Polygon Create(
        string name,
        PolygonData shape,
        List<Color> colors,
        List<Sprite>? atlases = null,
        float scale = 64f,
        float outlineWidth = 0.035f,
        List<Gradient>? rims = null)
    {
        var root = new Node(name);
        var body = root.AddComponent<Body2D>();
        body.collisionLayer = PieceLayer;
        body.linearDamping = 0f;
        body.angularDamping = 0f;
        body.gravityScale = 0f;
        root.AddComponent<PolygonCollider2D>();
        root.AddComponent<ObjectPooler>();
        var piece = root.AddComponent<Polygon>();

        var fillNode = new Node("fill", root.transform);
        piece.spriteRenderer = fillNode.AddComponent<SpriteRenderer>();

        var edgeNode = new Node("edge", root.transform);
        var line = edgeNode.AddComponent<LineRenderer>();
        line.loop = true;
        line.width = outlineWidth;
        line.sortingOrder = 1;
        var edge = edgeNode.AddComponent<PolygonEdge>();
        edge.lineRenderer = line;
        edge.colors = rims ?? Palettes.Rims();

        piece.polygonFaceTemplate = edge;
        piece.data = shape;
        piece.atlases = atlases ?? allAtlases;
        piece.colors = colors;
        piece.scale = scale;
        return piece;
    }

    /// <summary>A varied set: convex, concave and holed, small and large.</summary>
    public static List<Polygon> Standard() =>
    [
        Create("square", PieceShapes.Regular(4, 0.75f, 45f), Palettes.Jewel()),
        Create("hexagon", PieceShapes.Regular(6, 0.7f), Palettes.Tide()),
        Create("triangle", PieceShapes.Regular(3, 0.8f), Palettes.Ember()),
        Create("star", PieceShapes.Star(5, 0.85f, 0.38f), Palettes.Jewel()),
        Create("ell", PieceShapes.Ell(1.3f, 0.45f), Palettes.Ember()),
        Create("cross", PieceShapes.Cross(1.3f, 0.45f), Palettes.Tide()),
        Create("frame", PieceShapes.Frame(4, 0.85f, 0.45f, 45f), Palettes.Jewel()),
        Create("window", PieceShapes.Window(1.6f, 0.9f, 0.42f), Palettes.Tide()),
        Create("pebble", PieceShapes.Regular(8, 0.35f), Palettes.Ember()),
    ];
}
