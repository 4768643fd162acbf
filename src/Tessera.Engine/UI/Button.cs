using Tessera.Engine.Rendering;

namespace Tessera.Engine.UI;

/// <summary>
/// A pressable control. A press on it raises <see cref="onPress"/>; its release raises
/// <see cref="onRelease"/> wherever the pointer then is, even if the button stopped being
/// interactable meanwhile, and then <see cref="onClick"/> when the release is over the button too.
/// While held its <see cref="targetGraphic"/> is tinted <see cref="pressedColor"/>, and
/// <see cref="disabledColor"/> while not interactable.
/// </summary>
public sealed class Button : Selectable
{
    /// <summary>Raised when a press that began on the button is released over it.</summary>
    public Action onClick = static () => { };

    /// <summary>Raised when a press begins on the button.</summary>
    public Action onPress = static () => { };

    /// <summary>Raised at the release of every press that began on the button.</summary>
    public Action onRelease = static () => { };

    /// <summary>The graphic the state colours tint; the node's own graphic when left unset.</summary>
    public Graphic? targetGraphic;

    /// <summary>The tint while idle.</summary>
    public Color normalColor = Color.white;

    /// <summary>The tint while a press on the button is held.</summary>
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);

    /// <summary>The tint while the button is not interactable.</summary>
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private bool held;

    /// <summary>Whether a press that began on the button is still held.</summary>
    public bool isPressed => held;

    /// <summary>When the button wakes: its graphic takes the idle or disabled tint.</summary>
    public override void Awake() => ApplyTint();

    /// <summary>Keeps the tint in step with the interactable state, which code may change at any time.</summary>
    public override void LateUpdate() => ApplyTint();

    /// <summary>When the button is deactivated: a held press is forgotten (its release will not reach it).</summary>
    public override void OnDisable()
    {
        held = false;
        ApplyTint();
    }

    public override void OnPointerDown(UiPointerEvent pointer)
    {
        if (!IsInteractable())
        {
            return;
        }

        held = true;
        ApplyTint();
        onPress();
    }

    public override void OnPointerUp(UiPointerEvent pointer)
    {
        if (!held)
        {
            return;
        }

        held = false;
        ApplyTint();
        onRelease();
    }

    public override void OnPointerClick(UiPointerEvent pointer) => Submit();

    /// <summary>A key press on the button: a click, when it is interactable.</summary>
    public override void Submit()
    {
        if (IsInteractable())
        {
            onClick();
        }
    }

    private void ApplyTint()
    {
        // The graphic may be added after the button when a scene is built in code.
        targetGraphic ??= GetComponent<Graphic>();
        if (targetGraphic != null)
        {
            targetGraphic.tint = !IsInteractable() ? disabledColor : held ? pressedColor : normalColor;
        }
    }
}
