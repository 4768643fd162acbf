/*
 * Checks the font files copied beside the assemblies, how FontLibrary loads them, and how a UI
 * label uses them. A file is read on demand and yields one shared Font, so a missing file shows up
 * at the first use. The label test joins library, engine and UI services to prove that the label
 * takes its layout from the engine set on its host.
 */
using Tessera.Engine.Tests.UI;
using Tessera.Engine.Text;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.Text;

public class FontLibraryTests
{
    [Theory]
    [InlineData(FontLibrary.RegularFile)]
    [InlineData(FontLibrary.BoldFile)]
    [InlineData("OFL.txt")]
    public void ShippedFiles_AreCopiedNextToTheAssemblies(string file)
    {
        Assert.True(File.Exists(Path.Combine(FontLibrary.DefaultFolder, file)), $"{file} is not in {FontLibrary.DefaultFolder}");
    }

    [Fact]
    public void Fonts_AreReadOncePerFile_AndCoverLatinPersianAndPersianDigits()
    {
        using var library = new FontLibrary();

        Assert.Same(library.regular, library.Load(FontLibrary.RegularFile));
        Assert.NotSame(library.regular, library.bold);
        Assert.True(library.regular.Covers("Tessera سلام ۰۱۲۳۴۵۶۷۸۹ 0123456789 می‌خواهید، ؟"));
        Assert.InRange(library.regular.lineHeight, 1f, 2.5f);
    }

    [Fact]
    public void MissingFont_NamesWhereItWasLookedFor()
    {
        // Building the library on a folder that does not exist must succeed; only reading the font
        // property may throw.
        using var library = new FontLibrary(Path.Combine(Path.GetTempPath(), "no-fonts-here"));

        var e = Assert.Throws<FileNotFoundException>(() => library.regular);

        Assert.Contains(Path.Combine("no-fonts-here", FontLibrary.RegularFile), e.Message);
    }

    [Fact]
    public void Label_LaysOutThroughTheEngine_WhenTheHostHasIt()
    {
        var ui = new UiFixture();
        using var library = new FontLibrary();
        using var engine = new TextLayoutEngine([library.regular]);
        // The engine has to be set before GetLayout runs, since the label finds it through its
        // host's services.
        UiServices.For(ui.host).textLayout = engine;
        var label = ui.AddRect("Label", 0, 0, 600, 100).node.AddComponent<Label>();
        label.text = "امتیاز ۱۲";
        label.rightToLeft = true;
        label.alignment = TextAlignment.MiddleRight;

        var layout = label.GetLayout(label.rectTransform.rect, out _);

        Assert.NotNull(layout);
        Assert.NotEmpty(layout.glyphs);
        Assert.All(layout.glyphs, q => Assert.Contains(q.texture, engine.atlas.pages));
        // The box is 600 wide and the text right-aligned, so the rightmost quad may stop short of
        // 600 by at most a fifth of the font size.
        Assert.InRange(layout.glyphs.Max(q => q.destination.xMax), 600f - (label.fontSize * 0.2f), 600f);
    }
}
