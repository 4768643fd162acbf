namespace Tessera.Engine.UI;

/// <summary>
/// A component that takes the pointer events of its node's control. When a press lands on a graphic,
/// the control is the nearest node at or above it that carries a handler; every active handler on
/// that node receives, in this order: <see cref="OnPointerDown"/> at the press, <see cref="OnDrag"/>
/// for each move while held, <see cref="OnPointerUp"/> at the release wherever it happens, then
/// <see cref="OnPointerClick"/> when the release is over the same control. All run at the frame's
/// input step.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(UiPointerEvent pointer)
    {
    }

    void OnDrag(UiPointerEvent pointer)
    {
    }

    void OnPointerUp(UiPointerEvent pointer)
    {
    }

    void OnPointerClick(UiPointerEvent pointer)
    {
    }
}
