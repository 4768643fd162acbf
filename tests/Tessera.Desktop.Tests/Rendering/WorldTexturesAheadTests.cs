using Tessera.Desktop.Rendering;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Rendering;

namespace Tessera.Desktop.Tests.Rendering;

public sealed class WorldTexturesAheadTests
{
    private readonly EngineHost host = new();
    private readonly List<Texture> up = [];
    private readonly WorldTexturesAhead ahead = new();

    /// <summary>
    /// A field drawn now, a pooled piece and a background's other variant not shown yet, and a large
    /// picture: the hidden small ones go up one a frame, in the order they were found, each once.
    /// </summary>
    [Fact]
    public void HiddenSmallTextures_GoUpOneAFrame_EachOnce()
    {
        var field = new Texture(128, 128, "field");
        var piece = new Texture(128, 128, "piece");
        var variant = new Texture(120, 214, "variant");
        var large = new Texture(1024, 1024, "large");
        var scene = host.SceneManager.CreateScene("level");
        Sprite(scene, "Field", field, shown: true);
        Sprite(scene, "Pooled", piece, shown: false);
        Sprite(scene, "Pooled Again", piece, shown: false);
        Sprite(scene, "Variant", variant, shown: false);
        Sprite(scene, "Large", large, shown: false);
        up.Add(field);

        ahead.Start(host);
        ahead.Step(up.Contains, up.Add);
        Assert.Equal([field, piece], up);
        for (int i = 0; i < 5; i++)
        {
            ahead.Step(up.Contains, up.Add);
        }

        Assert.Equal([field, piece, variant], up);
    }

    /// <summary>A scene loaded after the start (the next level's) is looked through as well.</summary>
    [Fact]
    public void ASceneLoadedLater_HasItsTexturesSentToo()
    {
        ahead.Start(host);
        ahead.Step(up.Contains, up.Add);
        Assert.Empty(up);

        var next = new Texture(64, 64, "next level's piece");
        SceneLibrary.Register("WorldTexturesAheadTests.next", scene => Sprite(scene, "Piece", next, shown: false));
        host.SceneManager.LoadSceneAsync("WorldTexturesAheadTests.next", additive: true);
        host.Step(0.01f);
        ahead.Step(up.Contains, up.Add);

        Assert.Equal([next], up);
    }

    private static void Sprite(Scene scene, string name, Texture texture, bool shown)
    {
        var node = new Node(name, scene);
        node.AddComponent<SpriteRenderer>().sprite = Tessera.Engine.Rendering.Sprite.Create(texture, 100f);
        node.SetActive(shown);
    }
}
