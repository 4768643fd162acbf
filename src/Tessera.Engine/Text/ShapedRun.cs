namespace Tessera.Engine.Text;

/// <summary>
/// One direction run after shaping: its characters' range in the paragraph and its glyphs in visual
/// order (left to right as drawn, so a right-to-left run lists its last character first).
/// </summary>
public sealed class ShapedRun
{
    public ShapedRun(BidiRun run, Font font, ShapedGlyph[] glyphs)
    {
        this.run = run;
        this.font = font;
        this.glyphs = glyphs;
    }

    public BidiRun run { get; }

    /// <summary>The font the run was shaped with: the first of the pipeline's fonts that has all its characters.</summary>
    public Font font { get; }

    public IReadOnlyList<ShapedGlyph> glyphs { get; }
}
