namespace Tessera.Engine.Text;

/// <summary>
/// The fonts the game ships, read from a folder (by default <c>fonts/</c> next to the engine's
/// assembly, where the build copies assets/fonts). Each file is read once and its <see cref="Font"/>
/// shared; the library owns the fonts it loaded and disposes them with itself.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>The regular weight, for body text.</summary>
    public const string RegularFile = "Vazirmatn-Regular.ttf";

    /// <summary>The bold weight, for titles and buttons.</summary>
    public const string BoldFile = "Vazirmatn-Bold.ttf";

    private readonly Dictionary<string, Font> loaded = new(StringComparer.Ordinal);

    public FontLibrary(string folder)
    {
        this.folder = folder;
    }

    /// <summary>A library over the fonts copied next to the running assemblies.</summary>
    public FontLibrary()
        : this(DefaultFolder)
    {
    }

    /// <summary>Where the build puts the shipped fonts: <c>fonts/</c> under the application's base directory.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    public string folder { get; }

    public Font regular => Load(RegularFile);

    public Font bold => Load(BoldFile);

    /// <summary>The font in <paramref name="fileName"/> of the folder, read on first use.</summary>
    /// <exception cref="FileNotFoundException">The folder has no such file; the message names the path looked at.</exception>
    public Font Load(string fileName)
    {
        lock (loaded)
        {
            if (loaded.TryGetValue(fileName, out var font))
            {
                return font;
            }

            string path = Path.Combine(folder, fileName);
            if (!File.Exists(path))
            {
                throw new FileNotFoundException($"The font '{fileName}' is missing: looked for it at '{path}'.", path);
            }

            font = new Font(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(fileName));
            loaded.Add(fileName, font);
            return font;
        }
    }

    public void Dispose()
    {
        lock (loaded)
        {
            foreach (var font in loaded.Values)
            {
                font.Dispose();
            }

            loaded.Clear();
        }
    }
}
