/*
 * Checks where TextLayoutEngine puts glyph quads: run order, wrapping, line breaks, alignment, and
 * the cost of repeated calls. Layout y is 0 at the top of the box and falls below it, so lower
 * lines have smaller y. Shaper and font measures are in units of the font size and are multiplied
 * by Size here. QuadsOf finds a word's quads by matching atlas images, and WidthOf measures text
 * through the shaper, so expectations follow the font instead of fixed numbers.
 */
using Tessera.Engine.Rendering;
using Tessera.Engine.Text;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.Text;

public sealed class TextLayoutTests : IDisposable
{
    private const float Size = 40f;

    private readonly TextFonts fonts = new();

    public void Dispose() => fonts.Dispose();

    private TextLayoutEngine engine => fonts.engine;

    private float lineHeight => fonts.regular.lineHeight * Size;

    /// <summary>The quads drawn for the glyphs that shaping <paramref name="word"/> alone gives.</summary>
    private List<RectF> QuadsOf(TextLayout layout, string word)
    {
        // Asking the atlas for the same font, glyph and pixel size returns the same page area the
        // layout used, so texture and source identify a glyph. Ink-free glyphs are dropped. The
        // match goes by image, not position: a letter that also occurs elsewhere in the text is
        // returned too, so test words should not share glyphs. A word shaped alone must also take
        // the same forms as it does inside the text.
        var sources = engine.shaper.Shape(word).runs.SelectMany(r => r.glyphs)
            .Select(g => engine.atlas.GetGlyph(g.font, g.glyphId, (int)Size))
            .Where(g => g.texture != null)
            .Select(g => (g.texture, g.source))
            .ToHashSet();
        return layout.glyphs.Where(q => sources.Contains((q.texture, q.source))).Select(q => q.destination).ToList();
    }

    private float WidthOf(string text) => engine.shaper.Shape(text).Width(0, text.Length) * Size;

    [Theory]
    [InlineData("بازی Tessera", false, true)]
    [InlineData("Tessera بازی", false, true)]
    [InlineData("Tessera بازی", true, false)]
    public void MixedLine_PlacesRunsInVisualOrder(string text, bool rightToLeft, bool latinOnTheLeft)
    {
        // Passing false leaves the base direction to the first letter, which is why "بازی Tessera"
        // puts Latin on the left without being told. Passing true forces right-to-left, and
        // "Tessera بازی" then has Latin on the right.
        var layout = engine.Layout(text, Size, 1000f, TextAlignment.UpperLeft, wrap: false, rightToLeft);

        var latin = QuadsOf(layout, "Tessera");
        var persian = QuadsOf(layout, "بازی");
        // Repeated letters share an atlas image but have a quad each, so the seven letters give
        // seven quads.
        Assert.Equal(7, latin.Count);
        Assert.NotEmpty(persian);
        if (latinOnTheLeft)
        {
            Assert.True(latin.Max(r => r.xMax) < persian.Min(r => r.x));
        }
        else
        {
            Assert.True(persian.Max(r => r.xMax) < latin.Min(r => r.x));
        }
    }

    [Fact]
    public void PersianWithDigits_PutsTheNumberLeftOfTheWord_DigitsLeftToRight()
    {
        var layout = engine.Layout("سطح ۱۲", Size, 1000f, TextAlignment.UpperLeft, wrap: false);

        var one = QuadsOf(layout, "۱").Single();
        var two = QuadsOf(layout, "۲").Single();
        var word = QuadsOf(layout, "سطح");
        // The number is written after the word, so in a right-to-left line it stands to its left,
        // while its own digits still run rightwards.
        Assert.True(one.x < two.x);
        Assert.True(two.xMax < word.Min(r => r.x));
    }

    [Fact]
    public void BracketedNumber_InPersian_ShowsOpeningBracketOnTheRight()
    {
        var layout = engine.Layout("[۱۲]", Size, 1000f, TextAlignment.UpperLeft, wrap: false, rightToLeft: true);

        // Visually "[۱۲]": the leftmost glyph is "[" (the mirrored closing bracket), the rightmost "]".
        var ordered = layout.glyphs.OrderBy(q => q.destination.x).ToList();
        // A bracket looked up alone has no letter around it and is treated as left-to-right, so
        // QuadsOf gives the font's unmirrored glyph, the shape the reader sees.
        Assert.Equal(4, ordered.Count);
        Assert.Equal(QuadsOf(layout, "[").Single(), ordered[0].destination);
        Assert.Equal(QuadsOf(layout, "]").Single(), ordered[3].destination);
    }

    [Theory]
    [InlineData(10000f, true, 1)]
    [InlineData(0f, true, 1)]
    [InlineData(-1f, true, 2)]
    [InlineData(1f, true, 3)]
    [InlineData(1f, false, 1)]
    public void Wrapping_BreaksAtTheLastSpaceThatFits(float width, bool wrap, int lines)
    {
        // 0 means the whole text's width, -1 just over that of its first two words, 1 a width nothing fits in.
        float maxWidth = width switch
        {
            0f => WidthOf("Hi Ok Tessera"),
            -1f => WidthOf("Hi Ok") + 0.01f,
            1f => 1f,
            _ => width,
        };

        var layout = engine.Layout("Hi Ok Tessera", Size, maxWidth, TextAlignment.UpperLeft, wrap);

        // At width 1 no word fits, yet words are not split: three words give three lines. Without
        // wrapping the same width gives one line.
        Assert.Equal(lines * lineHeight, layout.size.Y, 3);
        var last = QuadsOf(layout, "Tessera");
        var first = QuadsOf(layout, "Hi");
        // On separate lines "Tessera" lies wholly below "Hi" and starts back at the left, so both
        // conditions hold. On a single line both must be false.
        Assert.Equal(lines > 1, last.Max(r => r.yMax) < first.Min(r => r.y));
        Assert.Equal(lines > 1, last.Min(r => r.x) < first.Max(r => r.xMax));
    }

