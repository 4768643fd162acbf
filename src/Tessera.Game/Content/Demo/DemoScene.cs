using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Game.Content.Pieces;

namespace Tessera.Game.Content.Demo;

/// <summary>The showcase field: pieces drifting, overlapping and being cut, without the game around them.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>Builds the scene into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        FieldSetup.Build(scene, Color.FromHex("#10131F"));

        var backdrop = new Node("Backdrop", scene);
        var backdropRenderer = backdrop.AddComponent<SpriteRenderer>();
        backdropRenderer.sprite = Sprite.Create(Backdrop(), 64f / 3f);
        backdropRenderer.sortingOrder = -10;
        backdrop.transform.localScale = new Vector3(2f, 2f, 1f);

        var poolNode = new Node("Pool", scene) { tag = ObjectPooler.poolTag };
        var pool = poolNode.AddComponent<ObjectPooler>();

        var director = new Node("Director", scene).AddComponent<DemoDirector>();
        director.pool = pool;
        director.templates = PieceTemplates.Standard();
    }

    /// <summary>A deep vertical gradient with a faint diagonal grain, 3 × 6 units.</summary>
    private static Texture Backdrop() => Texture.Generate(64, 128, "demo-backdrop", (x, y) =>
    {
        float t = y / 127f;
        var top = Color.FromHex("#1B2440");
        var bottom = Color.FromHex("#0B0E18");
        var c = Color.Lerp(bottom, top, t);
        float grain = ((x + y) % 8) < 4 ? 0.006f : 0f;
        return new Color(c.r + grain, c.g + grain, c.b + grain, 1f);
    });
}
