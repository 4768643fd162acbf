using Tessera.Engine.Hosting;
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;
using Tessera.Game.Content.Art;

namespace Tessera.Game.Content.UI;

/// <summary>Small builders for the interface of the game scene: boxes, icon buttons, bars and animated panels.</summary>
public static class UiKit
{
    private static readonly Lazy<AnimationClip> Opening = new(() => new AnimationClip("panel-open", 0.22f)
        .Add(AnimationTrack.Alpha(0f, 1f, 0f, 0.18f, Ease.OutQuad))
        .Add(AnimationTrack.Scale(new Vector3(0.94f, 0.94f, 1f), Vector3.One, 0f, 0.22f, Ease.OutBack)));

    private static readonly Lazy<AnimationClip> Closing = new(() => new AnimationClip("panel-close", 0.16f)
        .Add(AnimationTrack.Alpha(1f, 0f, 0f, 0.16f, Ease.InQuad))
        .Add(AnimationTrack.Scale(Vector3.One, new Vector3(0.96f, 0.96f, 1f), 0f, 0.16f, Ease.InQuad)));

    /// <summary>A node with a RectTransform under <paramref name="parent"/>.</summary>
    public static RectTransform Rect(Node parent, string name)
    {
        var rect = new Node(name, parent.transform).AddComponent<RectTransform>();
        return rect;
    }

    /// <summary>A rect stretched over its parent with a margin.</summary>
    public static RectTransform Stretch(Node parent, string name, float margin = 0f)
    {
        var rect = Rect(parent, name);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = new Vector2(-2f * margin, -2f * margin);
        return rect;
    }

    /// <summary>A rounded, nine-sliced box.</summary>
    public static Image Box(Node parent, string name, Color color, Vector2 size, Vector2 position)
    {
        var rect = Rect(parent, name);
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        var image = rect.node.AddComponent<Image>();
        image.sprite = UiTextures.round;
        image.type = ImageType.Sliced;
        image.border = new Vector4(UiTextures.RoundBorder);
        image.color = color;
        return image;
    }

    /// <summary>A round button with a white icon.</summary>
    public static Button IconButton(Node parent, string name, Sprite icon, Color color, float size, Vector2 position)
    {
        var back = Box(parent, name, color, new Vector2(size, size), position);
        back.sprite = UiTextures.disc;
        back.type = ImageType.Simple;
        var mark = Rect(back.node, "Icon");
        mark.sizeDelta = new Vector2(size * 0.8f, size * 0.8f);
        var image = mark.node.AddComponent<Image>();
        image.sprite = icon;
        image.raycastTarget = false;
        return back.node.AddComponent<Button>();
    }

    /// <summary>A horizontal bar whose fill a slider drives (not draggable).</summary>
    public static Slider Bar(Node parent, string name, Color back, Color fill, Vector2 size, Vector2 position)
    {
        var frame = Box(parent, name, back, size, position);
        frame.raycastTarget = false;
        var fillRect = Stretch(frame.node, "Fill", 6f);
        var fillImage = fillRect.node.AddComponent<Image>();
        fillImage.sprite = UiTextures.round;
        fillImage.type = ImageType.Sliced;
        fillImage.border = new Vector4(UiTextures.RoundBorder);
        fillImage.color = fill;
        fillImage.raycastTarget = false;
        var slider = frame.node.AddComponent<Slider>();
        slider.fillRect = fillRect;
        slider.interactable = false;
        return slider;
    }

