using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>A laid-out text: its glyphs in drawing order and the size of the block they fill, in canvas units.</summary>
public sealed class TextLayout
{
    public TextLayout(IReadOnlyList<GlyphQuad> glyphs, Vector2 size)
    {
        this.glyphs = glyphs;
        this.size = size;
    }

    /// <summary>A layout with nothing to draw.</summary>
    public static TextLayout Empty { get; } = new([], Vector2.Zero);

    public IReadOnlyList<GlyphQuad> glyphs { get; }

    /// <summary>The width of the widest line and the height of all lines.</summary>
    public Vector2 size { get; }
}
