using System.Numerics;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;

namespace Tessera.Engine.Text;

/// <summary>
/// The text pipeline labels lay out through: each paragraph is shaped by <see cref="TextShaper"/>,
/// broken into lines at spaces, and each line's runs placed in visual order (a right-to-left paragraph
/// puts its first run at the right) and aligned across the box. Glyphs come from the shared
/// <see cref="GlyphAtlas"/>, rasterised at the font size rounded to whole pixels. Finished layouts
/// are kept in a small most-recently-used cache, so a HUD that flips between a few texts lays each out
/// once. One engine serves one host's thread.
/// </summary>
public sealed class TextLayoutEngine : ITextLayoutEngine, IDisposable
{
    private readonly LruCache<LayoutKey, TextLayout> layouts;
    private readonly List<GlyphQuad> quads = [];

    /// <param name="fonts">The fonts in order of preference; the first sets the line metrics.</param>
    /// <param name="atlas">The atlas to rasterise into; a new one of 1024-texel pages without it.</param>
    /// <param name="cacheSize">How many shaped paragraphs and how many finished layouts to keep.</param>
    public TextLayoutEngine(IReadOnlyList<Font> fonts, GlyphAtlas? atlas = null, int cacheSize = 64)
    {
        shaper = new TextShaper(fonts, cacheSize);
        this.atlas = atlas ?? new GlyphAtlas();
        layouts = new LruCache<LayoutKey, TextLayout>(cacheSize);
    }

    public TextShaper shaper { get; }

    public GlyphAtlas atlas { get; }

    /// <summary>Lays the text out with each paragraph in the direction of its first letter.</summary>
    public TextLayout Layout(string text, float fontSize, float maxWidth, TextAlignment alignment, bool wrap) =>
        Layout(text, fontSize, maxWidth, alignment, wrap, null);

    /// <summary>
    /// Lays the text out right to left when <paramref name="rightToLeft"/> is set; otherwise each
    /// paragraph takes the direction of its first letter.
    /// </summary>
    public TextLayout Layout(string text, float fontSize, float maxWidth, TextAlignment alignment, bool wrap, bool rightToLeft) =>
        Layout(text, fontSize, maxWidth, alignment, wrap, rightToLeft ? TextDirection.RightToLeft : null);

