using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>
/// A bar that shows a value between <see cref="minValue"/> and <see cref="maxValue"/> and, while
/// interactable, takes it from the pointer: a press or drag sets the value from where the pointer is
/// across the slider's rectangle. The fill's right anchor and the handle's anchors follow the value,
/// so the fill grows from the left edge of its parent. Changes raise <see cref="onValueChanged"/>
/// with the new value; <see cref="SetValueWithoutNotify"/> does not.
/// </summary>
public sealed class Slider : Selectable
{
    /// <summary>The value at the left end.</summary>
    public float minValue;

    /// <summary>The value at the right end.</summary>
    public float maxValue = 1f;

    private RectTransform? fill;
    private RectTransform? handle;

    /// <summary>Raised with the new value whenever it changes through the setter or the pointer.</summary>
    public Action<float> onValueChanged = static _ => { };

    private float current;

    /// <summary>The fill, stretched from its parent's left edge to the value.</summary>
    public RectTransform? fillRect
    {
        get => fill;
        set
        {
            fill = value;
            UpdateVisuals();
        }
    }

    /// <summary>The handle, anchored at the value.</summary>
    public RectTransform? handleRect
    {
        get => handle;
        set
        {
            handle = value;
            UpdateVisuals();
        }
    }

    /// <summary>The value, kept within <see cref="minValue"/>..<see cref="maxValue"/>.</summary>
    public float value
    {
        get => Clamp(current);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => this.value = minValue + ((maxValue - minValue) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    /// <summary>When the slider wakes: the fill and handle show the value.</summary>
    public override void Awake() => UpdateVisuals();

    public override void OnPointerDown(UiPointerEvent pointer) => FollowPointer(pointer);

    public override void OnDrag(UiPointerEvent pointer) => FollowPointer(pointer);

    private void FollowPointer(UiPointerEvent pointer)
    {
        if (!IsInteractable())
        {
            return;
        }

        var placement = rectTransform.placement;
        if (!placement.TryToLocal(pointer.canvasPosition, out var local) || !(placement.rect.width > 0f))
        {
            return;
        }

        normalizedValue = (local.X - placement.rect.x) / placement.rect.width;
    }

    private void Set(float newValue, bool notify)
    {
        float before = value;
        current = Clamp(newValue);
        UpdateVisuals();
        if (notify && value != before)
        {
            onValueChanged(value);
        }
    }

    private float Clamp(float v) => Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        if (fill != null)
        {
            fill.anchorMin = new Vector2(0f, fill.anchorMin.Y);
            fill.anchorMax = new Vector2(t, fill.anchorMax.Y);
        }

        if (handle != null)
        {
            handle.anchorMin = new Vector2(t, handle.anchorMin.Y);
            handle.anchorMax = new Vector2(t, handle.anchorMax.Y);
        }
    }
}
