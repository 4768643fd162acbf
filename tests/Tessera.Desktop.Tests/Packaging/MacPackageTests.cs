/*
 * Inspects the macOS archives in memory, without unpacking them to disk. Plist turns Info.plist
 * into a dictionary, whose values then name the program and the icon to read from the zip.
 * LoadCommands walks a program's header for the signature check and for MinimumSystem, while
 * HoldsCode accepts libraries built for one processor or several. Byte order matters throughout:
 * thin Mach-O files are read as little-endian, universal headers and the icon as big-endian.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Xml.Linq;

namespace Tessera.Desktop.Tests.Packaging;

/// <summary>
/// The macOS archives cannot run here; what a Mac would check before running them can be: the
/// bundle's layout, its Info.plist, its icon, and that the executable is a signed Mach-O program
/// for the right processor (Apple silicon runs no unsigned code).
/// </summary>
[Collection(PackagingCollection.Name)]
[Trait(TestCategories.Name, TestCategories.Slow)]
public sealed class MacPackageTests(PublishedBuilds builds)
{
    private const uint MachO64 = 0xFEEDFACF;
    private const uint Universal = 0xCAFEBABE;
    private const int Executable = 2;
    private const uint CodeSignature = 0x1D;
    private const uint BuildVersion = 0x32;

    /// <summary>
    /// The second value is the Mach-O processor type: 0x01000000 marks a 64-bit one, added to 12
    /// for ARM or 7 for x86.
    /// </summary>
    [Theory]
    [InlineData("osx-arm64", 0x0100000C)]
    [InlineData("osx-x64", 0x01000007)]
    public void Bundle_HasItsLayoutPlistAndIcon_AndASignedProgramForItsProcessor(string runtime, int cpu)
    {
        using var zip = ZipFile.OpenRead(builds.Archive(runtime));
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();
        Assert.All(names, name => Assert.StartsWith("Tessera.app/Contents/", name, StringComparison.Ordinal));

        var plist = Plist(zip.GetEntry("Tessera.app/Contents/Info.plist")!);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal("org.tessera.Tessera", plist["CFBundleIdentifier"]);
        Assert.Equal("1.0.0", plist["CFBundleShortVersionString"]);
        Assert.Equal("true", plist["NSHighResolutionCapable"]);
        Assert.Equal("Tessera", plist["CFBundleName"]);

        var program = zip.GetEntry($"Tessera.app/Contents/MacOS/{plist["CFBundleExecutable"]}")!;
        Assert.NotNull(program);
        // A zip made with Unix modes keeps them in the upper 16 bits. The mask is octal 111, the
        // execute bits of owner, group and others: 755 passes, 744 leaves only 100 and fails.
        Assert.True((program.ExternalAttributes >> 16 & 0b001_001_001) == 0b001_001_001, "The program is not marked as one anyone may run.");
        byte[] binary = Read(program);
        Assert.Equal(MachO64, BinaryPrimitives.ReadUInt32LittleEndian(binary));
        Assert.Equal(cpu, BinaryPrimitives.ReadInt32LittleEndian(binary.AsSpan(4)));
        Assert.Equal(Executable, BinaryPrimitives.ReadInt32LittleEndian(binary.AsSpan(12)));
        Assert.Contains(CodeSignature, LoadCommands(binary).Select(c => c.command));

        // A Mac older than the runtime's own minimum would open the bundle and then fail to load it.
        var minimum = Version.Parse(plist["LSMinimumSystemVersion"]);
        // The plist must satisfy both files, since the program may ask for less than the runtime
        // it loads. Versions compare by number, so 10.15 is below 11.0.
        foreach (string file in new[] { plist["CFBundleExecutable"], "libcoreclr.dylib" })
        {
            var built = MinimumSystem(Read(zip.GetEntry($"Tessera.app/Contents/MacOS/{file}")!));
            Assert.True(minimum >= built, $"{file} needs macOS {built}, the plist asks for {minimum}.");
        }

        foreach (string library in new[] { "libSDL2-2.0.0.dylib", "libopenal.dylib", "libHarfBuzzSharp.dylib", "libcoreclr.dylib" })
        {
            Assert.True(HoldsCode(Read(zip.GetEntry($"Tessera.app/Contents/MacOS/{library}")!), cpu), $"{library} has no code for the processor {cpu:X}.");
        }

        foreach (string file in new[] { "links.json", "LICENSES", "fonts/OFL.txt", "privacy/privacy.html" })
        {
            Assert.Contains($"Tessera.app/Contents/MacOS/{file}", names);
        }

        // The plist's value is used as the entry's name, so it has to include the file extension.
        byte[] icon = Read(zip.GetEntry($"Tessera.app/Contents/Resources/{plist["CFBundleIconFile"]}")!);
        Assert.Equal("icns"u8.ToArray(), icon[..4]);
        // The header states the length of the whole file, so a cut-off icon fails here.
        Assert.Equal(icon.Length, BinaryPrimitives.ReadInt32BigEndian(icon.AsSpan(4)));
        Assert.Contains("ic10", IconTypes(icon));
    }

    /// <summary>
    /// A plist's dict alternates keys and values, hence the step of two. Booleans are empty
    /// elements named true or false, so their name is taken as the value; anything else gives its
    /// text.
    /// </summary>
    private static Dictionary<string, string> Plist(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        var dict = XDocument.Load(stream).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, string>();
        for (int i = 0; i + 1 < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            values[dict[i].Value] = dict[i + 1].Name.LocalName is "true" or "false" ? dict[i + 1].Name.LocalName : dict[i + 1].Value;
        }

        return values;
    }

    /// <summary>
    /// Takes a thin 64-bit file, whose header is 32 bytes long with the command count at 16. Each
    /// command starts with its number and its full size, so a first command of 72 bytes puts the
    /// second at 104.
    /// </summary>
    private static List<(uint command, int at)> LoadCommands(byte[] binary)
    {
        int count = BinaryPrimitives.ReadInt32LittleEndian(binary.AsSpan(16));
        var commands = new List<(uint, int)>();
        for (int i = 0, at = 32; i < count; i++)
        {
            commands.Add((BinaryPrimitives.ReadUInt32LittleEndian(binary.AsSpan(at)), at));
            at += BinaryPrimitives.ReadInt32LittleEndian(binary.AsSpan(at + 4));
        }

        return commands;
    }

    // The build-version command's minimum system, packed as 16.8.8 bits.
    private static Version MinimumSystem(byte[] binary)
    {
        // Single throws unless the file has exactly one such command. The version follows the
        // command's number, size and platform, four bytes each.
        int at = LoadCommands(binary).Single(c => c.command == BuildVersion).at;
        uint packed = BinaryPrimitives.ReadUInt32LittleEndian(binary.AsSpan(at + 12));
        // 0x000C0300 gives 12.3; the lowest 8 bits, the patch number, are dropped.
        return new Version((int)(packed >> 16), (int)((packed >> 8) & 0xFF));
    }

    // A thin Mach-O for the processor, or a universal one with a slice for it.
    private static bool HoldsCode(byte[] binary, int cpu)
    {
        if (BinaryPrimitives.ReadUInt32LittleEndian(binary) == MachO64)
        {
            return BinaryPrimitives.ReadInt32LittleEndian(binary.AsSpan(4)) == cpu;
        }

        // A file that is neither kind fails here instead of counting as one without the code.
        Assert.Equal(Universal, BinaryPrimitives.ReadUInt32BigEndian(binary));
        int slices = BinaryPrimitives.ReadInt32BigEndian(binary.AsSpan(4));
        // Slice records are 20 bytes each after an 8-byte header and begin with the processor
        // type, so the second is read at 28.
        return Enumerable.Range(0, slices).Any(i => BinaryPrimitives.ReadInt32BigEndian(binary.AsSpan(8 + (i * 20))) == cpu);
    }

    private static List<string> IconTypes(byte[] icon)
    {
        var types = new List<string>();
        // Skips the 8-byte file header. Each entry's length includes its own type and length
        // fields, so adding it lands on the next entry.
        for (int at = 8; at < icon.Length;)
        {
            types.Add(System.Text.Encoding.ASCII.GetString(icon, at, 4));
            at += BinaryPrimitives.ReadInt32BigEndian(icon.AsSpan(at + 4));
        }

        return types;
    }

    /// <summary>
    /// The checks jump to offsets, which an entry's decompressing stream cannot do, so the whole
    /// entry is copied out.
    /// </summary>
    private static byte[] Read(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
