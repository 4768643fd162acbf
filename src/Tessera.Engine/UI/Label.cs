using System.Globalization;
using System.Numerics;
using Tessera.Engine.Rendering;

namespace Tessera.Engine.UI;

/// <summary>
/// A text in the node's rectangle, laid out by the host's <see cref="ITextLayoutEngine"/> (nothing is
/// drawn while the host has none). Lines are aligned across the rectangle's width by the column of
/// <see cref="alignment"/> and the block placed in its height by the row. Labels let presses through
/// to what lies under them unless <see cref="Graphic.raycastTarget"/> is set.
/// </summary>
public sealed class Label : Graphic
{
    /// <summary>The text shown.</summary>
    public string text = string.Empty;

    /// <summary>The font size in canvas units.</summary>
    public float fontSize = 48f;

    /// <summary>The column lines align to and the row the block sits in.</summary>
    public TextAlignment alignment = TextAlignment.MiddleCenter;

    /// <summary>Whether long lines break to fit the rectangle's width.</summary>
    public bool wrap = true;

    /// <summary>Whether the paragraph's base direction is right to left (Persian texts).</summary>
    public bool rightToLeft;

    /// <summary>
    /// Characters the label is to show later, such as the digits of a score it counts up: laid out
    /// ahead with it (see <see cref="UiAhead"/>), so that their glyphs are ready before they first appear.
    /// </summary>
    public string aheadText = string.Empty;

    private LayoutKey cachedKey;
    private TextLayout? cached;

    public Label()
    {
        raycastTarget = false;
    }

    /// <summary>
    /// The text laid out for a rectangle <paramref name="rect"/> of the label's own space, or null when
    /// the host has no text pipeline; <paramref name="origin"/> is where the layout box's top-left
    /// corner goes in that space. The layout is kept until the text or a setting changes, so a
    /// label redrawn every frame asks the pipeline once.
    /// </summary>
    public TextLayout? GetLayout(RectF rect, out Vector2 origin)
    {
        origin = default;
        var engine = node.host is { } h ? UiServices.For(h).textLayout : null;
        if (engine == null)
        {
            return null;
        }

        var key = new LayoutKey(engine, text, fontSize, rect.width, alignment, wrap, rightToLeft);
        if (cached == null || !key.Equals(cachedKey))
        {
            cached = string.IsNullOrEmpty(text)
                ? TextLayout.Empty
                : engine.Layout(text, fontSize, rect.width, alignment, wrap, rightToLeft);
            cachedKey = key;
        }

        float free = rect.height - cached.size.Y;
        origin = new Vector2(rect.x, rect.yMax - (free * alignment.Vertical()));
        return cached;
    }

    /// <summary>Lays <see cref="aheadText"/> out at the label's size and direction, putting its glyphs on the atlas; the label's own layout is left as it is.</summary>
    public void LayOutAhead()
    {
        for (int at = 0; at < aheadText.Length;)
        {
            at = LayOutAheadAt(at);
        }
    }

    /// <summary>
    /// Lays out the character of <see cref="aheadText"/> that begins at <paramref name="index"/>, as
    /// <see cref="LayOutAhead"/> does the whole, and returns where the next one begins: a large
    /// glyph takes a while to rasterise, so work spread over frames takes them one at a time.
    /// </summary>
    public int LayOutAheadAt(int index)
    {
        if (index < 0 || index >= aheadText.Length)
        {
            return aheadText.Length;
        }

        int length = StringInfo.GetNextTextElementLength(aheadText, index);
        if (node.host is { } h && UiServices.For(h).textLayout is { } engine)
        {
            engine.Layout(aheadText.Substring(index, length), fontSize, 0f, alignment, wrap: false, rightToLeft);
        }

        return index + length;
    }

    private readonly record struct LayoutKey(
        ITextLayoutEngine? engine, string? text, float fontSize, float width, TextAlignment alignment, bool wrap, bool rightToLeft);
}
