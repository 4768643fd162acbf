using Tessera.Engine.Core;

namespace Tessera.Engine.UI;

/// <summary>An on/off switch. Changing <see cref="isOn"/> raises <see cref="onValueChanged"/>; the store-driven set-up uses <see cref="SetIsOnWithoutNotify"/>.</summary>
public sealed class Toggle : Component
{
    private bool on = true;

    /// <summary>Raised with the new state whenever <see cref="isOn"/> changes through the setter or a click.</summary>
    public Action<bool> onValueChanged = static _ => { };

    /// <summary>Whether the control ignores clicks.</summary>
    public bool interactable = true;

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
            onValueChanged(value);
        }
    }

    /// <summary>Sets the state without raising <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => on = value;

    /// <summary>What a click does: flips the state (when interactable and active).</summary>
    public void Click()
    {
        if (interactable && isActiveAndEnabled)
        {
            isOn = !isOn;
        }
    }
}
