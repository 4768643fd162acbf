using Tessera.Engine.Core;

namespace Tessera.Engine.UI;

/// <summary>The base of controls a press acts on: they respond only while <see cref="IsInteractable"/>.</summary>
public abstract class Selectable : Component, IPointerHandler
{
    /// <summary>Whether the control responds to presses (and clicks from code).</summary>
    public bool interactable = true;

    /// <summary>The node's rect, added when the node has none yet.</summary>
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>();

    /// <summary>True when <see cref="interactable"/>, active and enabled, and no enabled group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled)
        {
            return false;
        }

        for (var t = transform; t != null; t = t.parent)
        {
            if (t.node.GetComponent<CanvasGroup>() is { enabled: true, interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>What a press from the keyboard or a gamepad does to the control; the base does nothing.</summary>
    public virtual void Submit()
    {
    }

    /// <inheritdoc cref="IPointerHandler.OnPointerDown"/>
    public virtual void OnPointerDown(UiPointerEvent pointer)
    {
    }

    /// <inheritdoc cref="IPointerHandler.OnDrag"/>
    public virtual void OnDrag(UiPointerEvent pointer)
    {
    }

    /// <inheritdoc cref="IPointerHandler.OnPointerUp"/>
    public virtual void OnPointerUp(UiPointerEvent pointer)
    {
    }

    /// <inheritdoc cref="IPointerHandler.OnPointerClick"/>
    public virtual void OnPointerClick(UiPointerEvent pointer)
    {
    }
}
