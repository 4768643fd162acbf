using Tessera.Game.Content.Art;

namespace Tessera.Desktop.Tests.Packaging;

public sealed class KeptIconTests
{
    // The packages take the icon from the files kept in assets/icons; they must be what the game's
    // icon code draws now (tools/Tessera.Icons writes them again after a change).
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void KeptIcon_IsWhatTheIconCodeDraws(int size)
    {
        var kept = PngImage.Load(Path.Combine(Programs.RepositoryRoot, "assets", "icons", $"tessera-{size}.png"));
        var drawn = GameIcon.Draw(size);

        Assert.Equal((size, size), (kept.width, kept.height));
        int worst = 0;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The kept file is top row first, the texture bottom row first.
                var texel = drawn.GetPixel(x, size - 1 - y);
                uint pixel = kept.Pixel(x, y);
                byte[] want = [(byte)Math.Round(texel.r * 255), (byte)Math.Round(texel.g * 255), (byte)Math.Round(texel.b * 255), (byte)Math.Round(texel.a * 255)];
                for (int c = 0; c < 4; c++)
                {
                    worst = Math.Max(worst, Math.Abs(want[c] - (int)((pixel >> (24 - (8 * c))) & 0xFF)));
                }
            }
        }

        Assert.True(worst <= 2, $"The kept {size}-pixel icon differs from the drawn one by {worst} in a channel: run tools/Tessera.Icons.");
    }
}
