using Tessera.Engine.Rendering;
using Tessera.Engine.Text;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.Text;

/// <summary>
/// Draws laid-out text from the atlas into an image, as the renderer would, and checks the ink; the
/// images are saved under the temp folder to be looked at.
/// </summary>
public sealed class ReferenceRenderingTests : IDisposable
{
    private const float Size = 64f;
    private const int Margin = 16;

    private readonly TextFonts fonts = new();

    public void Dispose() => fonts.Dispose();

    private TextLayoutEngine engine => fonts.engine;

    [Theory]
    [InlineData("Tessera", "tessera-latin.png", 3.0f, 4.5f, 0.6f, 1.0f)]
    [InlineData("تسرا ۱۲۳", "tessera-persian.png", 2.5f, 5.5f, 0.6f, 1.6f)]
    [InlineData("سلام، بازی (Tessera) سطح [۱۲]", "tessera-mixed.png", 9f, 16f, 0.8f, 1.8f)]
    public void Line_RendersInkOfAPlausibleSize(string text, string file, float minWidth, float maxWidth, float minHeight, float maxHeight)
    {
        var layout = engine.Layout(text, Size, 0f, TextAlignment.UpperLeft, wrap: false);

        var image = Render(layout);
        PngFile.Save(image, Path.Combine(Path.GetTempPath(), file));

        var ink = InkBounds(image);
        Assert.NotNull(ink);
        var (x0, y0, x1, y1) = ink.Value;
        Assert.InRange((x1 - x0 + 1) / Size, minWidth, maxWidth);
        Assert.InRange((y1 - y0 + 1) / Size, minHeight, maxHeight);
        Assert.InRange(x0, Margin, Margin + (Size * 0.2f));
    }

    /// <summary>Black ink on white, each quad sampled from its atlas page at the nearest texel.</summary>
    private static Texture Render(TextLayout layout)
    {
        int width = (int)MathF.Ceiling(layout.size.X) + (2 * Margin);
        int height = (int)MathF.Ceiling(layout.size.Y) + (2 * Margin);
        var coverage = new float[width, height];
        foreach (var quad in layout.glyphs)
        {
            var d = quad.destination;
            var s = quad.source;
            for (int py = 0; py < height; py++)
            {
                // Image rows count down from the top; layout y grows up from the box's top edge.
                float y = Margin - py - 0.5f;
                if (y < d.y || y >= d.yMax)
                {
                    continue;
                }

                for (int px = 0; px < width; px++)
                {
                    float x = px + 0.5f - Margin;
                    if (x < d.x || x >= d.xMax)
                    {
                        continue;
                    }

                    int u = (int)(s.x + ((x - d.x) / d.width * s.width));
                    int v = (int)(s.y + ((y - d.y) / d.height * s.height));
                    coverage[px, py] = MathF.Max(coverage[px, py], quad.texture.GetPixel(u, v).a);
                }
            }
        }

        return Texture.Generate(width, height, "reference", (x, y) =>
        {
            float shade = 1f - coverage[x, height - 1 - y];
            return new Color(shade, shade, shade);
        });
    }

    /// <summary>The ink's bounding box in image pixels (top row 0), or null for a blank image.</summary>
    private static (int x0, int y0, int x1, int y1)? InkBounds(Texture image)
    {
        int x0 = int.MaxValue;
        int y0 = int.MaxValue;
        int x1 = -1;
        int y1 = -1;
        for (int y = 0; y < image.height; y++)
        {
            for (int x = 0; x < image.width; x++)
            {
                if (image.GetPixel(x, y).r < 0.5f)
                {
                    int row = image.height - 1 - y;
                    x0 = Math.Min(x0, x);
                    x1 = Math.Max(x1, x);
                    y0 = Math.Min(y0, row);
                    y1 = Math.Max(y1, row);
                }
            }
        }

        return x1 < 0 ? null : (x0, y0, x1, y1);
    }
}
