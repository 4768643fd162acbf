using Tessera.Engine.Rendering;

namespace Tessera.Engine.UI;

/// <summary>
/// One drawn glyph: <paramref name="source"/> is its rectangle in <paramref name="texture"/> in texels
/// (rows counted from the bottom, as textures are); <paramref name="destination"/> is where it shows,
/// in canvas units relative to the top-left corner of the layout box, y growing upward (so the
/// glyphs of the first line lie below 0).
/// </summary>
public readonly record struct GlyphQuad(Texture texture, RectF source, RectF destination);
