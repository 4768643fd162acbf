using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game.Content.UI;

/// <summary>The sign over a replay being shown, so it is never taken for a play: "REPLAY" under the HUD.</summary>
public static class ReplayBadge
{
    /// <summary>Adds the sign to <paramref name="scene"/>, over its panels.</summary>
    public static void Build(Scene scene)
    {
        var canvas = new Node("Replay Canvas", scene);
        canvas.AddComponent<Canvas>().sortingOrder = 30;
        var badge = UiKit.Box(canvas, "Replay Badge", UiColors.violet.WithAlpha(0.9f), new Vector2(300f, 80f), new Vector2(0f, 470f));
        badge.raycastTarget = false;
        UiKit.Text(badge.node, "Text", Texts.replaying, 44f, UiColors.text, Vector2.Zero, new Vector2(280f, 70f));
    }
}
