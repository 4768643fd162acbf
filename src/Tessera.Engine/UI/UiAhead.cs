using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Rendering;

namespace Tessera.Engine.UI;

/// <summary>
/// The interface's graphics, shown or not, for the work their first drawing would otherwise do in
/// its frame: a label's layout, whose new glyphs go onto the atlas and up to the GPU with it, and a
/// sprite's first upload. A panel full of text opened for the first time used to rasterise and send
/// up some 700 KB of glyph rows in the frame it appeared in.
/// </summary>
public static class UiAhead
{
    /// <summary>
    /// Adds every graphic of <paramref name="host"/>'s loaded scenes to <paramref name="into"/>, in
    /// hierarchy order, active or not; and to <paramref name="roots"/>, if given, each top node that
    /// held any.
    /// </summary>
    public static void CollectAll(EngineHost host, List<Graphic> into, List<Node>? roots = null)
    {
        var scenes = host.SceneManager.loadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var tops = scenes[s].rootTransforms;
            for (int r = 0; r < tops.Count; r++)
            {
                int before = into.Count;
                Collect(tops[r].node, into);
                if (into.Count > before)
                {
                    roots?.Add(tops[r].node);
                }
            }
        }
    }

    /// <summary>Adds every graphic of <paramref name="node"/> and the nodes below it to <paramref name="into"/>, in hierarchy order, active or not.</summary>
    public static void Collect(Node node, List<Graphic> into)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        var components = node.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic)
            {
                into.Add(graphic);
            }
        }

        var t = node.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            Collect(t.GetChild(i).node, into);
        }
    }

    /// <summary>
    /// Lays <paramref name="label"/> out for the rectangle it is drawn in at the host's current
    /// screen size (its node's, else that of the nearest node above it with one), as its drawing
    /// would; the layout is kept, so that drawing finds it made, and its glyphs are on the atlas, as
    /// are those of the texts it is to show later (<see cref="Label.aheadText"/>).
    /// </summary>
    public static void LayOut(Label label)
    {
        LayOutText(label);
        if (!label.IsDestroyed)
        {
            label.LayOutAhead();
        }
    }

    /// <summary>Lays out <paramref name="label"/>'s own text as <see cref="LayOut"/> does, without the texts it is to show later.</summary>
    public static void LayOutText(Label label)
    {
        if (!label.IsDestroyed)
        {
            label.GetLayout(RectOf(label.node), out _);
        }
    }

    /// <summary>Lays out every label of <paramref name="node"/> and the nodes below it (see <see cref="LayOut"/>).</summary>
    public static void LayOutAll(Node node)
    {
        var graphics = new List<Graphic>();
        Collect(node, graphics);
        foreach (var graphic in graphics)
        {
            if (graphic is Label label)
            {
                LayOut(label);
            }
        }
    }

    /// <summary>The texture a graphic draws from, or null (a label's come from the atlas).</summary>
    public static Texture? TextureOf(Graphic graphic) => (graphic as Image)?.sprite?.texture;

    private static RectF RectOf(Node node)
    {
        for (var t = node.transform; t != null; t = t.parent)
        {
            if (t.node.GetComponent<Canvas>() is { } canvas)
            {
                return UiPlacement.Root(canvas.size).rect;
            }

            if (t.node.GetComponent<RectTransform>() is { } rect)
            {
                return rect.rect;
            }
        }

        return UiPlacement.Root(new System.Numerics.Vector2(1080f, 1920f)).rect;
    }
}
