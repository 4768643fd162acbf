/*
 * Checks the glyphs TextShaper produces, before any positions on a line are worked out. Shape
 * returns a paragraph of direction runs whose glyphs carry an id, an advance and a cluster, the
 * index of the character they came from. Expected ids come from Nominal, the font's unshaped glyph
 * for a character, so a test can tell joined or mirrored forms from plain ones.
 */
using Tessera.Engine.Text;

namespace Tessera.Engine.Tests.Text;

public sealed class ShapingTests : IDisposable
{
    private readonly TextFonts fonts = new();

    public void Dispose() => fonts.Dispose();

    private TextShaper shaper => fonts.engine.shaper;

    private List<int> GlyphIds(string text) =>
        shaper.Shape(text).runs.SelectMany(r => r.glyphs).Select(g => g.glyphId).ToList();

    [Fact]
    public void PersianWord_TakesJoinedForms_AndLamAlefBecomesOneGlyph()
    {
        var word = shaper.Shape("سلام").runs.Single();
        var spaced = shaper.Shape("س ل ا م");
        int space = fonts.Nominal(' ');
        var isolated = spaced.runs.SelectMany(r => r.glyphs).Where(g => g.glyphId != space).Select(g => g.glyphId).ToList();

        // Spaces keep the four letters from joining, which gives their isolated forms. Joined, the
        // word has three glyphs: lam at index 1 and alef at index 2 merge into one glyph with
        // cluster 1.
        Assert.Equal(4, isolated.Count);
        Assert.Equal(3, word.glyphs.Count);
        int seen = word.glyphs.Single(g => g.cluster == 0).glyphId;
        int lamAlef = word.glyphs.Single(g => g.cluster == 1).glyphId;
        Assert.NotEqual(fonts.Nominal('س'), seen);
        Assert.DoesNotContain(seen, isolated);
        Assert.DoesNotContain(lamAlef, isolated);
    }

    [Theory]
    [InlineData("سلام")]
    [InlineData("بازی")]
    [InlineData("لا")]
    [InlineData("می‌خواهید")]
    [InlineData("امتیاز")]
    public void PersianWord_HasNoMoreGlyphsThanCharacters_AndNoMissingGlyph(string word)
    {
        var glyphs = shaper.Shape(word).runs.SelectMany(r => r.glyphs).ToList();

        Assert.InRange(glyphs.Count, 1, word.Length);
        // Glyph 0 is the one a font shows for characters it lacks. The word with a zero-width
        // non-joiner must not produce it either.
        Assert.DoesNotContain(glyphs, g => g.glyphId == 0);
    }

    [Fact]
    public void RightToLeftRun_ListsGlyphsInVisualOrder_LastCharacterFirst()
    {
        var glyphs = shaper.Shape("بازی").runs.Single().glyphs;

        // The clusters are compared with their own descending sort, so the test does not depend on
        // how many glyphs the font joins.
        Assert.Equal(glyphs.Select(g => g.cluster).OrderByDescending(c => c), glyphs.Select(g => g.cluster));
    }

    [Fact]
    public void LatinText_MapsCharactersOneToOne_InOrder()
    {
        Assert.Equal("Tessera".Select(fonts.Nominal), GlyphIds("Tessera"));
    }

    [Fact]
    public void PersianDigits_InsidePersianText_KeepTheirWrittenOrder()
    {
        var paragraph = shaper.Shape("سطح ۱۲");

        // Run 0 is the word with its trailing space, so the digits are run 1. They are listed left
        // to right although the paragraph is right-to-left.
        var digits = paragraph.runs[1];
        Assert.Equal(TextDirection.LeftToRight, digits.run.direction);
        Assert.Equal(new[] { fonts.Nominal('۱'), fonts.Nominal('۲') }, digits.glyphs.Select(g => g.glyphId));
    }

    [Fact]
    public void BracketsInARightToLeftRun_AreMirroredOnce()
    {
        // "(" opens to the right in Persian, so the glyph drawn for it is the font's ")".
        var run = shaper.Shape("(بازی)").runs.Single();

        // The first letter makes the base right-to-left, so brackets and word form one run.
        // Clusters 0 and 5 are the two ends of the six characters.
        Assert.Equal(fonts.Nominal(')'), run.glyphs.Single(g => g.cluster == 0).glyphId);
        Assert.Equal(fonts.Nominal('('), run.glyphs.Single(g => g.cluster == 5).glyphId);
    }

    [Fact]
    public void CharAdvances_AddUpToTheRunsAdvances()
    {
        var paragraph = shaper.Shape("سلام Tessera ۱۲");

        float glyphs = paragraph.runs.SelectMany(r => r.glyphs).Sum(g => g.advance);
        Assert.Equal(glyphs, paragraph.Width(0, paragraph.text.Length), 4);
        // Index 2 is the alef merged into the lam before it. It has no glyph of its own, so its
        // advance is zero and the sum counts the joined glyph once.
        Assert.Equal(0f, paragraph.CharAdvance(2));
    }

    [Fact]
    public void NotAFont_IsRefusedWithItsName()
    {
        var e = Assert.Throws<InvalidDataException>(() => new Font(new byte[64], "junk"));

        Assert.Contains("junk", e.Message);
    }
}
