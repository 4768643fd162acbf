/*
 * Compares TextureCache.Premultiply with a plain integer formula for all 65,536 pairs of channel
 * value and alpha.
 */
using Tessera.Desktop.Rendering;

namespace Tessera.Desktop.Tests.Rendering;

public class PremultiplyTests
{
    [Fact]
    public void EveryColourAtEveryAlpha_IsMultipliedAndRoundedToTheNearest()
    {
        byte[] source = new byte[256 * 256 * 4];
        for (int a = 0; a < 256; a++)
        {
            for (int c = 0; c < 256; c++)
            {
                int i = ((a * 256) + c) * 4;
                (source[i], source[i + 1], source[i + 2], source[i + 3]) = ((byte)c, (byte)(255 - c), (byte)(c / 3), (byte)a);
            }
        }

        byte[] target = new byte[source.Length];
        // A filler other than zero exposes bytes that are never written.
        Array.Fill(target, (byte)7);
        TextureCache.Premultiply(source, target);

        for (int i = 0; i < source.Length; i += 4)
        {
            int a = source[i + 3];
            // Adding 127 before the division rounds to the nearest: 200 at alpha 127 is 99.6, and
            // 25527 / 255 gives 100.
            byte[] expected = [.. source.AsSpan(i, 3).ToArray().Select(c => (byte)(((c * a) + 127) / 255)), (byte)a];
            Assert.Equal(expected, target.AsSpan(i, 4).ToArray());
        }
    }
}
