namespace Tessera.Engine.Text;

/// <summary>
/// A paragraph (text without line breaks) split into direction runs and shaped, independent of size:
/// lines are cut from it and laid out at any size. <see cref="CharAdvance"/> gives each character's
/// share of the width, which is what line breaking measures.
/// </summary>
public sealed class ShapedParagraph
{
    private readonly float[] charAdvances;

    public ShapedParagraph(string text, TextDirection direction, IReadOnlyList<ShapedRun> runs)
    {
        this.text = text;
        this.direction = direction;
        this.runs = runs;
        charAdvances = new float[text.Length];
        foreach (var run in runs)
        {
            foreach (var glyph in run.glyphs)
            {
                charAdvances[glyph.cluster] += glyph.advance;
            }
        }
    }

    public string text { get; }

    /// <summary>The paragraph's base direction, which orders its runs.</summary>
    public TextDirection direction { get; }

    /// <summary>The runs in logical order.</summary>
    public IReadOnlyList<ShapedRun> runs { get; }

    /// <summary>
    /// The advance, in ems, of the glyphs that the character at <paramref name="index"/> begins; a
    /// character joined into a ligature with the one before it has none of its own.
    /// </summary>
    public float CharAdvance(int index) => charAdvances[index];

    /// <summary>The width, in ems, of characters <paramref name="start"/> to <paramref name="end"/> (exclusive).</summary>
    public float Width(int start, int end)
    {
        float width = 0f;
        for (int i = start; i < end; i++)
        {
            width += charAdvances[i];
        }

        return width;
    }
}
