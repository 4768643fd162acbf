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
/// space. The renderer uploads it again whenever <see cref="version"/> changes: the rows the last
/// changes touched (<see cref="ChangedRowsSince"/>) when they say which, otherwise all of it.
/// Textures repeat outside their bounds.
/// </summary>
public sealed class Texture : IEngineAsset
{
    // How many of the latest changes remember their rows; a copy older than that is uploaded whole.
    private const int RowHistory = 256;

    private readonly byte[] pixels;

    // The rows changed by each of the last versions, by version modulo the history; made on the first change of some rows.
    private (int first, int end)[]? changedRows;

    // The version from which on the changed rows are known.
    private int rowsKnownFrom;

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

    /// <summary>
    /// Whether the renderer keeps this texture's copy however long it goes unused: for a texture
    /// that is wanted again at any moment and is costly to upload whole (a glyph page of a few
    /// megabytes, drawn only while some panel shows).
    /// </summary>
    public bool keepUploaded { get; set; }

    /// <summary>Counts pixel changes; the renderer re-uploads when it moves.</summary>
    public int version { get; private set; }

    /// <summary>The raw RGBA bytes, bottom row first. Call <see cref="Apply()"/> after writing them.</summary>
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
    public void Apply() => Changed(0, height);

    /// <summary>
    /// Marks only the rows from <paramref name="firstRow"/> on, <paramref name="rowCount"/> of them,
    /// changed, so a copy that was current shortly before needs only those rows again (a glyph page
    /// that gained a glyph).
    /// </summary>
    public void Apply(int firstRow, int rowCount)
    {
        int first = Math.Clamp(firstRow, 0, height);
        if (changedRows == null)
        {
            changedRows = new (int, int)[RowHistory];
            rowsKnownFrom = version;
        }

        Changed(first, Math.Clamp(firstRow + rowCount, first, height));
    }

    /// <summary>
    /// The rows changed since <paramref name="since"/>, a version of this texture, as one band from
    /// <paramref name="firstRow"/>, <paramref name="rowCount"/> rows; false when that is not known
    /// (the version is too old, or not this texture's), so the whole texture is to be taken as changed.
    /// </summary>
    public bool ChangedRowsSince(int since, out int firstRow, out int rowCount)
    {
        firstRow = 0;
        rowCount = height;
        if (changedRows == null || since > version || since < version - RowHistory || since < rowsKnownFrom)
        {
            return false;
        }

        int first = height;
        int end = 0;
        for (int v = since + 1; v <= version; v++)
        {
            var (a, b) = changedRows[v % RowHistory];
            first = Math.Min(first, a);
            end = Math.Max(end, b);
        }

        firstRow = Math.Min(first, end);
        rowCount = end - firstRow;
        return true;
    }

    private void Changed(int first, int end)
    {
        version++;
        if (changedRows != null)
        {
            changedRows[version % RowHistory] = (first, end);
        }
    }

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
