/*
 * Lays two canvases of interface elements over the world that RendererCheckScene builds, using
 * shapes generated in code. Build makes the shared sprites first, then the main canvas with its
 * top bar, panel, faded group and badge, and last the overlay canvas. Sliced creates the
 * nine-sliced images and returns their RectTransform for the caller to place; AddButton and
 * AddSlider build on it. RoundedTexture and Disc compute the soft-edged shapes in white and grey,
 * so that each image's colour can tint them.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;

namespace Tessera.Desktop.Demo;

/// <summary>
/// The renderer check's world with an interface over it, to see at a glance what the UI renderer
/// must get right: nine-sliced panels and buttons of many sizes keeping round corners (one narrower
/// than its borders), a disabled button's tint, a slider with fill and handle, a toggle, a bar filled
/// to two thirds, a half-faded group, a badge turned and grown about its pivot, corner anchors, and
/// a second canvas drawn on top.
/// </summary>
public static class UiCheckScene
{
    public const string Name = "UiCheck";

    private const int RoundSize = 48;
    /// <summary>
    /// Must not be less than the 18-texel corner radius in RoundedTexture, or slicing would stretch
    /// part of the arc. Two borders leave 48 - 40 = 8 texels for the stretched middle.
    /// </summary>
    private const float RoundBorder = 20f;

    /// <summary>Registers the scene under <see cref="Name"/>.</summary>
    public static void Register() => SceneLibrary.Register(Name, Build);

    /// <summary>Builds the scene's nodes into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        RendererCheckScene.Build(scene);
        var round = Sprite.Create(RoundedTexture(), 1f);
        var dot = Sprite.Create(Texture.Generate(32, 32, "dot", (x, y) => Disc(x, y, 32, 15f)), 1f);
        var stripes = Sprite.Create(Texture.Generate(64, 8, "bar stripes", (x, y) =>
            Color.Lerp(new Color(0.3f, 0.85f, 0.5f), new Color(0.95f, 0.85f, 0.25f), x / 63f) * ((x + y) % 8 < 4 ? 1f : 0.85f)), 1f);

        var canvasNode = new Node("Canvas", scene);
        canvasNode.AddComponent<Canvas>();

        var top = Sliced(canvasNode, "Top bar", round, new Color(0.1f, 0.12f, 0.2f, 0.85f));
        top.anchorMin = new Vector2(0f, 1f);
        top.anchorMax = new Vector2(1f, 1f);
        top.pivot = new Vector2(0.5f, 1f);
        // The anchors span the canvas's full width and sizeDelta is added to that span, so -40
        // leaves 20 at each side, matching the gap of 20 above.
        top.sizeDelta = new Vector2(-40f, 160f);
        top.anchoredPosition = new Vector2(0f, -20f);
        var corner = Sliced(top.node, "Corner button", round, new Color(0.95f, 0.4f, 0.35f));
        corner.anchorMin = corner.anchorMax = new Vector2(1f, 0.5f);
        corner.pivot = new Vector2(1f, 0.5f);
        // A height of 120 centred in the bar's 160 leaves 20 above and below, the same as the
        // inset from the right.
        corner.sizeDelta = new Vector2(120f, 120f);
        corner.anchoredPosition = new Vector2(-20f, 0f);
        corner.node.AddComponent<Button>();

        var panel = Sliced(canvasNode, "Panel", round, new Color(0.93f, 0.94f, 0.97f, 0.95f));
        panel.sizeDelta = new Vector2(820f, 1000f);
        panel.anchoredPosition = new Vector2(0f, -60f);
        var title = Sliced(panel.node, "Title", round, new Color(0.25f, 0.45f, 0.9f));
        title.anchorMin = new Vector2(0f, 1f);
        title.anchorMax = new Vector2(1f, 1f);
        title.pivot = new Vector2(0.5f, 1f);
        title.sizeDelta = new Vector2(-60f, 120f);
        title.anchoredPosition = new Vector2(0f, -30f);

        AddButton(panel.node, "Play", round, new Color(0.3f, 0.75f, 0.4f), new Vector2(0f, 210f), new Vector2(600f, 140f), true);
        AddButton(panel.node, "Help", round, new Color(0.95f, 0.65f, 0.2f), new Vector2(-160f, 40f), new Vector2(280f, 120f), true);
        // Shares its colour and size with Help beside it, so the disabled tint can be judged by
        // comparison.
        AddButton(panel.node, "Locked", round, new Color(0.95f, 0.65f, 0.2f), new Vector2(160f, 40f), new Vector2(280f, 120f), false);
        // The top and bottom borders need 20 + 20 = 40 but the height is 24, so they have to be
        // squeezed to fit.
        AddButton(panel.node, "Thin", round, new Color(0.6f, 0.35f, 0.85f), new Vector2(0f, -80f), new Vector2(600f, 24f), true);

        var slider = AddSlider(panel.node, round, dot);
        // Set only after AddSlider has assigned the fill and handle, so the value has both parts
        // to act on.
        slider.value = 0.6f;

        var toggleBox = Sliced(panel.node, "Toggle", round, new Color(0.2f, 0.22f, 0.3f));
        toggleBox.sizeDelta = new Vector2(110f, 110f);
        toggleBox.anchoredPosition = new Vector2(-240f, -380f);
        var check = Sliced(toggleBox.node, "Checkmark", round, new Color(0.4f, 0.9f, 0.5f));
        check.sizeDelta = new Vector2(64f, 64f);
        var toggle = toggleBox.node.AddComponent<Toggle>();
        toggle.graphic = check.GetComponent<Image>();

        var bar = new Node("Filled bar", panel.transform).AddComponent<RectTransform>();
        bar.sizeDelta = new Vector2(400f, 60f);
        bar.anchoredPosition = new Vector2(100f, -380f);
        var barImage = bar.node.AddComponent<Image>();
        barImage.sprite = stripes;
        barImage.type = ImageType.Filled;
        // Shows about 264 of the bar's 400 units; the sprite's colour ramp and stripes reveal
        // whether filling cuts the picture or squashes it.
        barImage.fillAmount = 0.66f;

        var faded = Sliced(canvasNode, "Faded group", round, new Color(0.95f, 0.3f, 0.5f));
        faded.anchorMin = faded.anchorMax = Vector2.Zero;
        faded.pivot = Vector2.Zero;
        faded.sizeDelta = new Vector2(300f, 180f);
        faded.anchoredPosition = new Vector2(40f, 40f);
        // The fade must reach the child Inner as well, whose own colour is opaque white.
        faded.node.AddComponent<CanvasGroup>().alpha = 0.5f;
        Sliced(faded.node, "Inner", round, Color.white).sizeDelta = new Vector2(200f, 80f);

        var badge = Sliced(canvasNode, "Badge", round, new Color(1f, 0.85f, 0.2f));
        badge.anchorMin = badge.anchorMax = new Vector2(1f, 0f);
        badge.sizeDelta = new Vector2(220f, 90f);
        badge.anchoredPosition = new Vector2(-200f, 140f);
        badge.transform.localRotation = 15f;
        badge.transform.localScale = new Vector3(1.3f, 1.3f, 1f);

        var overlayNode = new Node("Overlay canvas", scene);
        overlayNode.AddComponent<Canvas>().sortingOrder = 10;
        var tag = Sliced(overlayNode, "On top", round, new Color(0.1f, 0.1f, 0.1f, 0.9f));
        tag.sizeDelta = new Vector2(300f, 300f);
        // Placed to overlap the panel's upper right corner; without an overlap the canvas order of
        // 10 would prove nothing.
        tag.anchoredPosition = new Vector2(380f, 420f);
        var spot = new Node("Dot", tag.transform).AddComponent<Image>();
        spot.sprite = dot;
        spot.color = new Color(0.3f, 0.8f, 1f);
        spot.rectTransform.sizeDelta = new Vector2(160f, 160f);
    }

    /// <summary>
    /// Sets only the look: size, anchors, pivot and position stay at their defaults until the
    /// caller changes them through the returned rect.
    /// </summary>
    private static RectTransform Sliced(Node parent, string name, Sprite sprite, Color color)
    {
        var node = new Node(name, parent.transform);
        var rect = node.AddComponent<RectTransform>();
        var image = node.AddComponent<Image>();
        image.sprite = sprite;
        image.type = ImageType.Sliced;
        image.border = new Vector4(RoundBorder);
        image.color = color;
        return rect;
    }

    private static void AddButton(Node parent, string name, Sprite sprite, Color color, Vector2 position, Vector2 size, bool interactable)
    {
        var rect = Sliced(parent, name, sprite, color);
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        rect.node.AddComponent<Button>().interactable = interactable;
    }

    private static Slider AddSlider(Node parent, Sprite round, Sprite dot)
    {
        var back = Sliced(parent, "Slider", round, new Color(0.2f, 0.22f, 0.3f));
        back.sizeDelta = new Vector2(600f, 60f);
        back.anchoredPosition = new Vector2(0f, -220f);
        var fill = Sliced(back.node, "Fill", round, new Color(0.3f, 0.75f, 1f));
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = Vector2.One;
        fill.sizeDelta = Vector2.Zero;
        var handle = new Node("Handle", back.transform).AddComponent<RectTransform>();
        handle.anchorMin = new Vector2(0f, 0f);
        handle.anchorMax = new Vector2(0f, 1f);
        // The anchors span the track's height but none of its width, so the handle is 90 wide and
        // 60 + 30 = 90 high, which keeps the dot round.
        handle.sizeDelta = new Vector2(90f, 30f);
        var handleImage = handle.node.AddComponent<Image>();
        handleImage.sprite = dot;
        var slider = back.node.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        return slider;
    }

    /// <summary>A white rounded square with a darker rim, for nine slicing with a border of <see cref="RoundBorder"/> texels.</summary>
    private static Texture RoundedTexture()
    {
        const float radius = 18f;
        var texture = Texture.Generate(RoundSize, RoundSize, "rounded", (x, y) =>
        {
            // Clamping the texel's centre to 18..30 finds the nearest point of an inner square;
            // the distance to it gives straight sides and round corners from one formula. Texel
            // (24, 0) is 17.5 away and opaque, while corner texel (0, 0) is about 24.7 away and
            // clear.
            float cx = Math.Clamp(x + 0.5f, radius, RoundSize - radius);
            float cy = Math.Clamp(y + 0.5f, radius, RoundSize - radius);
            float distance = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
            // Opacity falls from 1 at a distance of 17.5 to 0 at 18.5, a one-texel ramp that
            // smooths the arc.
            float coverage = Math.Clamp(radius - distance + 0.5f, 0f, 1f);
            // Distances above 14 are darkened, which makes a rim four texels wide: in column 24,
            // row 3 is 14.5 away and dark, row 4 is 13.5 away and white.
            float shade = distance > radius - 4f ? 0.8f : 1f;
            return new Color(shade, shade, shade, coverage);
        });
        return texture;
    }

    /// <summary>
    /// Alpha is 1 up to half a texel inside the radius and 0 from half a texel outside. With size
    /// 32 and radius 15 the outermost texels lie at least 15.5 from the centre, so the disc fades
    /// out before the texture's edge cuts it.
    /// </summary>
    private static Color Disc(int x, int y, int size, float radius)
    {
        float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f, size / 2f));
        return new Color(1f, 1f, 1f, Math.Clamp(radius - d + 0.5f, 0f, 1f));
    }
}
