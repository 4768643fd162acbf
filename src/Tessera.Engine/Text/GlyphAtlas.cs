using StbTrueTypeSharp;
using Tessera.Engine.Rendering;

namespace Tessera.Engine.Text;

/// <summary>
/// The glyph textures every label draws from: glyphs are rasterised by id, once per font, glyph and
/// pixel size, white with their coverage in alpha (tinted when drawn), and packed on shelves into
/// square pages. A full page stays as it is and a new page starts, so every rectangle handed out stays
/// valid for as long as the atlas lives. One atlas serves one thread.
/// </summary>
public sealed class GlyphAtlas
{
    // A clear texel between glyphs keeps bilinear sampling from bleeding one glyph into the next.
    private const int Padding = 1;

    private readonly Dictionary<(Font font, int glyphId, int pixelSize), AtlasGlyph> glyphs = [];
    private readonly List<Texture> pageList = [];
    private byte[] bitmap = new byte[64 * 64];
    private int shelfX;
    private int shelfY;
    private int shelfHeight;

    public GlyphAtlas(int pageSize = 1024)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, 16);
        this.pageSize = pageSize;
    }

    /// <summary>The width and height of each page in texels.</summary>
    public int pageSize { get; }

    /// <summary>The largest pixel size glyphs are rasterised at; larger text scales these up, so every glyph fits a page.</summary>
    public int maxPixelSize => pageSize / 3;

    public IReadOnlyList<Texture> pages => pageList;

    /// <summary>
    /// The page that comes next, made once the current page is three quarters full and not yet in
    /// <see cref="pages"/>, so a renderer can upload it ahead a few rows a frame instead of all of
    /// it in the frame its first glyph is drawn; null while the current page has room enough.
    /// </summary>
    public Texture? nextPage { get; private set; }

    /// <summary>How many glyph bitmaps have been made, counting each font, glyph and size once.</summary>
    public int rasterisedCount { get; private set; }

    /// <summary>
    /// The glyph <paramref name="glyphId"/> of <paramref name="font"/> at <paramref name="pixelSize"/>
    /// pixels per em (clamped to 1..<see cref="maxPixelSize"/>), rasterised on first use.
    /// </summary>
    public AtlasGlyph GetGlyph(Font font, int glyphId, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, maxPixelSize);
        var key = (font, glyphId, pixelSize);
        if (!glyphs.TryGetValue(key, out var glyph))
        {
            glyph = Rasterise(font, glyphId, pixelSize);
            glyphs.Add(key, glyph);
        }

        return glyph;
    }

    private unsafe AtlasGlyph Rasterise(Font font, int glyphId, int pixelSize)
    {
        rasterisedCount++;
        var info = font.rasteriser;
        float scale = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, pixelSize);
        int x0;
        int y0;
        int x1;
        int y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyphId, scale, scale, &x0, &y0, &x1, &y1);
        int width = x1 - x0;
        int height = y1 - y0;
        if (width <= 0 || height <= 0)
        {
            return new AtlasGlyph(null, default, x0, -y0, pixelSize);
        }

        if (bitmap.Length < width * height)
        {
            bitmap = new byte[width * height];
        }

        fixed (byte* pixels = bitmap)
        {
            StbTrueType.stbtt_MakeGlyphBitmap(info, pixels, width, height, width, scale, scale, glyphId);
        }

        var (page, x, y) = Allocate(width, height);
        Blit(page, x, y, width, height);
        return new AtlasGlyph(page, new RectF(x, y, width, height), x0, -y0, pixelSize);
    }

    private (Texture page, int x, int y) Allocate(int width, int height)
    {
        if (pageList.Count > 0 && shelfX + width + Padding > pageSize)
        {
            shelfY += shelfHeight;
            shelfX = 0;
            shelfHeight = 0;
        }

        if (pageList.Count == 0 || shelfY + height + Padding > pageSize)
        {
            pageList.Add(nextPage ?? NewPage());
            nextPage = null;
            shelfX = 0;
            shelfY = 0;
            shelfHeight = 0;
        }

        int x = shelfX + Padding;
        int y = shelfY + Padding;
        shelfX += width + Padding;
        shelfHeight = Math.Max(shelfHeight, height + Padding);
        if (nextPage == null && (shelfY + shelfHeight) * 4 > pageSize * 3)
        {
            nextPage = NewPage();
        }

        return (pageList[^1], x, y);
    }

    private Texture NewPage()
    {
        // A page's glyphs may go undrawn through a whole play (a panel's words) and be wanted again
        // at its end; uploading the page whole again then stalls that frame.
        var page = new Texture(pageSize, pageSize, $"glyphs {pageList.Count}") { keepUploaded = true };
        var raw = page.rawPixels;

        // White everywhere with no coverage, so filtering at a glyph's edge fades its alpha, not its colour.
        for (int i = 0; i < raw.Length; i += 4)
        {
            raw[i] = raw[i + 1] = raw[i + 2] = 255;
        }

        page.Apply();
        return page;
    }

    // Bitmaps come top row first; textures keep their bottom row first.
    private void Blit(Texture page, int x, int y, int width, int height)
    {
        var raw = page.rawPixels;
        for (int row = 0; row < height; row++)
        {
            int target = (((y + height - 1 - row) * pageSize) + x) * 4;
            int source = row * width;
            for (int col = 0; col < width; col++)
            {
                raw[target + (col * 4) + 3] = bitmap[source + col];
            }
        }

        page.Apply(y, height);
    }
}
