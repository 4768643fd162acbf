using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;
using Tessera.Game.Content.Art;
using Tessera.Game.Content.UI;

namespace Tessera.Game.Content;

/// <summary>
/// The score popup templates of the game scene, one per score range, on a canvas of their own that
/// draws over the field and under the panels. The bigger the range, the bigger, brighter and livelier
/// the popup: a small build's points drift up quietly, a good one's rise in cyan, a great one's pop in
/// gold with a tilt, and a superb one's burst in pink, swing and climb highest, over a glow.
/// </summary>
public static class ScorePopups
{
    /// <summary>Sorting order of the popups' canvas: above the world, below every panel (order 0).</summary>
    public const int CanvasOrder = -1;

    private static readonly Look[] Looks =
    [
        new("small", 44f, "#CFD8DC", "#10141FCC", 3f, SmallClip),
        new("good", 60f, "#80DEEA", "#0B2A36D0", 4f, GoodClip),
        new("great", 80f, "#FFD54F", "#5A2E00D8", 5f, GreatClip),
        new("superb", 104f, "#FF80AB", "#FFD740A0", 0f, SuperbClip),
    ];

    private static readonly Lazy<AnimationClip>[] Clips = Looks.Select(look => new Lazy<AnimationClip>(look.clip)).ToArray();

    /// <summary>Adds the templates under <paramref name="root"/> and hands them to <paramref name="game"/>.</summary>
    public static void Add(Node root, GameManager game)
    {
        var popups = new Node("Popups", root.transform);
        popups.AddComponent<Canvas>().sortingOrder = CanvasOrder;
        game.popups = Looks.Select((look, k) => Template(popups, look, Clips[k].Value)).ToArray();
    }

    private static ScorePopup Template(Node canvas, Look look, AnimationClip clip)
    {
        var node = new Node("Popup " + look.name, canvas.transform);
        node.SetActive(false);
        var rect = node.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.sizeDelta = new Vector2(look.size * 5f, look.size * 1.6f);
        node.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var animator = node.AddComponent<Animator>();
        animator.AddState("Pop", clip);

        var popup = node.AddComponent<ScorePopup>();

        // The superb glow sits right behind its text, a little larger; the others cast a drop shadow.
        float glow = look.shadowOffset == 0f ? 1.12f : 1f;
        popup.shadow = Text(node, "Shadow", look.size * glow, Color.FromHex(look.shadow), new Vector2(look.shadowOffset, -look.shadowOffset));
        popup.score = Text(node, "Points", look.size, Color.FromHex(look.color), Vector2.Zero);
        popup.energy = EnergyRow(node, look);
        return popup;
    }

    /// <summary>
    /// The energy under the points: the HUD's bolt in its amber and "+N" beside it, smaller than the
    /// points, so the gain reads as the bar's.
    /// </summary>
    private static TextHelper EnergyRow(Node popup, Look look)
    {
        float size = MathF.Max(36f, look.size * 0.72f);
        var row = new Node("Energy", popup.transform);
        var rect = row.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(size * 5f, size * 1.3f);
        rect.anchoredPosition = new Vector2(0f, -(look.size * 0.5f) - (size * 0.55f));
        // The bolt ends at the row's middle and the text starts there, so the pair sits centred under the points.
        HudScreen.Icon(row, "Bolt", UiTextures.bolt, UiColors.warm, new Vector2(-size * 0.55f, 0f), size * 1.1f);
        // A dark copy just behind keeps the amber readable over light pieces, as the points' shadow does.
        var shadow = Text(row, "Gain Shadow", size, Color.FromHex("#10141FCC"), new Vector2(3f, -3f), TextAlignment.MiddleLeft);
        var text = Text(row, "Gain", size, UiColors.warm, Vector2.Zero, TextAlignment.MiddleLeft);
        foreach (var label in new[] { shadow, text })
        {
            label.node.GetComponent<RectTransform>()!.offsetMin += new Vector2(size * 2.5f, 0f);
        }

        text.onTextChanged.Add(shown => shadow.text = shown);
        return text;
    }

    private static TextHelper Text(Node parent, string name, float size, Color color, Vector2 offset, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var node = new Node(name, parent.transform);
        var rect = node.AddComponent<RectTransform>();
        rect.Stretch();
        rect.anchoredPosition = offset;
        var label = node.AddComponent<Label>();
        label.alignment = alignment;
        label.fontSize = size;
        label.color = color;
        label.wrap = false;
        label.aheadText = UiKit.digits + "+";
        return node.AddComponent<TextHelper>();
    }

    private static AnimationClip SmallClip() => new AnimationClip("popup-small", 1.2f)
        .Add(AnimationTrack.Scale(new Vector3(0.6f), Vector3.One, 0f, 0.15f, Ease.OutQuad))
        .Add(AnimationTrack.Position(Vector3.Zero, new Vector3(0f, 60f, 0f), 0f, 1.2f, Ease.OutQuad))
        .Add(AnimationTrack.Alpha(0.9f, 0f, 0.6f, 1.2f, Ease.InQuad));

    private static AnimationClip GoodClip() => new AnimationClip("popup-good", 1.6f)
        .Add(AnimationTrack.Scale(new Vector3(0.5f), new Vector3(1.12f), 0f, 0.18f, Ease.OutQuad))
        .Add(AnimationTrack.Scale(new Vector3(1.12f), Vector3.One, 0.18f, 0.3f, Ease.InOutQuad))
        .Add(AnimationTrack.Position(Vector3.Zero, new Vector3(0f, 100f, 0f), 0f, 1.6f, Ease.OutCubic))
        .Add(AnimationTrack.Alpha(1f, 0f, 1.05f, 1.6f, Ease.InQuad));

    private static AnimationClip GreatClip() => new AnimationClip("popup-great", 1.9f)
        .Add(AnimationTrack.Scale(new Vector3(0.2f), new Vector3(1.3f), 0f, 0.22f, Ease.OutBack))
        .Add(AnimationTrack.Scale(new Vector3(1.3f), Vector3.One, 0.22f, 0.45f, Ease.InOutQuad))
        .Add(AnimationTrack.Rotation(-8f, 0f, 0f, 0.45f, Ease.OutBack))
        .Add(AnimationTrack.Position(Vector3.Zero, new Vector3(0f, 140f, 0f), 0f, 1.9f, Ease.OutCubic))
        .Add(AnimationTrack.Alpha(1f, 0f, 1.35f, 1.9f, Ease.InQuad));

    private static AnimationClip SuperbClip() => new AnimationClip("popup-superb", 2f)
        .Add(AnimationTrack.Scale(Vector3.Zero, new Vector3(1.6f), 0f, 0.28f, Ease.OutBack))
        .Add(AnimationTrack.Scale(new Vector3(1.6f), new Vector3(1.15f), 0.28f, 0.6f, Ease.OutElastic))
        .Add(AnimationTrack.Rotation(12f, -8f, 0f, 0.3f, Ease.OutQuad))
        .Add(AnimationTrack.Rotation(-8f, 0f, 0.3f, 0.7f, Ease.OutBack))
        .Add(AnimationTrack.Position(Vector3.Zero, new Vector3(0f, 190f, 0f), 0.1f, 2f, Ease.OutCubic))
        .Add(AnimationTrack.Alpha(1f, 0f, 1.55f, 2f, Ease.InQuad));

    /// <summary>How one range's popup looks and moves.</summary>
    private sealed record Look(string name, float size, string color, string shadow, float shadowOffset, Func<AnimationClip> clip);
}
