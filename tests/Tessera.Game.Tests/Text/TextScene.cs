using System.Numerics;
using Tessera.Engine.Audio;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.UI;
using Tessera.Game;

namespace Tessera.Game.Tests.Text;

/// <summary>
/// A loaded scene with one canvas at the reference size (one canvas unit per pixel) and a silent
/// audio backend; components added to it wake at once and start on the next frame.
/// </summary>
internal sealed class TextScene
{
    public TextScene()
    {
        host = new EngineHost { Audio = audio };
        host.Screen.SetSize(1080, 1920, false);
        host.MakeCurrent();
        scene = host.SceneManager.CreateScene("texts");
        canvas = new Node("Canvas", scene).AddComponent<Canvas>();
    }

    public SilentAudioBackend audio { get; } = new();

    public EngineHost host { get; }

    public Scene scene { get; }

    public Canvas canvas { get; }

    /// <summary>A node under <paramref name="parent"/> (the canvas by default) with its pivot and anchors at the lower left.</summary>
    public RectTransform AddRect(string name, float x, float y, float width, float height, Node? parent = null)
    {
        var rect = new Node(name, (parent ?? canvas.node).transform).AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(x, y);
        rect.sizeDelta = new Vector2(width, height);
        return rect;
    }

    /// <summary>A label showing <paramref name="initial"/> with a text helper beside it.</summary>
    public TextHelper AddText(string name, string initial = "", Node? parent = null)
    {
        var label = AddRect(name, 0, 0, 400, 100, parent).node.AddComponent<Label>();
        label.text = initial;
        return label.node.AddComponent<TextHelper>();
    }

    public void Frame() => host.Step(1f / 60f);

    /// <summary>Presses or releases the primary button at the centre of <paramref name="rect"/>, or at <paramref name="at"/>, for one frame.</summary>
    public void Pointer(bool down, RectTransform? rect = null, Vector2 at = default)
    {
        if (rect != null)
        {
            var r = rect.pixelRect;
            at = new Vector2(r.x + (r.width / 2), r.y + (r.height / 2));
        }

        host.Input.QueuePointerButton(0, down, at);
        Frame();
    }
}
