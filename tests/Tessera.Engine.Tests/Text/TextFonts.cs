using Tessera.Engine.Text;

namespace Tessera.Engine.Tests.Text;

/// <summary>
/// The shipped fonts, read from where the build copies them, a pipeline over the regular one, and
/// glyph look-ups for assertions. One per test, disposed with it.
/// </summary>
public sealed class TextFonts : IDisposable
{
    private TextLayoutEngine? pipeline;

    public FontLibrary library { get; } = new();

    public Font regular => library.regular;

    public TextLayoutEngine engine => pipeline ??= new TextLayoutEngine([regular]);

    /// <summary>The font's own glyph for <paramref name="c"/> as written, before any shaping.</summary>
    public int Nominal(char c)
    {
        Assert.True(regular.shaper.TryGetNominalGlyph(c, out uint glyph), $"no glyph for U+{(int)c:X4}");
        return (int)glyph;
    }

    public void Dispose()
    {
        pipeline?.Dispose();
        library.Dispose();
    }
}
