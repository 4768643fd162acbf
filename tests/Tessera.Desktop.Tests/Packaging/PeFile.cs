/*
 * Parses a 64-bit Windows executable read whole into memory. The constructor checks the
 * signatures, then records the subsystem, the section table and where the resources start.
 * Resources walks the resource tree from there with Entries, and Offset turns the addresses it
 * meets into file positions.
 */
using System.Buffers.Binary;

namespace Tessera.Desktop.Tests.Packaging;

/// <summary>Reads what a Windows executable says of itself: its subsystem and its resources.</summary>
internal sealed class PeFile
{
    private readonly byte[] bytes;
    private readonly List<(uint address, uint size, uint fileOffset)> sections = [];

    public PeFile(string path)
    {
        bytes = File.ReadAllBytes(path);
        Assert.Equal("MZ"u8.ToArray(), bytes[..2]);
        int pe = I32(0x3C);
        Assert.Equal("PE\0\0"u8.ToArray(), bytes[pe..(pe + 4)]);
        int sectionCount = U16(pe + 6);
        int optionalSize = U16(pe + 20);
        int optional = pe + 24;
        // 0x20B marks the 64-bit format; the offsets 68 and 112 below hold for it.
        Assert.Equal(0x20B, U16(optional));
        subsystem = U16(optional + 68);
        // Data directories take 8 bytes each and the resources are the third, hence 16.
        uint resourceAddress = (uint)I32(optional + 112 + 16);
        for (int i = 0; i < sectionCount; i++)
        {
            int at = optional + optionalSize + (i * 40);
            sections.Add(((uint)I32(at + 12), (uint)I32(at + 8), (uint)I32(at + 20)));
        }

        // Must follow the loop, because Offset searches the sections; -1 means no resources.
        resourceRoot = resourceAddress == 0 ? -1 : Offset(resourceAddress);
    }

    /// <summary>2 for a windowed program, 3 for a console one.</summary>
    public int subsystem { get; }

    private int resourceRoot { get; }

    /// <summary>The data of every resource of the type <paramref name="type"/> (3 an icon image, 14 an icon group).</summary>
    public List<byte[]> Resources(int type)
    {
        var found = new List<byte[]>();
        if (resourceRoot < 0)
        {
            return found;
        }

        foreach (var (id, typeDirectory) in Entries(resourceRoot))
        {
            if (id != type)
            {
                continue;
            }

            // The tree goes type, name, language. The top bit only marks a subdirectory, so it is
            // masked off.
            foreach (var (_, nameDirectory) in Entries(resourceRoot + (typeDirectory & 0x7FFFFFFF)))
            {
                foreach (var (_, data) in Entries(resourceRoot + (nameDirectory & 0x7FFFFFFF)))
                {
                    int entry = resourceRoot + data;
                    // Unlike the directory offsets, this is an address in the loaded image.
                    int at = Offset((uint)I32(entry));
                    found.Add(bytes[at..(at + I32(entry + 4))]);
                }
            }
        }

        return found;
    }

    private IEnumerable<(int id, int target)> Entries(int directory)
    {
        // Named entries and numbered ones are counted separately but stored in one run.
        int count = U16(directory + 12) + U16(directory + 14);
        for (int i = 0; i < count; i++)
        {
            int at = directory + 16 + (i * 8);
            yield return (I32(at), I32(at + 4));
        }
    }

    private int Offset(uint address)
    {
        var (start, _, fileOffset) = sections.Single(s => address >= s.address && address < s.address + s.size);
        // With a section at 0x5000 stored at 0x3200, address 0x5010 gives 0x3210.
        return (int)(address - start + fileOffset);
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at));

    private int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
}
