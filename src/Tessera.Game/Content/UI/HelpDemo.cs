/*
 * Builds a small scene of nodes under a given parent and sets its parts looping, with no state
 * kept afterwards. The parts have separate clips and never signal one another: what looks like
 * cause and effect is only their start times agreeing on a shared timeline. Images come from
 * Piece, the points label is put together by hand, and Animate hands the clips to UiMotion.Loop. A
 * change to one clip's times usually needs the matching change in the others.
 */
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;
using Tessera.Game.Content.Art;

namespace Tessera.Game.Content.UI;

/// <summary>
/// The how-to picture of the help panel, a loop of one build: two pieces drift in and overlap, the
/// overlap lights up, a tap lands, the lit piece flies off with its points, and all fades for the next round.
/// </summary>
public static class HelpDemo
{
    /// <summary>
    /// Seconds in one round, shared by the clips so that their loops stay in step. The last fade
    /// ends at 3.8, which leaves 0.4 seconds of empty field before the restart.
    /// </summary>
    private const float Length = 4.2f;

    /// <summary>Builds the picture in a box of <paramref name="size"/> at <paramref name="position"/> under <paramref name="parent"/>.</summary>
    public static void Build(Node parent, Vector2 position, Vector2 size)
    {
        var field = UiKit.Box(parent, "Demo", Color.FromHex("#0B0E18"), size, position);
        field.raycastTarget = false;

        // The second alpha track starts from 1, the value the first ends on, so the piece does not
        // jump when its fade begins at 3.3.
        var left = Piece(field.node, "Piece A", UiTextures.round, Color.FromHex("#5C6BC0"), new Vector2(220f, 220f), ImageType.Sliced);
        Animate(left.node, new AnimationClip("demo-a", Length)
            .Add(AnimationTrack.Position(new Vector3(-330f, 40f, 0f), new Vector3(-70f, 10f, 0f), 0f, 1.3f, Ease.OutCubic))
            .Add(AnimationTrack.Rotation(-20f, 12f, 0f, 3.4f, Ease.Linear))
            .Add(AnimationTrack.Alpha(0f, 1f, 0f, 0.4f))
            .Add(AnimationTrack.Alpha(1f, 0f, 3.3f, 3.8f)));

        var right = Piece(field.node, "Piece B", UiTextures.disc, Color.FromHex("#EC407A"), new Vector2(240f, 240f), ImageType.Simple);
        Animate(right.node, new AnimationClip("demo-b", Length)
            .Add(AnimationTrack.Position(new Vector3(330f, -40f, 0f), new Vector3(70f, -10f, 0f), 0f, 1.3f, Ease.OutCubic))
            .Add(AnimationTrack.Alpha(0f, 1f, 0f, 0.4f))
            .Add(AnimationTrack.Alpha(1f, 0f, 3.3f, 3.8f)));

        // The pieces come to rest at (-70, 10) and (70, -10), whose midpoint is zero, so the lit
        // shape sits there. It starts to show at 1.1, just before they stop at 1.3. Moving either
        // resting place means moving this too.
        var overlap = Piece(field.node, "Overlap", UiTextures.disc, Color.FromHex("#FFF8E1"), new Vector2(120f, 150f), ImageType.Simple);
        var halo = Piece(overlap.node, "Glow", UiTextures.glow, Color.FromHex("#FFE082"), new Vector2(260f, 260f), ImageType.Simple);
        halo.node.transform.SetSiblingIndex(0);
        Animate(overlap.node, new AnimationClip("demo-overlap", Length)
            .Add(AnimationTrack.Alpha(0f, 0f, 0f, 1.1f))
            .Add(AnimationTrack.Alpha(0f, 1f, 1.1f, 1.5f, Ease.OutQuad))
            .Add(AnimationTrack.Position(Vector3.Zero, Vector3.Zero, 0f, 2.3f))
            .Add(AnimationTrack.Position(Vector3.Zero, new Vector3(160f, 170f, 0f), 2.3f, 3.1f, Ease.OutCubic))
            .Add(AnimationTrack.Scale(Vector3.One, new Vector3(0.5f, 0.5f, 1f), 2.3f, 3.1f, Ease.InQuad))
            .Add(AnimationTrack.Alpha(1f, 0f, 2.7f, 3.1f)));

        // The ring shrinks until 2.2, which reads as the press, then widens. The overlap and the
        // points set off at 2.3, so the tap seems to cause them.
        var tap = Piece(field.node, "Tap", UiTextures.ring, Color.white, new Vector2(150f, 150f), ImageType.Simple);
        Piece(tap.node, "Finger", UiTextures.disc, Color.white, new Vector2(44f, 44f), ImageType.Simple);
        Animate(tap.node, new AnimationClip("demo-tap", Length)
            .Add(AnimationTrack.Position(new Vector3(200f, -150f, 0f), new Vector3(200f, -150f, 0f), 0f, 1f))
            .Add(AnimationTrack.Alpha(0f, 0f, 0f, 1.7f))
            .Add(AnimationTrack.Alpha(0f, 1f, 1.7f, 1.9f))
            .Add(AnimationTrack.Scale(new Vector3(1.4f, 1.4f, 1f), new Vector3(0.7f, 0.7f, 1f), 1.7f, 2.2f, Ease.OutQuad))
            .Add(AnimationTrack.Scale(new Vector3(0.7f, 0.7f, 1f), new Vector3(1.8f, 1.8f, 1f), 2.2f, 2.8f, Ease.OutQuad))
            .Add(AnimationTrack.Alpha(1f, 0f, 2.3f, 2.8f)));

        var points = UiKit.Rect(field.node, "Points");
        points.sizeDelta = new Vector2(240f, 90f);
        var label = points.node.AddComponent<Label>();
        label.text = "+40";
        label.fontSize = 72f;
        label.color = Color.FromHex("#FFE082");
        label.raycastTarget = false;
        // The label's text is set directly here, so the digits have to be converted by hand for a
        // Persian screen.
        if (UiKit.persian)
        {
            label.text = label.text.FaNum();
        }

        Animate(points.node, new AnimationClip("demo-points", Length)
            .Add(AnimationTrack.Alpha(0f, 0f, 0f, 2.3f))
            .Add(AnimationTrack.Alpha(0f, 1f, 2.3f, 2.5f))
            .Add(AnimationTrack.Position(new Vector3(0f, 40f, 0f), new Vector3(0f, 40f, 0f), 0f, 2.3f))
            .Add(AnimationTrack.Position(new Vector3(0f, 40f, 0f), new Vector3(0f, 170f, 0f), 2.3f, 3.4f, Ease.OutCubic))
            .Add(AnimationTrack.Alpha(1f, 0f, 3.1f, 3.5f)));
    }

    private static Image Piece(Node parent, string name, Sprite sprite, Color color, Vector2 size, ImageType type)
    {
        var rect = UiKit.Rect(parent, name);
        rect.sizeDelta = size;
        var image = rect.node.AddComponent<Image>();
        image.sprite = sprite;
        image.type = type;
        // A sliced sprite needs its border to keep the corners unstretched; the single value fills
        // all four sides. The other type draws the sprite whole and needs none.
        if (type == ImageType.Sliced)
        {
            image.border = new Vector4(UiTextures.RoundBorder);
        }

        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    private static void Animate(Node node, AnimationClip clip) => UiMotion.Loop(node, clip);
}
