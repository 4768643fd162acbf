using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// Mirrors the texts set on <see cref="parent"/> into the <see cref="TextHelper"/> on its own node,
/// through that helper's <see cref="TextHelper.text"/>, so the own helper's listeners run in turn
/// (groups cascade down a tree). It mirrors the string as it was set on the parent, not as a digit
/// converter on the parent displays it. A group whose parent is its own helper does nothing, ever.
/// Links through two or more helpers must not form a cycle.
/// </summary>
public sealed class TextGroup : Component
{
    /// <summary>The helper whose texts are mirrored; set in the scene.</summary>
    public TextHelper? parent;

    private TextHelper? text;

    /// <summary>
    /// Before the first frame: joins the parent's listeners and copies what the parent displays now,
    /// so a group that starts after its parent's text was set still shows it.
    /// </summary>
    /// <exception cref="InvalidOperationException">No parent was set, or the group's node has no <see cref="TextHelper"/>.</exception>
    public override void Start()
    {
        var source = parent ?? throw new InvalidOperationException($"The text group on '{node.path}' has no parent helper to mirror.");
        text = GetComponent<TextHelper>() ?? throw new InvalidOperationException($"The text group on '{node.path}' has no text helper beside it.");
        source.onTextChanged.Add(Mirror);
        if (source != text)
        {
            text.text = source.text;
        }
    }

    private void Mirror(string txt)
    {
        if (parent == text || text == null || IsDestroyed || text.IsDestroyed)
        {
            return;
        }

        text.text = txt;
    }
}
