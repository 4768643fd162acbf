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
    /// <summary>At the input step of the frame in which a press began on this control.</summary>
    void OnPointerDown(UiPointerEvent pointer)
    {
    }

    /// <summary>At the input step, for each pointer move while a press that began on this control is held.</summary>
    void OnDrag(UiPointerEvent pointer)
    {
    }

    /// <summary>At the input step of the release of a press that began on this control, wherever the pointer is.</summary>
    void OnPointerUp(UiPointerEvent pointer)
    {
    }

    /// <summary>Right after <see cref="OnPointerUp"/> when the release is over this control again.</summary>
    void OnPointerClick(UiPointerEvent pointer)
    {
    }
}
