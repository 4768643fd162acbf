using Tessera.Engine.Rendering;

namespace Tessera.Engine.Text;

/// <summary>
/// Where one rasterised glyph lies in the atlas: <paramref name="texture"/> (null for a glyph with
/// no ink, such as a space) and its rectangle <paramref name="source"/> in texels, rows counted from
/// the bottom. <paramref name="left"/> and <paramref name="top"/> place the bitmap's top-left corner
/// from the pen on the baseline, in pixels at <paramref name="pixelSize"/> (top upward).
/// </summary>
public readonly record struct AtlasGlyph(Texture? texture, RectF source, int left, int top, int pixelSize);
