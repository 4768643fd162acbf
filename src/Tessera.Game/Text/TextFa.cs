using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// Shows the texts of the <see cref="TextHelper"/> beside it with Persian digits, whatever the
/// configured language: it is placed on the texts that are to show them. It converts on every write
/// through the helper, with <see cref="TextHelper.SetTextWithoutCallback"/> so no listener runs again.
/// </summary>
public sealed class TextFa : Component
{
    private TextHelper? text;

    /// <summary>Before the first frame: joins the helper's listeners and converts what it displays now.</summary>
    /// <exception cref="InvalidOperationException">The node has no <see cref="TextHelper"/>.</exception>
    public override void Start()
    {
        text = GetComponent<TextHelper>() ?? throw new InvalidOperationException($"The Persian digits on '{node.path}' have no text helper beside them.");
        text.onTextChanged.Add(Convert);
        Convert(text.text);
    }

    private void Convert(string txt) => text!.SetTextWithoutCallback(txt.FaNum());
}
