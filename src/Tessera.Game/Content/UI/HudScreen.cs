using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;
using Tessera.Game.Content.Art;

namespace Tessera.Game.Content.UI;

/// <summary>
/// The HUD of a play: a top card with the energy bar and the time bar, the score below it with its
/// punch on every gain, and the seconds left. The field below stays clear: a press there builds.
/// </summary>
public static class HudScreen
{
    /// <summary>Builds the HUD under <paramref name="panels"/>.</summary>
    public static GamePanel Build(Node panels)
    {
        var node = UiKit.Stretch(panels, "HUD").node;
        var panel = UiKit.Panel<GamePanel>(node, "Game", dialog: false);
        var top = UiKit.Box(node, "Top", UiColors.ink, new Vector2(1010f, 190f), new Vector2(0f, 845f));
        top.raycastTarget = false;
        Icon(top.node, "Energy Icon", UiTextures.bolt, UiColors.warm, new Vector2(-448f, 28f), 78f);
        Icon(top.node, "Time Icon", UiTextures.clock, UiColors.accent, new Vector2(-448f, -52f), 56f);
        panel.sldEnergy = UiKit.Bar(top.node, "Energy", UiColors.well, UiColors.warm, new Vector2(830f, 60f), new Vector2(40f, 28f));
        panel.sldLeftTime = UiKit.Bar(top.node, "Time", UiColors.well, UiColors.accent, new Vector2(830f, 26f), new Vector2(40f, -52f));

        // The score sits on a backing of its own, so pieces drifting under it do not drown it.
        var scoreBox = UiKit.Box(node, "Score Box", UiColors.card, new Vector2(400f, 170f), new Vector2(0f, 655f));
        scoreBox.raycastTarget = false;
        UiKit.Text(scoreBox.node, "Caption", Texts.score, 34f, UiColors.muted, new Vector2(0f, 55f), new Vector2(380f, 44f));
        panel.txtCurrentScore = UiKit.Value(scoreBox.node, "Score", 104f, UiColors.text, new Vector2(0f, -18f), new Vector2(380f, 120f));
        panel.animScore = UiMotion.ScorePunch(panel.txtCurrentScore.node);

        var time = UiKit.Box(node, "Time Left Box", UiColors.ink, new Vector2(190f, 90f), new Vector2(400f, 680f));
        time.raycastTarget = false;
        panel.txtLeftTime = UiKit.Value(time.node, "Time Left", 52f, UiColors.accent, new Vector2(0f, 2f), new Vector2(180f, 80f));
        panel.endlessMark = Icon(time.node, "Endless", UiTextures.infinity, UiColors.accent, Vector2.Zero, 76f).node;
        panel.endlessMark.SetActive(false);
        return panel;
    }

    /// <summary>A white icon tinted <paramref name="color"/> that takes no presses.</summary>
    public static Image Icon(Node parent, string name, Sprite sprite, Color color, Vector2 position, float size)
    {
        var rect = UiKit.Rect(parent, name);
        rect.sizeDelta = new Vector2(size, size);
        rect.anchoredPosition = position;
        var image = rect.node.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }
}
