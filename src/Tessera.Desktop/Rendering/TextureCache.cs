using Microsoft.Xna.Framework.Graphics;
using Tessera.Engine.Rendering;
using Texture = Tessera.Engine.Rendering.Texture;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's textures, uploaded once and again whenever a texture's
/// <see cref="Texture.version"/> moves (only the rows changed since, when the texture knows them). Pixels go up premultiplied by alpha and in the engine's row
/// order (bottom row first), so a texture coordinate's v, which grows upward, samples the right row
/// unchanged. Copies unused for a while are released.
/// </summary>
public sealed class TextureCache : IDisposable, Hosting.IUploadCounter
{
    private readonly GraphicsDevice device;
    private readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private byte[] scratch = [];

    /// <summary>
    /// How many times longer a copy of at most <see cref="SmallTexels"/> texels is kept unused. The
    /// panels' sprites go unused for a whole play and are wanted again at its end (the loading and
    /// finish panels: a dozen uploads in one frame); they are small, so they stay.
    /// </summary>
    public const int SmallKeepFactor = 60;

    /// <summary>The most texels a copy kept for longer has: a 256×256 sprite.</summary>
    public const int SmallTexels = 256 * 256;

    /// <summary>Whether <paramref name="texture"/> has at most <see cref="SmallTexels"/> texels: its copy is kept longer, and sent ahead.</summary>
    public static bool IsSmall(Texture texture) => (long)texture.width * texture.height <= SmallTexels;

    public TextureCache(GraphicsDevice device)
    {
        this.device = device;
    }

    /// <summary>Textures uploaded since the cache was made, first uploads and re-uploads alike.</summary>
    public int uploadCount { get; private set; }

    /// <summary>Bytes of pixels uploaded since the cache was made.</summary>
    public long uploadedBytes { get; private set; }

    /// <summary>The texture uploaded last, or null before the first upload.</summary>
    public Texture? lastUploaded { get; private set; }

    /// <summary>The GPU copy of <paramref name="texture"/>, current as of its version, marked used in <paramref name="frame"/>.</summary>
    public Texture2D Get(Texture texture, long frame)
    {
        if (!entries.TryGetValue(texture, out var entry))
        {
            entry = Make(texture);
        }

        var (firstRow, rowCount) = entry.rows.ToDraw(texture);
        if (entry.rows.Needs(texture, rowCount))
        {
            UploadRows(texture, entry, firstRow, rowCount);
        }

        entry.lastUsed = frame;
        return entry.gpu;
    }

    /// <summary>
    /// Uploads some of <paramref name="texture"/> before it is drawn, so that its first drawing does
    /// not stop for all of it (a new glyph page: 4 MB, 11 to 16 ms under software GL): makes its GPU
    /// copy in one call and sends <paramref name="rows"/> more of its rows in each later one. A
    /// texture that changes meanwhile is left to <see cref="Get"/>, which then uploads it whole.
    /// </summary>
    public void UploadAhead(Texture texture, long frame, int rows)
    {
        if (!entries.TryGetValue(texture, out var entry))
        {
            entry = Make(texture);
            entry.rows = CopiedRows.MadeAhead(texture);
        }
        else if (entry.rows.Ahead(texture, rows) is (int firstRow, > 0 and int rowCount))
        {
            UploadRows(texture, entry, firstRow, rowCount);
        }

        entry.lastUsed = frame;
    }

    /// <summary>Whether the GPU copy of <paramref name="texture"/> has all its rows (if not current, at least of an older version).</summary>
    public bool HasWhole(Texture texture) => entries.TryGetValue(texture, out var entry) && entry.rows.filledRows >= texture.height;

    /// <summary>
    /// Releases the copies not used in the last <paramref name="unusedFrames"/> frames; a small one
    /// (an interface sprite) only after <see cref="SmallKeepFactor"/> times as many, and one marked
    /// <see cref="Texture.keepUploaded"/> never.
    /// </summary>
    public void Trim(long frame, long unusedFrames)
    {
        foreach (var (texture, entry) in entries)
        {
            if (texture.keepUploaded)
            {
                continue;
            }

            long keep = IsSmall(texture) ? unusedFrames * SmallKeepFactor : unusedFrames;
            if (frame - entry.lastUsed > keep)
            {
                entry.gpu.Dispose();
                entries.Remove(texture);
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            entry.gpu.Dispose();
        }

        entries.Clear();
    }

    private Entry Make(Texture texture)
    {
        var entry = new Entry(new Texture2D(device, texture.width, texture.height, false, SurfaceFormat.Color));
        entries.Add(texture, entry);
        return entry;
    }

    private void UploadRows(Texture texture, Entry entry, int firstRow, int rowCount)
    {
        int start = firstRow * texture.width * 4;
        int length = rowCount * texture.width * 4;
        var source = texture.rawPixels;
        if (scratch.Length < length)
        {
            scratch = new byte[length];
        }

        Premultiply(source.AsSpan(start, length), scratch.AsSpan(0, length));

        if (rowCount == texture.height)
        {
            entry.gpu.SetData(scratch, 0, length);
        }
        else if (rowCount > 0)
        {
            entry.gpu.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, firstRow, texture.width, rowCount), scratch, 0, length);
        }

        entry.rows.Sent(texture, firstRow, rowCount);
        uploadCount++;
        uploadedBytes += length;
        lastUploaded = texture;
    }

    /// <summary>
    /// Writes <paramref name="source"/>'s RGBA texels into <paramref name="target"/> with their colour
    /// multiplied by their alpha, rounded to the nearest. Clear and opaque texels, most of a glyph
    /// page or a picture, are copied whole: the product leaves them as they are (clear ones all zero).
    /// </summary>
    internal static void Premultiply(ReadOnlySpan<byte> source, Span<byte> target)
    {
        var from = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(source);
        var to = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(target);
        for (int t = 0; t < from.Length; t++)
        {
            int i = t * 4;
            int a = source[i + 3];
            if (a == 255)
            {
                to[t] = from[t];
            }
            else if (a == 0)
            {
                to[t] = 0;
            }
            else
            {
                target[i] = (byte)(((source[i] * a) + 127) / 255);
                target[i + 1] = (byte)(((source[i + 1] * a) + 127) / 255);
                target[i + 2] = (byte)(((source[i + 2] * a) + 127) / 255);
                target[i + 3] = (byte)a;
            }
        }
    }

    private sealed class Entry(Texture2D gpu)
    {
        public readonly Texture2D gpu = gpu;
        public CopiedRows rows = new();
        public long lastUsed;
    }
}
