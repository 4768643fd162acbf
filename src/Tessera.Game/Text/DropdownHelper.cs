using System.Collections;
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>
/// Lazy access to the <see cref="Dropdown"/> on its node (looked up again after the cached one was
/// destroyed), and filling it from any sequence of values. Without a dropdown, reads give 0 and
/// writes go nowhere.
/// </summary>
public sealed class DropdownHelper : Component
{
    private Dropdown? _dropdown;

    /// <summary>The dropdown on the node; looked up while the cache is empty or destroyed.</summary>
    public Dropdown? dropdown
    {
        get
        {
            if (_dropdown == null || _dropdown.IsDestroyed)
            {
                _dropdown = GetComponent<Dropdown>();
            }

            return _dropdown;
        }
    }

    /// <summary>The selected index; writing selects it with the dropdown's own change notification.</summary>
    public int value
    {
        get => dropdown?.value ?? 0;
        set
        {
            if (dropdown is { } d)
            {
                d.value = value;
            }
        }
    }

    /// <summary>Selects <paramref name="index"/> without notification.</summary>
    public void SetValueWithoutNotify(int index) => dropdown?.SetValueWithoutNotify(index);

    /// <summary>
    /// Replaces the options by one per element of <paramref name="txt"/>, in its order, each showing the
    /// element's text form; the selected index is kept (within the new options). Sends no change notification.
    /// </summary>
    public void Setup(IEnumerable txt)
    {
        ArgumentNullException.ThrowIfNull(txt);
        if (dropdown is not { } d)
        {
            return;
        }

        int selected = d.value;
        d.SetValueWithoutNotify(0);
        d.ClearOptions();
        d.AddOptions([.. txt.ToStrings().Select(t => new OptionData(t))]);
        d.SetValueWithoutNotify(selected);
    }
}
