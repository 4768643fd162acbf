/*
 * Decodes a PNG into memory so that a test can judge a screenshot by its pixels. Load walks the
 * chunks, takes the size and channel count from the header, joins the compressed data and inflates
 * it; Unfilter then undoes each row's prediction, with Paeth for filter 4, and widens RGB to RGBA.
 * The finished object holds only the size and the pixels, which Pixel and AssertLooksRendered
 * read.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tessera.Desktop.Tests;

/// <summary>Reads 8-bit RGB or RGBA PNG files (what the game's screenshots are) into RGBA pixels, top row first.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        this.width = width;
        this.height = height;
        this.rgba = rgba;
    }

    public int width { get; }

    public int height { get; }

    public byte[] rgba { get; }

    /// <summary>
    /// Big-endian reading puts red in the top byte and alpha in the lowest, so opaque red is
    /// 0xFF0000FF. The index is flat: x must stay below width, or the pixel comes from the next
    /// row.
    /// </summary>
    public uint Pixel(int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(rgba.AsSpan(((y * width) + x) * 4, 4));

    /// <summary>Fails unless the picture shows something drawn: many colours, none covering nine tenths of it.</summary>
    public void AssertLooksRendered()
    {
        var colours = new Dictionary<uint, int>();
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                uint pixel = Pixel(x, y);
                colours[pixel] = colours.GetValueOrDefault(pixel) + 1;
            }
        }

        Assert.True(colours.Count >= 64, $"Only {colours.Count} distinct colours: the frame looks blank.");
        Assert.True(colours.Values.Max() < width * height * 0.9, "One colour covers nine tenths of the frame.");
    }

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, bytes[..8]);
        int width = 0;
        int height = 0;
        int channels = 0;
        using var compressed = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence the
        // step of 12 + length. The checksum is passed over, not compared.
        for (int at = 8; at < bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                Assert.True(data[9] is 2 or 6, $"Colour type {data[9]} is not RGB or RGBA.");
                // Interlaced pictures are refused because Unfilter expects the rows in one pass
                // from top to bottom.
                Assert.Equal(0, data[12]);
                channels = data[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks, so the pieces are joined
                // before inflating.
                compressed.Write(data);
            }

            at += 12 + length;
        }

        // Writing left the position at the end, where the inflater would find nothing to read.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] data, int width, int height, int channels)
    {
        int stride = width * channels;
        var current = new byte[stride];
        var previous = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // One filter byte precedes each row: at 360 RGB pixels the stride is 1080, so row 2
            // starts at byte 2162.
            int row = y * (stride + 1);
            byte filter = data[row];
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are the same channel one pixel back, not one byte back; outside the
                // picture they count as 0.
                int left = i >= channels ? current[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                };
                // The sum wraps at 256, as PNG filters require: 200 + 100 gives 44.
                current[i] = (byte)(data[row + 1 + i] + predictor);
            }

            for (int x = 0; x < width; x++)
            {
                int o = ((y * width) + x) * 4;
                rgba[o] = current[x * channels];
                rgba[o + 1] = current[(x * channels) + 1];
                rgba[o + 2] = current[(x * channels) + 2];
                rgba[o + 3] = channels == 4 ? current[(x * channels) + 3] : (byte)255;
            }

            (previous, current) = (current, previous);
        }

        return rgba;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
