namespace Tessera.Engine.UI;

/// <summary>
/// An on/off switch. Changing <see cref="isOn"/> raises <see cref="onValueChanged"/>; the store-driven
/// set-up uses <see cref="SetIsOnWithoutNotify"/>. A click on it (press and release over the toggle)
/// flips it. Its <see cref="graphic"/>, the check mark, is shown exactly while it is on.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool on = true;

    /// <summary>Raised with the new state whenever <see cref="isOn"/> changes through the setter or a click.</summary>
    public Action<bool> onValueChanged = static _ => { };

    private Graphic? checkmark;

    /// <summary>The check mark, enabled while the toggle is on.</summary>
    public Graphic? graphic
    {
        get => checkmark;
        set
        {
            checkmark = value;
            UpdateGraphic();
        }
    }

    /// <summary>The state; setting a new one shows or hides the check mark and raises <see cref="onValueChanged"/>.</summary>
    public bool isOn
    {
        get => on;
        set
        {
            if (on == value)
            {
                return;
            }

            on = value;
            UpdateGraphic();
            onValueChanged(value);
        }
    }

    /// <summary>Sets the state without raising <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        on = value;
        UpdateGraphic();
    }

    /// <summary>What a click does: flips the state (when interactable and active).</summary>
    public void Click()
    {
        if (IsInteractable())
        {
            isOn = !isOn;
        }
    }

    /// <summary>When the toggle wakes: the check mark shows the state.</summary>
    public override void Awake() => UpdateGraphic();

    public override void OnPointerClick(UiPointerEvent pointer) => Click();

    /// <summary>A key press on the toggle flips it, as a click does.</summary>
    public override void Submit() => Click();

    private void UpdateGraphic()
    {
        if (checkmark != null)
        {
            checkmark.enabled = on;
        }
    }
}