    [Fact]
    public void WrappedLine_MeasuresWithoutTheSpacesAtTheBreak()
    {
        // The box has room for the three spaces but not for "Ok", so the break falls after them.
        // The measured width must then be that of "Tessera Hi", the wider of the two lines.
        var layout = engine.Layout("Tessera Hi   Ok", Size, WidthOf("Tessera Hi   ") + 0.01f, TextAlignment.UpperLeft, wrap: true);

        Assert.Equal(2 * lineHeight, layout.size.Y, 3);
        Assert.Equal(WidthOf("Tessera Hi"), layout.size.X, 3);
    }

    [Fact]
    public void PersianParagraph_WrapsItsFirstWordOntoTheFirstLine_AtTheRight()
    {
        float box = WidthOf("سلام") + 0.01f;
        var layout = engine.Layout("سلام دنیا", Size, box, TextAlignment.UpperRight, wrap: true);

        var first = QuadsOf(layout, "سلام");
        var second = QuadsOf(layout, "دنیا");
        Assert.Equal(2 * lineHeight, layout.size.Y, 3);
        Assert.True(second.Max(r => r.yMax) < first.Min(r => r.y));
        // The first word must touch the right edge: it may overhang by 1 or, with Size 40, fall
        // short by up to 8.
        Assert.InRange(box - first.Max(r => r.xMax), -1f, Size * 0.2f);
    }

    [Fact]
    public void LineBreaks_StartNewLines_AndBlankLinesKeepTheirHeight()
    {
        var layout = engine.Layout("Hi\n\nTessera", Size, 1000f, TextAlignment.UpperLeft, wrap: false);

        Assert.Equal(3 * lineHeight, layout.size.Y, 3);
        // H and T are capitals of like height, so their top edges differ by the line distance. The
        // blank line between makes that two line heights, give or take 1.
        float drop = QuadsOf(layout, "Hi").Max(r => r.yMax) - QuadsOf(layout, "Tessera").Max(r => r.yMax);
        Assert.InRange(drop, (2 * lineHeight) - 1f, (2 * lineHeight) + 1f);
    }

    [Theory]
    [InlineData(TextAlignment.UpperCenter, 0.5f)]
    [InlineData(TextAlignment.MiddleRight, 1f)]
    [InlineData(TextAlignment.LowerLeft, 0f)]
    public void Alignment_ShiftsEachLineAcrossTheBox(TextAlignment alignment, float share)
    {
        const float box = 800f;
        var left = engine.Layout("Tessera ۱۲", Size, box, TextAlignment.UpperLeft, wrap: true);
        var aligned = engine.Layout("Tessera ۱۲", Size, box, alignment, wrap: true);

        float expected = (box - left.size.X) * share;
        Assert.Equal(left.glyphs.Count, aligned.glyphs.Count);
        for (int i = 0; i < left.glyphs.Count; i++)
        {
            Assert.Equal(left.glyphs[i].destination.x + expected, aligned.glyphs[i].destination.x, 3);
            // Upper, middle and lower alignments must all leave y unchanged: Layout applies only
            // the horizontal part, and vertical placement is up to its caller.
            Assert.Equal(left.glyphs[i].destination.y, aligned.glyphs[i].destination.y, 3);
        }
    }

    [Fact]
    public void FirstLine_HangsBelowTheBoxTop_WithinTheFontsAscent()
    {
        var layout = engine.Layout("Tessera", Size, 1000f, TextAlignment.UpperLeft, wrap: false);

        // The top edge of a glyph may not rise above the box, nor start further down than the
        // font's ascent. The next check keeps the bottom edge within one line height.
        Assert.All(layout.glyphs, q => Assert.InRange(q.destination.yMax, -fonts.regular.ascender * Size, 0f));
        Assert.All(layout.glyphs, q => Assert.InRange(q.destination.y, -lineHeight, 0f));
    }

    [Fact]
    public void SameText_LaidOutAgain_AllocatesNothing()
    {
        string[] hud = ["۱۲۳۴", "امتیاز ۵۶"];
        // These first calls do the work that may allocate, such as shaping and rasterising, so
        // that the measured rounds see only repeats.
        foreach (var text in hud)
        {
            engine.Layout(text, Size, 400f, TextAlignment.MiddleCenter, wrap: false, rightToLeft: true);
        }

        // The fewest bytes of three rounds: a one-off in a round (the runtime's own bookkeeping as it
        // recompiles the hot path, under a loaded machine) is not the layout's, while a layout that
        // allocates does so in every round (a thousand calls, at least 24 KB).
        long fewest = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++)
            {
                // Alternating between two texts means that remembering only the latest layout
                // would not be enough to pass.
                engine.Layout(hud[i % 2], Size, 400f, TextAlignment.MiddleCenter, wrap: false, rightToLeft: true);
            }

            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Spread over a thousand calls, 1024 bytes is about one byte a call, less than the
        // smallest object, so one allocation per call fails.
        Assert.InRange(fewest, 0, 1024);
    }

    [Fact]
    public void EmptyText_HasNothingToDraw()
    {
        // The shared empty instance itself is expected, so callers get a layout without glyphs and
        // not null.
        Assert.Same(TextLayout.Empty, engine.Layout(string.Empty, Size, 100f, TextAlignment.MiddleCenter, wrap: true));
    }
}
