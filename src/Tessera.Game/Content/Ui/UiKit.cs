using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;
using Tessera.Game.Content.Art;

namespace Tessera.Game.Content.Ui;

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
}
