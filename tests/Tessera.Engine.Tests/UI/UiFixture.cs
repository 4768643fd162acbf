/*
 * Runs a headless UI scene for tests: one EngineHost, a scene in it and a root canvas, onto which
 * the Add helpers hang nodes with plain lower-left coordinates. The pointer helpers queue an event
 * on the host's input and then step the host one sixtieth of a second, so handlers have had a
 * frame to run when the call returns. Everything shares the one host, so time and input state
 * carry over from call to call within a fixture.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.UI;

/// <summary>A host with one canvas and helpers to place elements and press the pointer.</summary>
public sealed class UiFixture
{
    /// <summary>
    /// The screen size is set before the canvas exists, so the canvas never sees another size.
    /// </summary>
    public UiFixture(int screenWidth = 1080, int screenHeight = 1920)
    {
        host.Screen.SetSize(screenWidth, screenHeight, false);
        scene = host.SceneManager.CreateScene("ui");
        canvas = AddCanvas("Canvas", 0);
    }

    public EngineHost host { get; } = new();

    public Scene scene { get; }

    public Canvas canvas { get; }

    public UiInputDispatcher input => UiServices.For(host).input;

    public Canvas AddCanvas(string name, int sortingOrder)
    {
        var c = new Node(name, scene).AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An element with its pivot at its lower-left corner, anchored at the parent's lower-left corner.</summary>
    public RectTransform AddRect(string name, float x, float y, float width, float height, Node? parent = null)
    {
        var rect = new Node(name, (parent ?? canvas.node).transform).AddComponent<RectTransform>();
        // With both anchors on one point the parent's size adds nothing, so sizeDelta below is the
        // element's own width and height.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(x, y);
        rect.sizeDelta = new Vector2(width, height);
        return rect;
    }

    public Image AddImage(string name, float x, float y, float width, float height, Node? parent = null) =>
        AddRect(name, x, y, width, height, parent).node.AddComponent<Image>();

    /// <summary>A button with an image, recording its events into <paramref name="log"/> as "name.click" and the like.</summary>
    public Button AddButton(string name, float x, float y, float width, float height, List<string> log, Node? parent = null)
    {
        var button = AddImage(name, x, y, width, height, parent).node.AddComponent<Button>();
        button.onClick += () => log.Add($"{name}.click");
        button.onPress += () => log.Add($"{name}.down");
        button.onRelease += () => log.Add($"{name}.up");
        return button;
    }

    public void Down(float x, float y)
    {
        host.Input.QueuePointerButton(0, true, new Vector2(x, y));
        host.Step(1f / 60f);
    }

    public void Up(float x, float y)
    {
        host.Input.QueuePointerButton(0, false, new Vector2(x, y));
        host.Step(1f / 60f);
    }

    public void Move(float x, float y)
    {
        host.Input.QueuePointerMove(new Vector2(x, y));
        host.Step(1f / 60f);
    }

    /// <summary>
    /// Press and release fall in two separate frames, so a tap advances the host by two steps.
    /// </summary>
    public void Tap(float x, float y)
    {
        Down(x, y);
        Up(x, y);
    }

    /// <summary>
    /// Rounds to three decimals so that rectangles can be compared exactly despite float error:
    /// 99.99996 becomes 100.
    /// </summary>
    public static RectF Round(RectF r) =>
        new(MathF.Round(r.x, 3), MathF.Round(r.y, 3), MathF.Round(r.width, 3), MathF.Round(r.height, 3));
}
