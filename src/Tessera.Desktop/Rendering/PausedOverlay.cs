using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// Dims the frame and writes "PAUSED" across it in a small built-in block font, for the time the
/// window is minimized or in the background.
/// </summary>
public sealed class PausedOverlay : IDisposable
{
    private const int GlyphWidth = 5;
    private const int GlyphHeight = 7;

    // Five columns by seven rows each, top row first.
    private static readonly string[] Glyphs =
    [
        "#### #   ##   ##### #    #    #    ", // P
        " ### #   ##   #######   ##   ##   #", // A
        "#   ##   ##   ##   ##   ##   # ### ", // U
        " #####    #     ###     #    ##### ", // S
        "######    #    #### #    #    #####", // E
        "#### #   ##   ##   ##   ##   ##### ", // D
    ];

    private readonly SpriteBatch batch;
    private readonly Texture2D white;

    public PausedOverlay(GraphicsDevice device)
    {
        batch = new SpriteBatch(device);
        white = new Texture2D(device, 1, 1);
        white.SetData([Color.White]);
    }

    /// <summary>Draws over the bound target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(int width, int height)
    {
        int cell = Math.Max(1, width / ((Glyphs.Length * (GlyphWidth + 1)) + 4));
        int textWidth = ((Glyphs.Length * (GlyphWidth + 1)) - 1) * cell;
        int left = (width - textWidth) / 2;
        int top = (height - (GlyphHeight * cell)) / 2;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(white, new Rectangle(0, 0, width, height), new Color(0f, 0f, 0f, 0.6f));
        for (int g = 0; g < Glyphs.Length; g++)
        {
            string glyph = Glyphs[g];
            for (int i = 0; i < glyph.Length; i++)
            {
                if (glyph[i] != '#')
                {
                    continue;
                }

                int x = left + (((g * (GlyphWidth + 1)) + (i % GlyphWidth)) * cell);
                int y = top + ((i / GlyphWidth) * cell);
                batch.Draw(white, new Rectangle(x, y, cell, cell), Color.White);
            }
        }

        batch.End();
    }

    public void Dispose()
    {
        batch.Dispose();
        white.Dispose();
    }
}
