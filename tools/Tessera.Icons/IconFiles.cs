using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Tessera.Engine.Rendering;

namespace Tessera.Icons;

/// <summary>The icon file formats the three platforms read, written from textures (bottom row first).</summary>
internal static class IconFiles
{
    /// <summary>Every size drawn: the hicolor theme's, the .ico's and the .icns's.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    /// <summary>The sizes in the Windows icon; Explorer picks among them.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The size of the bitmap the window shows in its title bar and task switcher.</summary>
    public const int WindowSize = 128;

    // The .icns entries that hold PNG data, by the pixel size they carry.
    private static readonly (string type, int size)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
    ];

    /// <summary>An 8-bit RGBA PNG.</summary>
    public static byte[] Png(Texture icon)
    {
        using var raw = new MemoryStream();
        for (int row = icon.height - 1; row >= 0; row--)
        {
            raw.WriteByte(0);
            raw.Write(icon.rawPixels, row * icon.width * 4, icon.width * 4);
        }

        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(zlib);
        }

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, icon.width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), icon.height);
        header[8] = 8;
        header[9] = 6;
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A Windows icon whose images are PNGs (read by Windows since Vista, and by Wine).</summary>
    public static byte[] Ico(IEnumerable<Texture> icons)
    {
        var images = icons.Select(icon => (icon.width, data: Png(icon))).ToList();
        using var ico = new MemoryStream();
        using var writer = new BinaryWriter(ico);
        writer.Write((ushort)0);
        writer.Write((ushort)1);
        writer.Write((ushort)images.Count);
        int offset = 6 + (16 * images.Count);
        foreach (var (size, data) in images)
        {
            // A side of 256 is written as 0.
            writer.Write((byte)(size & 0xFF));
            writer.Write((byte)(size & 0xFF));
            writer.Write((byte)0);
            writer.Write((byte)0);
            writer.Write((ushort)1);
            writer.Write((ushort)32);
            writer.Write(data.Length);
            writer.Write(offset);
            offset += data.Length;
        }

        foreach (var (_, data) in images)
        {
            writer.Write(data);
        }

        writer.Flush();
        return ico.ToArray();
    }

    /// <summary>A macOS icon family of PNG entries.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, Texture> bySize)
    {
        using var body = new MemoryStream();
        foreach (var (type, size) in IcnsEntries)
        {
            var data = Png(bySize[size]);
            var entryHeader = new byte[8];
            Encoding.ASCII.GetBytes(type, entryHeader);
            BinaryPrimitives.WriteInt32BigEndian(entryHeader.AsSpan(4), data.Length + 8);
            body.Write(entryHeader);
            body.Write(data);
        }

        var header = new byte[8];
        Encoding.ASCII.GetBytes("icns", header);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), (int)body.Length + 8);
        return [.. header, .. body.ToArray()];
    }

    /// <summary>A 32-bit bitmap with alpha (a version 4 header with bit masks), bottom row first as SDL reads it.</summary>
    public static byte[] Bmp(Texture icon)
    {
        const int fileHeader = 14;
        const int infoHeader = 108;
        int pixelBytes = icon.width * icon.height * 4;
        using var bmp = new MemoryStream();
        using var writer = new BinaryWriter(bmp);
        writer.Write((byte)'B');
        writer.Write((byte)'M');
        writer.Write(fileHeader + infoHeader + pixelBytes);
        writer.Write(0);
        writer.Write(fileHeader + infoHeader);
        writer.Write(infoHeader);
        writer.Write(icon.width);
        writer.Write(icon.height);
        writer.Write((ushort)1);
        writer.Write((ushort)32);
        writer.Write(3);
        writer.Write(pixelBytes);
        writer.Write(2835);
        writer.Write(2835);
        writer.Write(0);
        writer.Write(0);

        // Masks for bytes stored as B, G, R, A; then the sRGB colour space and no end points or gamma.
        writer.Write(0x00FF0000u);
        writer.Write(0x0000FF00u);
        writer.Write(0x000000FFu);
        writer.Write(0xFF000000u);
        writer.Write(0x73524742u);
        writer.Write(new byte[48]);
        var pixels = icon.rawPixels;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            writer.Write(pixels[i + 2]);
            writer.Write(pixels[i + 1]);
            writer.Write(pixels[i]);
            writer.Write(pixels[i + 3]);
        }

        writer.Flush();
        return bmp.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        png.Write(head);
        png.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(head.AsSpan(4), data));
        png.Write(crc);
    }

    private static uint Crc32(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        crc = Update(crc, type);
        crc = Update(crc, data);
        return crc ^ 0xFFFFFFFFu;
    }

    private static uint Update(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte value in bytes)
        {
            crc ^= value;
            for (int bit = 0; bit < 8; bit++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return crc;
    }
}
