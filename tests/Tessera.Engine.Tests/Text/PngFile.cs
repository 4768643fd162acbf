/*
 * Encodes a texture's raw bytes as a PNG using only the base class library. Save writes the
 * signature and then the IHDR, IDAT and IEND chunks, an order the format requires. WriteChunk
 * frames each one with its length and a checksum from Crc, which uses a table built once by
 * MakeCrcTable.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tessera.Engine.Rendering;

namespace Tessera.Engine.Tests.Text;

/// <summary>Writes a texture as an RGBA PNG, top row first as image viewers expect.</summary>
public static class PngFile
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void Save(Texture texture, string path)
    {
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), texture.height);
        // Eight bits per channel and colour type 6, which is RGBA. The last three header bytes
        // stay zero: standard compression, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(file, "IHDR", header);

        using var compressed = new MemoryStream();
        // The inner block disposes the compressor before ToArray is called; without that the end
        // of the data would still be unflushed.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = texture.width * 4;
            // Row 0 of the texture is the bottom one, hence the countdown. Each PNG row starts
            // with a filter byte, and 0 means unfiltered.
            for (int row = texture.height - 1; row >= 0; row--)
            {
                zlib.WriteByte(0);
                zlib.Write(texture.rawPixels, row * stride, stride);
            }
        }

        WriteChunk(file, "IDAT", compressed.ToArray());
        WriteChunk(file, "IEND", []);
    }

    private static void WriteChunk(Stream stream, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        // The length covers the data only, while the checksum covers type and data. IEND thus has
        // length 0 but still a checksum over its four letters.
        stream.Write(length);
        var typeAndData = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++)
        {
            typeAndData[i] = (byte)type[i];
        }

        data.CopyTo(typeAndData, 4);
        stream.Write(typeAndData);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typeAndData));
        stream.Write(crc);
    }

    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFF;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