    /// <summary>
    /// Lays <paramref name="text"/> out at <paramref name="fontSize"/> units per em. Lines break at
    /// '\n', and at spaces where a line would pass <paramref name="maxWidth"/> when
    /// <paramref name="wrap"/> is set (a word longer than that stands alone on its line). Lines align
    /// across a box <paramref name="maxWidth"/> wide, or as wide as the widest line when that is not a
    /// positive width. Destinations are relative to the box's top-left corner, y upward.
    /// </summary>
    public TextLayout Layout(string text, float fontSize, float maxWidth, TextAlignment alignment, bool wrap, TextDirection? baseDirection)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || !(fontSize > 0f))
        {
            return TextLayout.Empty;
        }

        var key = new LayoutKey(text, fontSize, maxWidth, alignment, wrap, baseDirection);
        if (layouts.TryGet(key, out var layout))
        {
            return layout;
        }

        layout = Build(text, fontSize, maxWidth, alignment, wrap, baseDirection);
        layouts.Add(key, layout);
        return layout;
    }

    public void Dispose() => shaper.Dispose();

    private TextLayout Build(string text, float fontSize, float maxWidth, TextAlignment alignment, bool wrap, TextDirection? baseDirection)
    {
        var metrics = shaper.primaryFont;
        float lineHeight = metrics.lineHeight * fontSize;
        bool boxed = float.IsFinite(maxWidth) && maxWidth > 0f;
        float wrapWidth = wrap && boxed ? maxWidth / fontSize : float.PositiveInfinity;

        var lines = new List<Line>();
        foreach (var paragraph in Paragraphs(text))
        {
            BreakLines(shaper.Shape(paragraph, baseDirection), wrapWidth, lines);
        }

        float widest = 0f;
        foreach (var line in lines)
        {
            widest = MathF.Max(widest, line.width * fontSize);
        }

        float boxWidth = boxed ? maxWidth : widest;
        int pixelSize = Math.Max(1, (int)MathF.Round(fontSize));
        quads.Clear();
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float baseline = -(metrics.ascender * fontSize) - (i * lineHeight);
            float x = (boxWidth - (line.width * fontSize)) * alignment.Horizontal();
            PlaceLine(line, fontSize, pixelSize, x, baseline);
        }

        return new TextLayout(quads.ToArray(), new Vector2(widest, lines.Count * lineHeight));
    }

    private static IEnumerable<string> Paragraphs(string text)
    {
        if (!text.Contains('\n'))
        {
            yield return text;
            yield break;
        }

        foreach (var paragraph in text.Split('\n'))
        {
            yield return paragraph.TrimEnd('\r');
        }
    }

    /// <summary>
    /// Cuts <paramref name="paragraph"/> into lines no wider than <paramref name="wrapWidth"/> ems,
    /// breaking after the last space that fits. The spaces at a break belong to neither line.
    /// </summary>
    private static void BreakLines(ShapedParagraph paragraph, float wrapWidth, List<Line> lines)
    {
        string s = paragraph.text;
        int start = 0;
        while (true)
        {
            int end = s.Length;
            if (!float.IsPositiveInfinity(wrapWidth))
            {
                float width = 0f;
                int lastSpace = -1;
                for (int j = start; j < s.Length; j++)
                {
                    if (s[j] == ' ')
                    {
                        lastSpace = j;
                    }
                    else if (width + paragraph.CharAdvance(j) > wrapWidth && lastSpace > start)
                    {
                        end = lastSpace;
                        break;
                    }

                    width += paragraph.CharAdvance(j);
                }
            }

            int visibleEnd = end;
            while (visibleEnd > start && s[visibleEnd - 1] == ' ')
            {
                visibleEnd--;
            }

            lines.Add(new Line(paragraph, start, visibleEnd, paragraph.Width(start, visibleEnd)));
            if (end == s.Length)
            {
                return;
            }

            start = end;
            while (start < s.Length && s[start] == ' ')
            {
                start++;
            }

            if (start == s.Length)
            {
                return;
            }
        }
    }

    /// <summary>Places one line's glyphs from <paramref name="x"/>: runs left to right in a left-to-right paragraph, right to left in the other.</summary>
    private void PlaceLine(Line line, float fontSize, int pixelSize, float x, float baseline)
    {
        var runs = line.paragraph.runs;
        bool reversed = line.paragraph.direction == TextDirection.RightToLeft;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[reversed ? runs.Count - 1 - r : r];
            if (run.run.end <= line.start || run.run.start >= line.end)
            {
                continue;
            }

            foreach (var glyph in run.glyphs)
            {
                if (glyph.cluster < line.start || glyph.cluster >= line.end)
                {
                    continue;
                }

                var image = atlas.GetGlyph(glyph.font, glyph.glyphId, pixelSize);
                if (image.texture != null)
                {
                    float k = fontSize / image.pixelSize;
                    float left = x + (glyph.xOffset * fontSize) + (image.left * k);
                    float top = baseline + (glyph.yOffset * fontSize) + (image.top * k);
                    var destination = new RectF(left, top - (image.source.height * k), image.source.width * k, image.source.height * k);
                    quads.Add(new GlyphQuad(image.texture, image.source, destination));
                }

                x += glyph.advance * fontSize;
            }
        }
    }

    private readonly record struct Line(ShapedParagraph paragraph, int start, int end, float width);

    private readonly record struct LayoutKey(string text, float fontSize, float maxWidth, TextAlignment alignment, bool wrap, TextDirection? direction);
}