    /// <summary>
    /// Makes <paramref name="node"/> an animated panel of kind <typeparamref name="T"/>: it fades and
    /// grows in when opened and fades out when closed, and starts hidden.
    /// </summary>
    public static T Panel<T>(Node node, string title, bool dialog)
        where T : AnimatedPanel, new()
    {
        node.AddComponent<CanvasGroup>();
        var animator = node.AddComponent<Animator>();
        PanelAnimations.Build(animator, Opening.Value, Closing.Value);
        var panel = node.AddComponent<T>();
        panel.title = title;
        panel.dialog = dialog;
        node.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The language code the scene is being built for ("en" or "fa"): it decides which texts of values
    /// (numbers, times) show Persian digits. The fixed texts carry both languages and choose when shown.
    /// </summary>
    public static string language
    {
        get => LanguageOfHost.Value;
        set => LanguageOfHost.Value = value;
    }

    private static readonly HostLocal<string> LanguageOfHost = new(() => LanguageManager.EnglishCode);

    /// <summary>Whether the scene is being built in Persian.</summary>
    internal static bool persian => language == LanguageManager.PersianCode;

    /// <summary>
    /// The digits of the language: what a number the game writes at run time is made of, laid out
    /// ahead with its label, so that a score or level shown for the first time has its glyphs ready.
    /// </summary>
    internal static string digits => persian ? PersianDigits : WesternDigits;

    private const string WesternDigits = "0123456789";

    private static readonly string PersianDigits = WesternDigits.FaNum();

    /// <summary>
    /// A fixed text in both languages: a node with a <see cref="LanguageItem"/> over an "en" and a "fa"
    /// label, the Persian one laid out right to left (left and right alignments mirror).
    /// </summary>
    public static RectTransform Text(Node parent, string name, Words words, float fontSize, Color color, Vector2 position, Vector2 size, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var rect = Rect(parent, name);
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        rect.node.AddComponent<LanguageItem>();
        AddLabel(Stretch(rect.node, "en").node, words.en, fontSize, color, alignment, rightToLeft: false);
        AddLabel(Stretch(rect.node, "fa").node, words.fa, fontSize, color, Mirror(alignment), rightToLeft: true);
        return rect;
    }

    /// <summary>A text the game writes at run time (a number, a time) through a <see cref="TextHelper"/>; Persian digits in Persian.</summary>
    public static TextHelper Value(Node parent, string name, float fontSize, Color color, Vector2 position, Vector2 size, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var rect = Rect(parent, name);
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        AddLabel(rect.node, string.Empty, fontSize, color, persian ? Mirror(alignment) : alignment, persian);
        rect.node.GetComponent<Label>()!.aheadText = digits;
        var helper = rect.node.AddComponent<TextHelper>();
        if (persian)
        {
            rect.node.AddComponent<TextFa>();
        }

        return helper;
    }

    /// <summary>A rounded button with a caption in both languages and an optional icon before it.</summary>
    public static Button TextButton(Node parent, string name, Words caption, Color color, Vector2 size, Vector2 position, Sprite? icon = null, float fontSize = 54f)
    {
        var back = Box(parent, name, color, size, position);
        var shade = Stretch(back.node, "Shade");
        shade.offsetMin = new Vector2(0f, size.Y * 0.5f);
        var shadeImage = shade.node.AddComponent<Image>();
        shadeImage.sprite = UiTextures.round;
        shadeImage.type = ImageType.Sliced;
        shadeImage.border = new Vector4(UiTextures.RoundBorder);
        shadeImage.color = new Color(1f, 1f, 1f, 0.1f);
        shadeImage.raycastTarget = false;
        // Without an icon the caption is centred; with one, it takes the room right of the icon, a gap apart.
        float captionLeft = (-size.X / 2f) + 20f;
        float captionRight = (size.X / 2f) - 20f;
        if (icon != null)
        {
            var mark = Rect(back.node, "Icon");
            float side = size.Y * 0.62f;
            mark.sizeDelta = new Vector2(side, side);

            // The icon leads the caption, on its left (on its right once a Persian screen is mirrored).
            float iconX = (-size.X / 2f) + (size.Y * 0.45f);
            mark.anchoredPosition = new Vector2(iconX, 0f);
            var image = mark.node.AddComponent<Image>();
            image.sprite = icon;
            image.raycastTarget = false;
            captionLeft = iconX + (side / 2f) + (size.Y * 0.1f);
        }

        var label = Text(back.node, "Caption", caption, fontSize, Color.white, new Vector2((captionLeft + captionRight) / 2f, 4f), new Vector2(captionRight - captionLeft, size.Y));
        DisableRaycasts(label.node);
        var button = back.node.AddComponent<Button>();
        button.targetGraphic = back;
        return button;
    }

    /// <summary>A card for a dialog: a dim veil over the screen that catches stray presses, and a rounded box with a title.</summary>
    public static Image Card(Node panel, Words title, Vector2 size, Vector2 position, Color titleColor)
    {
        var veil = Stretch(panel, "Veil").node.AddComponent<Image>();
        veil.color = new Color(0.02f, 0.03f, 0.07f, 0.62f);
        var box = Box(panel, "Box", new Color(0.09f, 0.11f, 0.19f, 0.97f), size, position);
        var band = Box(box.node, "Band", titleColor, new Vector2(size.X - 80f, 10f), new Vector2(0f, (size.Y / 2f) - 30f));
        band.raycastTarget = false;
        Text(box.node, "Title", title, 70f, titleColor, new Vector2(0f, (size.Y / 2f) - 105f), new Vector2(size.X - 80f, 100f));
        return box;
    }

    /// <summary>A small round close control at the card's top right corner.</summary>
    public static Button CloseButton(Image card)
    {
        var size = card.rectTransform.sizeDelta;
        return IconButton(card.node, "Close", UiTextures.close, new Color(0.24f, 0.27f, 0.4f), 96f, new Vector2((size.X / 2f) - 20f, (size.Y / 2f) - 20f));
    }

    private static void AddLabel(Node node, string text, float fontSize, Color color, TextAlignment alignment, bool rightToLeft)
    {
        var label = node.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.rightToLeft = rightToLeft;
        label.raycastTarget = false;
    }

    private static void DisableRaycasts(Node node)
    {
        foreach (var graphic in node.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            graphic.raycastTarget = false;
        }
    }

    private static TextAlignment Mirror(TextAlignment alignment) => alignment switch
    {
        TextAlignment.UpperLeft => TextAlignment.UpperRight,
        TextAlignment.UpperRight => TextAlignment.UpperLeft,
        TextAlignment.MiddleLeft => TextAlignment.MiddleRight,
        TextAlignment.MiddleRight => TextAlignment.MiddleLeft,
        TextAlignment.LowerLeft => TextAlignment.LowerRight,
        TextAlignment.LowerRight => TextAlignment.LowerLeft,
        _ => alignment,
    };
}
