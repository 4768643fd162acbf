namespace Tessera.Engine.Text;

/// <summary>
/// One glyph of shaped text: which glyph of <paramref name="font"/>, the first character of the
/// paragraph it stands for (<paramref name="cluster"/>), and how far it moves the pen and where it sits
/// off the pen, all in ems (<paramref name="yOffset"/> upward).
/// </summary>
public readonly record struct ShapedGlyph(Font font, int glyphId, int cluster, float advance, float xOffset, float yOffset);
