using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Tessera.Engine.Text;

/// <summary>
/// Splits paragraphs into direction runs and shapes each run with HarfBuzz: Persian runs right to left
/// in the Arabic script with the Persian language (so letters take their joined forms and lam-alef
/// becomes one glyph), the others left to right. Each run uses the first font that has all its
/// characters. Shaped paragraphs are kept in a small most-recently-used cache, since the HUD asks for
/// the same few strings over and over. One shaper serves one thread.
/// </summary>
public sealed class TextShaper : IDisposable
{
    private static readonly Language Persian = new("fa");
    private static readonly Language English = new("en");

    // The direction step mirrors brackets itself, so HarfBuzz must not mirror them back.
    private static readonly UnicodeFunctions NoMirroring = CreateNoMirroring();

    private readonly IReadOnlyList<Font> fonts;
    private readonly Buffer buffer = new();
    private readonly LruCache<(string text, TextDirection? direction), ShapedParagraph> cache;

    /// <param name="fonts">The fonts in order of preference; the first also gives runs none of them covers.</param>
    /// <param name="cacheSize">How many shaped paragraphs to keep.</param>
    public TextShaper(IReadOnlyList<Font> fonts, int cacheSize = 64)
    {
        if (fonts.Count == 0)
        {
            throw new ArgumentException("Shaping needs at least one font.", nameof(fonts));
        }

        this.fonts = fonts;
        buffer.UnicodeFunctions = NoMirroring;
        cache = new LruCache<(string, TextDirection?), ShapedParagraph>(cacheSize);
    }

    /// <summary>The font that sets line metrics: the first one.</summary>
    public Font primaryFont => fonts[0];

    /// <summary>
    /// The paragraph <paramref name="paragraph"/> (no line breaks) shaped, in the base direction
    /// <paramref name="baseDirection"/> or, without one, that of its first letter.
    /// </summary>
    public ShapedParagraph Shape(string paragraph, TextDirection? baseDirection = null)
    {
        ArgumentNullException.ThrowIfNull(paragraph);
        if (cache.TryGet((paragraph, baseDirection), out var shaped))
        {
            return shaped;
        }

        var runs = BidiRuns.Split(paragraph, baseDirection);
        var shapedRuns = new ShapedRun[runs.Count];
        for (int i = 0; i < runs.Count; i++)
        {
            shapedRuns[i] = ShapeRun(runs[i]);
        }

        shaped = new ShapedParagraph(paragraph, baseDirection ?? BidiRuns.BaseDirection(paragraph), shapedRuns);
        cache.Add((paragraph, baseDirection), shaped);
        return shaped;
    }

    public void Dispose() => buffer.Dispose();

    private ShapedRun ShapeRun(BidiRun run)
    {
        var font = PickFont(run.text);
        buffer.ClearContents();
        bool rightToLeft = run.direction == TextDirection.RightToLeft;
        buffer.AddUtf16(run.text);
        buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.Script = rightToLeft ? Script.Arabic : Script.Latin;
        buffer.Language = rightToLeft ? Persian : English;
        font.shaper.Shape(buffer);

        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        float perUnit = 1f / font.unitsPerEm;
        var glyphs = new ShapedGlyph[infos.Length];
        for (int i = 0; i < infos.Length; i++)
        {
            glyphs[i] = new ShapedGlyph(
                font,
                (int)infos[i].Codepoint,
                run.start + (int)infos[i].Cluster,
                positions[i].XAdvance * perUnit,
                positions[i].XOffset * perUnit,
                positions[i].YOffset * perUnit);
        }

        return new ShapedRun(run, font, glyphs);
    }

    private Font PickFont(string text)
    {
        foreach (var font in fonts)
        {
            if (font.Covers(text))
            {
                return font;
            }
        }

        return fonts[0];
    }

    private static UnicodeFunctions CreateNoMirroring()
    {
        var functions = new UnicodeFunctions(UnicodeFunctions.Default);
        functions.SetMirroringDelegate(static (_, codepoint) => codepoint, null);
        functions.MakeImmutable();
        return functions;
    }
}
