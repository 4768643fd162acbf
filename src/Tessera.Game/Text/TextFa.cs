using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// Shows the texts of the <see cref="TextHelper"/> beside it with Persian digits, whatever the
/// configured language: it is placed on the texts that are to show them. It converts on every write
/// through the helper, with <see cref="TextHelper.SetTextWithoutCallback"/> so no listener runs again.
/// </summary>
public sealed class TextFa : Component
{
    // A copy joins its own helper, so the reference is not copied along.
    [NonSerialized]
    private TextHelper? text;

    /// <summary>
    /// When created: joins the helper's listeners at once, so a write made before the first frame
    /// (a score popup set up in the frame it appears) already shows Persian digits.
    /// </summary>
    public override void Awake() => Join();

    /// <summary>Before the first frame: joins the helper's listeners if not yet done and converts what it displays now.</summary>
    /// <exception cref="InvalidOperationException">The node has no <see cref="TextHelper"/>.</exception>
    public override void Start()
    {
        Join();
        if (text == null)
        {
            throw new InvalidOperationException($"The Persian digits on '{node.path}' have no text helper beside them.");
        }

        Convert(text.text);
    }

    private void Join()
    {
        if (text == null && GetComponent<TextHelper>() is { } helper)
        {
            text = helper;
            text.onTextChanged.Add(Convert);
        }
    }

    private void Convert(string txt) => text!.SetTextWithoutCallback(txt.FaNum());
}
