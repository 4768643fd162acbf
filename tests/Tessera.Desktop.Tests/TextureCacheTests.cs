using Tessera.Desktop.Rendering;

namespace Tessera.Desktop.Tests;

public sealed class TextureCacheTests
{
    [Fact]
    public void Premultiply_RoundsEveryColourAndAlphaToTheNearest_ClearAndOpaqueTexelsIncluded()
    {
        // Every colour value under every alpha, each texel with its three channels different, into a
        // target longer than the source (the cache's scratch buffer outgrows small textures).
        var source = new byte[256 * 256 * 4];
        for (int a = 0; a < 256; a++)
        {
            for (int c = 0; c < 256; c++)
            {
                int i = ((a * 256) + c) * 4;
                source[i] = (byte)c;
                source[i + 1] = (byte)(255 - c);
                source[i + 2] = (byte)((c * 7) & 255);
                source[i + 3] = (byte)a;
            }
        }

        var target = new byte[source.Length + 8];
        Array.Fill(target, (byte)0xAB);
        TextureCache.Premultiply(source, target);

        for (int i = 0; i < source.Length; i += 4)
        {
            int a = source[i + 3];
            for (int k = 0; k < 3; k++)
            {
                Assert.Equal((byte)(((source[i + k] * a) + 127) / 255), target[i + k]);
            }

            Assert.Equal(a, target[i + 3]);
        }

        Assert.All(target[source.Length..], b => Assert.Equal(0xAB, b));
    }
}
