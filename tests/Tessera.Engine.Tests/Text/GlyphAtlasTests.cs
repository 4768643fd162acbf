/*
 * Exercises GlyphAtlas, which rasterises glyphs into shared texture pages and remembers them by
 * font, glyph and pixel size. The tests read the pages' raw bytes through Alpha and Ink to see
 * what was really drawn, rather than relying on the returned rectangles alone. Small 64-pixel
 * pages make an alphabet overflow, which brings out paging and the page made ahead. The test
 * runner builds a new instance for each test, so fonts are not shared between them.
 */
using Tessera.Engine.Rendering;
using Tessera.Engine.Text;

namespace Tessera.Engine.Tests.Text;

public sealed class GlyphAtlasTests : IDisposable
{
    private readonly TextFonts fonts = new();

    public void Dispose() => fonts.Dispose();

    /// <summary>
    /// Pixels are four bytes each, row after row, with alpha last. On a page 64 wide, x = 2 and y =
    /// 1 give (64 + 2) * 4 + 3 = 267.
    /// </summary>
    private static int Alpha(Texture page, int x, int y) => page.rawPixels[(((y * page.width) + x) * 4) + 3];

    [Fact]
    public void SameGlyph_IsRasterisedOnce_PerFontAndPixelSize()
    {
        var atlas = new GlyphAtlas(256);
        int t = fonts.Nominal('T');

        var first = atlas.GetGlyph(fonts.regular, t, 32);
        var again = atlas.GetGlyph(fonts.regular, t, 32);
        Assert.Equal(first, again);
        // The second request was a cache hit. The larger size and the bold font below are new
        // keys, which brings the count to 3.
        Assert.Equal(1, atlas.rasterisedCount);

        var larger = atlas.GetGlyph(fonts.regular, t, 48);
        var bold = atlas.GetGlyph(fonts.library.bold, t, 32);
        Assert.Equal(3, atlas.rasterisedCount);
        Assert.True(larger.source.height > first.source.height);
        Assert.NotEqual(first.source, bold.source);
    }

    [Fact]
    public void Space_HasNoInk_AndTakesNoRoom()
    {
        var atlas = new GlyphAtlas(256);

        var space = atlas.GetGlyph(fonts.regular, fonts.Nominal(' '), 32);

        // A glyph without ink has a null texture, so users of the atlas must check for it. Pages
        // are made only when something needs room.
        Assert.Null(space.texture);
        Assert.Empty(atlas.pages);
    }

    [Fact]
    public void Glyph_IsWhite_WithCoverageInAlpha_TopRowUppermost()
    {
        var atlas = new GlyphAtlas(256);

        // "T" has its bar at the top: the texture's upper rows hold more ink than its lower ones.
        var glyph = atlas.GetGlyph(fonts.regular, fonts.Nominal('T'), 48);
        var page = glyph.texture!;
        var r = glyph.source;
        int InkInRow(int y) => Enumerable.Range((int)r.x, (int)r.width).Sum(x => Alpha(page, x, y));

        // Rows count upwards, so yMax - 2 lies just inside the top edge, in the bar, and y + 1
        // just inside the bottom, in the stem.
        Assert.True(InkInRow((int)r.yMax - 2) > 3 * InkInRow((int)r.y + 1));
        // Index modulo 4 equal to 3 is alpha; the other bytes must be 255 across the whole page,
        // blank areas included.
        Assert.True(page.rawPixels.Where((_, i) => i % 4 != 3).All(b => b == 255));
        Assert.InRange(glyph.top, (int)r.height - 1, (int)r.height + 1);
    }

    [Fact]
    public void FullPage_StartsANewOne_AndEarlierGlyphsStayIntact()
    {
        var atlas = new GlyphAtlas(64);
        var placed = new List<AtlasGlyph>();
        var snapshots = new List<int[]>();
        foreach (char c in "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789")
        {
            var glyph = atlas.GetGlyph(fonts.regular, fonts.Nominal(c), 20);
            placed.Add(glyph);
            // The ink is copied as soon as the glyph is placed and compared after the last one, so
            // a later glyph drawn over it would show.
            snapshots.Add(Ink(glyph));
        }

        Assert.True(atlas.pages.Count > 1);
        for (int i = 0; i < placed.Count; i++)
        {
            var a = placed[i];
            Assert.InRange(a.source.x, 0, 64 - a.source.width);
            Assert.InRange(a.source.y, 0, 64 - a.source.height);
            Assert.Equal(snapshots[i], Ink(a));
            for (int j = i + 1; j < placed.Count; j++)
            {
                var b = placed[j];
                // Rectangles that merely touch do not count as overlapping, and glyphs on
                // different pages cannot overlap.
                bool overlap = a.texture == b.texture && a.source.x < b.source.xMax && b.source.x < a.source.xMax
                    && a.source.y < b.source.yMax && b.source.y < a.source.yMax;
                Assert.False(overlap, $"glyphs {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void NextPage_IsMadeOnceThreeQuartersAreFull_AndTakesTheFirstGlyphThatDoesNotFit()
    {
        var atlas = new GlyphAtlas(64);
        Texture? madeAhead = null;
        foreach (char c in "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789")
        {
            int pagesBefore = atlas.pages.Count;
            var glyph = atlas.GetGlyph(fonts.regular, fonts.Nominal(c), 20);
            // The very first page is left out, because no page could have been made ahead of it.
            if (atlas.pages.Count > pagesBefore && pagesBefore > 0)
            {
                // The glyph that opened the page went onto the one made ahead, blank until then.
                Assert.NotNull(madeAhead);
                Assert.Same(madeAhead, glyph.texture);
                Assert.Same(madeAhead, atlas.pages[^1]);
                madeAhead = null;
            }

            Assert.DoesNotContain(atlas.nextPage, atlas.pages);
            if (atlas.nextPage != null)
            {
                // The first sighting is kept until that page is opened, so replacing the spare
                // page in between fails the next check.
                madeAhead ??= atlas.nextPage;
                Assert.Same(madeAhead, atlas.nextPage);
                Assert.All(Enumerable.Range(0, 64 * 64), i => Assert.Equal(0, madeAhead.rawPixels[(i * 4) + 3]));
            }
        }

        // With fewer pages the handover above might have run only once or not at all.
        Assert.True(atlas.pages.Count > 2);
    }

    [Fact]
    public void HugeText_IsRasterisedSmallEnoughToFitAPage()
    {
        var atlas = new GlyphAtlas(64);

        var glyph = atlas.GetGlyph(fonts.regular, fonts.Nominal('M'), 500);

        // The request for 500 is capped, and pixelSize reports the size actually used, not the one
        // asked for.
        Assert.Equal(atlas.maxPixelSize, glyph.pixelSize);
        Assert.InRange(glyph.source.height, 1, 64);
    }

    private static int[] Ink(AtlasGlyph glyph)
    {
        var r = glyph.source;
        var ink = new List<int>();
        for (int y = (int)r.y; y < r.yMax; y++)
        {
            for (int x = (int)r.x; x < r.xMax; x++)
            {
                ink.Add(Alpha(glyph.texture!, x, y));
            }
        }

        return [.. ink];
    }
}
