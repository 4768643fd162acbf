using Tessera.Engine.Rendering;
using Tessera.Engine.Text;
using Tessera.Engine.Tests.Text;

namespace Tessera.Engine.Tests.Rendering;

public sealed class TextureRowsTests : IDisposable
{
    private readonly TextFonts fonts = new();

    public void Dispose() => fonts.Dispose();

    /// <summary>A copy kept current by the changed rows alone, as the renderer's is, matches the page after every glyph.</summary>
    [Fact]
    public void CopyUpdatedByTheChangedRows_MatchesTheGlyphPage()
    {
        var atlas = new GlyphAtlas(256);
        var page = atlas.GetGlyph(fonts.regular, fonts.Nominal('A'), 40).texture!;
        byte[] copy = (byte[])page.rawPixels.Clone();
        int copied = page.version;
        int rowBytes = page.width * 4;
        int partial = 0;
        foreach (char c in "Tessera 0123456789 gjpqy WMB")
        {
            atlas.GetGlyph(fonts.regular, fonts.Nominal(c), c % 2 == 0 ? 40 : 24);
            if (c % 3 != 0)
            {
                // Some glyphs come in between two uploads, as a panel's text does in one frame.
                continue;
            }

            if (page.ChangedRowsSince(copied, out int first, out int count))
            {
                partial++;
                Assert.True(count < page.height / 2, $"{count} rows for a glyph or two");
                Array.Copy(page.rawPixels, first * rowBytes, copy, first * rowBytes, count * rowBytes);
            }
            else
            {
                copy = (byte[])page.rawPixels.Clone();
            }

            copied = page.version;
            Assert.Equal(page.rawPixels, copy);
        }

        Assert.True(partial > 5, $"{partial} partial updates");
    }

    public static TheoryData<string, int, bool, int, int> Changes => new()
    {
        // Changes as (first row, rows) or W for the whole texture; the version asked about; the answer.
        { "2+3", 0, true, 2, 3 },
        { "2+3 10+4", 0, true, 2, 12 },
        { "2+3 10+4", 1, true, 10, 4 },
        { "2+3 10+4", 2, true, 0, 0 },
        { "2+3 W 10+4", 0, true, 0, 16 },
        // Before the first change of some rows, which rows changed is not known.
        { "W 2+3", 0, false, 0, 16 },
        { "W 2+3", 1, true, 2, 3 },
        { "2+3", -1, false, 0, 16 },
        { "2+3", 5, false, 0, 16 },
        // Rows beyond the texture are clipped to it.
        { "14+9", 0, true, 14, 2 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ChangedRowsSince_IsTheBandOfTheLaterChanges(string changes, int since, bool known, int firstRow, int rowCount)
    {
        var texture = new Texture(4, 16);
        foreach (string change in changes.Split(' '))
        {
            if (change == "W")
            {
                texture.Apply();
            }
            else
            {
                var parts = change.Split('+');
                texture.Apply(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        Assert.Equal((known, firstRow, rowCount), (texture.ChangedRowsSince(since, out int first, out int count), first, count));
    }

    [Fact]
    public void ChangesBeyondTheHistory_AreTakenAsTheWholeTexture()
    {
        var texture = new Texture(4, 16);
        for (int i = 0; i < 300; i++)
        {
            texture.Apply(i % 16, 1);
        }

        Assert.False(texture.ChangedRowsSince(0, out _, out _));
        Assert.True(texture.ChangedRowsSince(texture.version - 2, out int first, out int count));
        Assert.Equal((10, 2), (first, count));
    }
}
