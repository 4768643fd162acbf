using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>
/// The way every run-time text of the game is written: it sits beside a <see cref="Label"/>, finds it
/// on first use (which may come from another component's start-up before this one's), and after
/// each write through <see cref="text"/> calls the <see cref="onTextChanged"/> listeners in the order
/// they were added, each with the string as it was set. There is no comparison with the previous
/// text: writing the same string again writes and notifies again. On a node without a label the
/// writes go nowhere, reads are empty, and the listeners still run.
/// </summary>
public sealed class TextHelper : Component
{
    /// <summary>The listener every helper starts with; it does nothing.</summary>
    private static readonly Action<string> Nothing = static _ => { };

    /// <summary>
    /// Called, in order, after each write through <see cref="text"/> with the string just set.
    /// Starts with one shared listener that does nothing; others are appended and never removed.
    /// A clone starts with its own list: listeners of the template act on the template's objects.
    /// </summary>
    [NonSerialized]
    public readonly List<Action<string>> onTextChanged = [Nothing];

    private Label? _tmpText;

    /// <summary>The label beside the helper, looked up while not found yet.</summary>
    public Label? tmpText => _tmpText ?? Load();

    /// <summary>
    /// Reading gives what the label shows now (a listener such as <see cref="TextFa"/> may already have
    /// rewritten it); writing shows the string, then notifies the listeners with it.
    /// </summary>
    public string text
    {
        get => tmpText?.text ?? string.Empty;
        set => SetText(value);
    }

    /// <summary>Looks the label up on the helper's own node, keeps the result (also when none is there) and returns it.</summary>
    public Label? Load()
    {
        _tmpText = GetComponent<Label>();
        return _tmpText;
    }

    /// <summary>Shows <paramref name="value"/> without calling any listener.</summary>
    public void SetTextWithoutCallback(string value)
    {
        if (tmpText is { } label)
        {
            label.text = value;
        }
    }

    private void SetText(string value)
    {
        SetTextWithoutCallback(value);

        // A listener that joins during the call hears from the next write on.
        int count = onTextChanged.Count;
        for (int i = 0; i < count; i++)
        {
            onTextChanged[i](value);
        }
    }
}
