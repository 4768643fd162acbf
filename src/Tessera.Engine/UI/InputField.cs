using Tessera.Engine.Input;

namespace Tessera.Engine.UI;

/// <summary>
/// A one-line text entry. A click on it (on a graphic of its node, such as its background) focuses it; while focused, the characters typed in each
/// frame (the host's <see cref="InputState.inputString"/>) are appended in its Update, Backspace
/// removes the last character, and Enter or a press anywhere else ends the edit. The text is shown
/// through <see cref="textComponent"/>, a label (the first one among the field's children when left
/// unset). Changes raise <see cref="onValueChanged"/>; <see cref="SetTextWithoutNotify"/> does not.
/// </summary>
public sealed class InputField : Selectable
{
    /// <summary>Raised with the new text whenever it changes through the setter or typing.</summary>
    public Action<string> onValueChanged = static _ => { };

    /// <summary>Raised with the text when an edit ends (Enter, or a press elsewhere while focused).</summary>
    public Action<string> onEndEdit = static _ => { };

    private Label? label;
    private string current = string.Empty;
    private int pressFrame = -1;

    /// <summary>The label that shows the text.</summary>
    public Label? textComponent
    {
        get => label;
        set
        {
            label = value;
            ShowText();
        }
    }

    /// <summary>Whether typing goes into this field.</summary>
    public bool isFocused { get; private set; }

    /// <summary>The text; setting a different one shows it and raises <see cref="onValueChanged"/>.</summary>
    public string text
    {
        get => current;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the text (and shows it) without raising <see cref="onValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => Set(value, notify: false);

    /// <summary>Takes the typing focus, as a click does (when interactable).</summary>
    public void ActivateInputField()
    {
        if (IsInteractable())
        {
            isFocused = true;
        }
    }

    /// <summary>Ends the edit: the focus goes and <see cref="onEndEdit"/> is raised with the text.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused)
        {
            return;
        }

        isFocused = false;
        onEndEdit(current);
    }

    /// <summary>When the field wakes: its label (found among its children if unset) shows the text.</summary>
    public override void Awake()
    {
        label ??= GetComponentInChildren<Label>(includeInactive: true);
        ShowText();
    }

    /// <summary>Each frame while focused: applies the frame's typing and keys.</summary>
    public override void Update()
    {
        if (!isFocused)
        {
            return;
        }

        var input = host.Input;
        if (input.GetMouseButtonDown(0) && pressFrame != Time.frameCount)
        {
            DeactivateInputField();
            return;
        }

        string edited = Append(current, input.inputString);
        if (input.GetKeyDown(Key.Backspace))
        {
            edited = RemoveLast(edited);
        }

        Set(edited, notify: true);
        if (input.GetKeyDown(Key.Enter))
        {
            DeactivateInputField();
        }
    }

    /// <summary>When the field is deactivated: an edit in progress ends.</summary>
    public override void OnDisable() => DeactivateInputField();

    public override void OnPointerDown(UiPointerEvent pointer) => pressFrame = Time.frameCount;

    public override void OnPointerClick(UiPointerEvent pointer) => ActivateInputField();

    private static string Append(string text, string typed)
    {
        if (typed.Length == 0)
        {
            return text;
        }

        var builder = new System.Text.StringBuilder(text);
        foreach (char c in typed)
        {
            // Hosts pass Backspace and Enter as keys; any control character that still arrives is not text.
            if (!char.IsControl(c))
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    /// <summary>The text without its last character; a character outside the basic plane goes whole.</summary>
    private static string RemoveLast(string text)
    {
        if (text.Length == 0)
        {
            return text;
        }

        int cut = text.Length - 1;
        if (cut > 0 && char.IsLowSurrogate(text[cut]) && char.IsHighSurrogate(text[cut - 1]))
        {
            cut--;
        }

        return text[..cut];
    }

    private void Set(string value, bool notify)
    {
        ArgumentNullException.ThrowIfNull(value);
        bool changed = value != current;
        current = value;
        ShowText();
        if (notify && changed)
        {
            onValueChanged(value);
        }
    }

    private void ShowText()
    {
        if (label != null)
        {
            label.text = current;
        }
    }
}
