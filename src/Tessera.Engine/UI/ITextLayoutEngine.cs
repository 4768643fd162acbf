namespace Tessera.Engine.UI;

/// <summary>
/// Turns strings into positioned glyphs; the host's text pipeline provides it through
/// <see cref="UiServices.textLayout"/>, and labels draw nothing without one.
/// </summary>
public interface ITextLayoutEngine
{
    /// <summary>
    /// Lays <paramref name="text"/> out in lines no wider than <paramref name="maxWidth"/> when
    /// <paramref name="wrap"/> is set (else on its own line breaks only), each line placed across a box
    /// of that width by <paramref name="alignment"/>'s column. Glyph destinations are relative to the
    /// box's top-left corner (see <see cref="GlyphQuad"/>); the label places the block vertically.
    /// </summary>
    TextLayout Layout(string text, float fontSize, float maxWidth, TextAlignment alignment, bool wrap);

    /// <summary>
    /// The same for a paragraph whose base direction is right to left when <paramref name="rightToLeft"/>
    /// is set (a Persian label whose first word is Latin still reads from the right). Pipelines
    /// without a paragraph direction of their own take the plain layout.
    /// </summary>
    TextLayout Layout(string text, float fontSize, float maxWidth, TextAlignment alignment, bool wrap, bool rightToLeft) =>
        Layout(text, fontSize, maxWidth, alignment, wrap);
}
