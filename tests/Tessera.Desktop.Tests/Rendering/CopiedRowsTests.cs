using Tessera.Desktop.Rendering;
using Tessera.Engine.Rendering;

namespace Tessera.Desktop.Tests.Rendering;

/// <summary>Which rows a texture's GPU copy is sent, for drawing and ahead of it, followed step by step.</summary>
public class CopiedRowsTests
{
    private const int Height = 100;

    // Asks the copy for its next band and sends it, as the cache does.
    private static (int first, int count) Draw(ref CopiedRows copy, Texture texture)
    {
        var band = copy.ToDraw(texture);
        if (copy.Needs(texture, band.rowCount))
        {
            copy.Sent(texture, band.firstRow, band.rowCount);
        }

        return band;
    }

    private static (int first, int count) Ahead(ref CopiedRows copy, Texture texture, int rows)
    {
        var band = copy.Ahead(texture, rows);
        if (band.rowCount > 0)
        {
            copy.Sent(texture, band.firstRow, band.rowCount);
        }

        return band;
    }

    private static Texture Page()
    {
        var texture = new Texture(8, Height, "page");
        texture.Apply();
        return texture;
    }

    [Fact]
    public void DrawnCopy_TakesAllFirst_ThenOnlyTheRowsChanged_ThenNothing()
    {
        var texture = Page();
        var copy = new CopiedRows();

        Assert.Equal((0, Height), Draw(ref copy, texture));
        Assert.Equal((0, 0), Draw(ref copy, texture));

        texture.Apply(30, 5);
        texture.Apply(60, 2);
        Assert.Equal((30, 32), Draw(ref copy, texture));
        Assert.Equal((0, 0), Draw(ref copy, texture));
    }

    [Fact]
    public void CopyMadeAhead_FillsBandByBand_AndIsDrawnWithoutSendingItAgain()
    {
        var texture = Page();
        var copy = CopiedRows.MadeAhead(texture);

        Assert.Equal((0, 40), Ahead(ref copy, texture, 40));
        Assert.Equal((40, 40), Ahead(ref copy, texture, 40));
        Assert.Equal((80, 20), Ahead(ref copy, texture, 40));
        Assert.Equal((0, 0), Ahead(ref copy, texture, 40));

        // Whole and current: drawing it sends nothing, and a glyph added later sends its rows only.
        Assert.Equal((0, 0), Draw(ref copy, texture));
        texture.Apply(10, 3);
        Assert.Equal((10, 3), Draw(ref copy, texture));
    }

    [Fact]
    public void CopyMadeAhead_DrawnBeforeItIsWhole_TakesTheRowsItLacks()
    {
        var texture = Page();
        var copy = CopiedRows.MadeAhead(texture);
        Ahead(ref copy, texture, 40);

        Assert.Equal((40, 60), Draw(ref copy, texture));
        Assert.Equal((0, 0), Draw(ref copy, texture));
    }

    [Fact]
    public void TextureChangedWhileUploadedAhead_StopsTheBands_AndIsSentWholeWhenDrawn()
    {
        var texture = Page();
        var copy = CopiedRows.MadeAhead(texture);
        Ahead(ref copy, texture, 40);

        // The change lies in rows already sent: sending only the rows still missing would lose it.
        texture.Apply(5, 2);
        Assert.Equal((0, 0), Ahead(ref copy, texture, 40));
        Assert.Equal((0, Height), Draw(ref copy, texture));
        Assert.Equal((0, 0), Draw(ref copy, texture));
    }
}
