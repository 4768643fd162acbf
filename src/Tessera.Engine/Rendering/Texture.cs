using Tessera.Engine.Core;

namespace Tessera.Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>
/// An RGBA8 image. Row 0 is the bottom row, so texel (x, y) grows up and to the right like world
/// space. The renderer uploads it again whenever <see cref="version"/> changes. Textures repeat
/// outside their bounds.
/// </summary>
public sealed class Texture : IEngineAsset
{
    private readonly byte[] pixels;

    public Texture(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        }

        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new byte[width * height * 4];
    }

    public string name { get; }

    public int width { get; }

    public int height { get; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Counts pixel changes; the renderer re-uploads when it moves.</summary>
    public int version { get; private set; }

    /// <summary>The raw RGBA bytes, bottom row first. Call <see cref="Apply"/> after writing them.</summary>
    public byte[] rawPixels => pixels;

    public void SetPixel(int x, int y, Color color)
    {
        int i = ((y * width) + x) * 4;
        pixels[i] = ToByte(color.r);
        pixels[i + 1] = ToByte(color.g);
        pixels[i + 2] = ToByte(color.b);
        pixels[i + 3] = ToByte(color.a);
    }

    public Color GetPixel(int x, int y)
    {
        x = ((x % width) + width) % width;
        y = ((y % height) + height) % height;
        int i = ((y * width) + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => version++;

    /// <summary>A texture filled by <paramref name="shader"/>, called with each texel's (x, y).</summary>
    public static Texture Generate(int width, int height, string name, Func<int, int, Color> shader)
    {
        var texture = new Texture(width, height, name);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, shader(x, y));
            }
        }

        texture.Apply();
        return texture;
    }

    public override string ToString() => $"Texture '{name}' {width}×{height}";

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
