using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Input;

namespace Tessera.Engine.UI;

/// <summary>
/// Routes the primary pointer button to the interface at the frame's input step. A press goes to the
/// topmost graphic under it that can be hit (raycast target, enabled, active, not under a group that
/// lets presses through): canvases from the highest sorting order down, within a canvas from the last
/// drawn back. That graphic's control (the nearest node at or above it with an
/// <see cref="IPointerHandler"/>) alone receives the press, its drags and its release wherever that
/// happens, and a click when the release is over it again. A graphic with no control above it still
/// swallows the press, as a panel's backdrop does. A press that hits no graphic at all is a press
/// on the play field: <see cref="pressedNothing"/> is set for that frame and
/// <see cref="onFieldPress"/> raised. The other buttons do not reach the interface.
/// </summary>
public sealed class UiInputDispatcher : IInputDispatcher
{
    /// <summary>The dispatch order: the interface sees the pointer before dispatchers of higher order.</summary>
    public const int Order = 0;

    private readonly EngineHost host;
    private readonly UiDrawList list = new();
    private readonly List<IPointerHandler> handlers = [];
    private Node? pressedControl;
    private Canvas? pressedCanvas;
    private Vector2 pressCanvasPosition;

    internal UiInputDispatcher(EngineHost host)
    {
        this.host = host;
    }

    /// <inheritdoc cref="Order"/>
    public int dispatchOrder => Order;

    /// <summary>Raised at the input step with the pixel position of each press that hit no interface graphic.</summary>
    public event Action<Vector2>? onFieldPress;

    /// <summary>Whether a press in this frame hit no interface graphic (a press on the field).</summary>
    public bool pressedNothing { get; private set; }

    /// <summary>The node whose control holds the current press, or null.</summary>
    public Node? pressed => pressedControl;

    /// <summary>Called by the host at the frame's input step: routes the frame's pointer events in order.</summary>
    public void Dispatch(InputState input)
    {
        pressedNothing = false;
        var events = input.pointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.kind)
            {
                case PointerEventKind.Down when e.button == 0:
                    Press(e.position);
                    break;
                case PointerEventKind.Move when pressedControl != null:
                    Send(pressedControl, Event(e.position), static (h, p) => h.OnDrag(p), nameof(IPointerHandler.OnDrag));
                    break;
                case PointerEventKind.Up when e.button == 0 && pressedControl != null:
                    Release(e.position);
                    break;
            }
        }
    }

    /// <summary>The topmost hittable graphic at <paramref name="pixels"/> (viewport pixels), or null.</summary>
    public Graphic? Raycast(Vector2 pixels) => RaycastItem(pixels)?.graphic;

    private UiDrawItem? RaycastItem(Vector2 pixels)
    {
        list.Collect(host, new Vector2(host.Screen.width, host.Screen.height));
        var items = list.drawItems;
        for (int i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var item = ref items[i];
            var graphic = item.graphic;
            if (!graphic.raycastTarget || !item.blocksRaycasts)
            {
                continue;
            }

            if (item.placement.TryToLocal(pixels / item.scale, out var local)
                && item.placement.rect.Contains(local.X, local.Y)
                && graphic.HitsLocalPoint(local))
            {
                return item;
            }
        }

        return null;
    }

    private void Press(Vector2 pixels)
    {
        if (pressedControl != null)
        {
            return;
        }

        if (RaycastItem(pixels) is not { } hit)
        {
            pressedNothing = true;
            onFieldPress?.Invoke(pixels);
            return;
        }

        pressedControl = ControlOf(hit.graphic.node, hit.canvas);
        if (pressedControl == null)
        {
            return;
        }

        pressedCanvas = hit.canvas;
        pressCanvasPosition = pixels / hit.scale;
        Send(pressedControl, Event(pixels), static (h, p) => h.OnPointerDown(p), nameof(IPointerHandler.OnPointerDown));
    }

    private void Release(Vector2 pixels)
    {
        var control = pressedControl!;
        var pointer = Event(pixels);
        pressedControl = null;
        pressedCanvas = null;
        Send(control, pointer, static (h, p) => h.OnPointerUp(p), nameof(IPointerHandler.OnPointerUp));
        if (RaycastItem(pixels) is { } hit && ControlOf(hit.graphic.node, hit.canvas) == control)
        {
            Send(control, pointer, static (h, p) => h.OnPointerClick(p), nameof(IPointerHandler.OnPointerClick));
        }
    }

    private UiPointerEvent Event(Vector2 pixels)
    {
        var canvas = pressedCanvas!;
        return new UiPointerEvent(pixels, pixels / canvas.scaleFactor, pressCanvasPosition, canvas);
    }

    /// <summary>The nearest node from <paramref name="node"/> up to its canvas's node that carries a pointer handler.</summary>
    private static Node? ControlOf(Node node, Canvas canvas)
    {
        for (var t = node.transform; t != null; t = t.parent)
        {
            var components = t.node.components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerHandler && components[i].enabled)
                {
                    return t.node;
                }
            }

            if (t.node == canvas.node)
            {
                break;
            }
        }

        return null;
    }

    /// <summary>Calls every active handler on <paramref name="control"/>; one that throws is logged and the rest still run.</summary>
    private void Send(Node control, UiPointerEvent pointer, Action<IPointerHandler, UiPointerEvent> call, string hookName)
    {
        handlers.Clear();
        control.GetComponents(handlers);
        for (int i = 0; i < handlers.Count; i++)
        {
            var component = (Component)handlers[i];
            if (!component.isActiveAndEnabled)
            {
                continue;
            }

            try
            {
                call(handlers[i], pointer);
            }
            catch (Exception ex)
            {
                Log.Error($"{component.GetType().Name}.{hookName} on '{control.path}' threw", ex);
            }
        }

        handlers.Clear();
    }
}
