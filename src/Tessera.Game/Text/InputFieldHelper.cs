using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>
/// Lazy access to the <see cref="InputField"/> on its node, found on first use and kept. Without a
/// field, reads are empty and writes go nowhere.
/// </summary>
public sealed class InputFieldHelper : Component
{
    /// <summary>The field; may be set in the scene, else looked up on the node while empty.</summary>
    public InputField? _inputField;

    /// <summary>The cached field, looked up first while the cache is empty.</summary>
    public InputField? inputField => _inputField ?? Load();

    /// <summary>The field's text; writing lets the field notify its own value-change listeners.</summary>
    public string text
    {
        get => inputField?.text ?? string.Empty;
        set
        {
            if (inputField is { } input)
            {
                input.text = value;
            }
        }
    }

    /// <summary>Looks the field up on the helper's node, keeps it and returns it.</summary>
    public InputField? Load()
    {
        _inputField = GetComponent<InputField>();
        return _inputField;
    }

    /// <summary>Sets the field's text without notifying its listeners.</summary>
    public void SetTextWithoutNotify(string value) => inputField?.SetTextWithoutNotify(value);
}
