using System.Runtime.InteropServices;
using System.Text;
using HarfBuzzSharp;
using StbTrueTypeSharp;
using Tessera.Engine.Core;
using HbFont = HarfBuzzSharp.Font;

namespace Tessera.Engine.Text;

/// <summary>
/// One TrueType font, read once from its file's bytes: HarfBuzz shapes with it and StbTrueType
/// rasterises its glyphs by id. Metrics are in ems (font units over units per em), so a size in
/// pixels or canvas units multiplies them directly. Shared by every label that uses it; not for use
/// from two threads at once.
/// </summary>
public sealed class Font : IEngineAsset, IDisposable
{
    private readonly Blob blob;
    private readonly Face face;
    private bool disposed;

    /// <exception cref="InvalidDataException">The bytes are not a TrueType font.</exception>
    public unsafe Font(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        this.name = name;
        rasteriser = CreateRasteriser(data, name);
        blob = CreateBlob(data);
        face = new Face(blob, 0);
        unitsPerEm = face.UnitsPerEm;
        shaper = new HbFont(face);
        shaper.SetFunctionsOpenType();
        shaper.SetScale(unitsPerEm, unitsPerEm);

        int ascent;
        int descent;
        int lineGap;
        StbTrueType.stbtt_GetFontVMetrics(rasteriser, &ascent, &descent, &lineGap);
        ascender = ascent / (float)unitsPerEm;
        descender = descent / (float)unitsPerEm;
        lineHeight = (ascent - descent + lineGap) / (float)unitsPerEm;
    }

    public string name { get; }

    /// <summary>Font units per em: HarfBuzz positions come in these.</summary>
    public int unitsPerEm { get; }

    /// <summary>How far the tallest glyphs rise above the baseline, in ems.</summary>
    public float ascender { get; }

    /// <summary>How far the deepest glyphs reach below the baseline, in ems (negative).</summary>
    public float descender { get; }

    /// <summary>The distance from one baseline to the next, in ems.</summary>
    public float lineHeight { get; }

    internal HbFont shaper { get; }

    internal StbTrueType.stbtt_fontinfo rasteriser { get; }

    /// <summary>Whether the font maps <paramref name="codepoint"/> to a glyph of its own.</summary>
    public bool HasGlyph(int codepoint) => shaper.TryGetNominalGlyph(codepoint, out _);

    /// <summary>
    /// Whether the font has a glyph for every visible character of <paramref name="text"/>; spaces and
    /// invisible format characters (such as the zero-width non-joiner) need none.
    /// </summary>
    public bool Covers(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (Rune.IsWhiteSpace(rune) || category is System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.Control)
            {
                continue;
            }

            if (!HasGlyph(rune.Value))
            {
                return false;
            }
        }

        return true;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        shaper.Dispose();
        face.Dispose();
        blob.Dispose();
        rasteriser.Dispose();
    }

    public override string ToString() => $"Font '{name}'";

    // HarfBuzz reads the font from native memory for as long as the face lives, so it gets a copy
    // of its own that the garbage collector cannot move, freed when HarfBuzz lets go of it.
    private static Blob CreateBlob(byte[] data)
    {
        nint copy = Marshal.AllocHGlobal(data.Length);
        Marshal.Copy(data, 0, copy, data.Length);
        var created = new Blob(copy, data.Length, MemoryMode.ReadOnly, () => Marshal.FreeHGlobal(copy));
        created.MakeImmutable();
        return created;
    }

    private static StbTrueType.stbtt_fontinfo CreateRasteriser(byte[] data, string name)
    {
        StbTrueType.stbtt_fontinfo? info = null;
        try
        {
            info = StbTrueType.CreateFont(data, 0);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or NullReferenceException)
        {
            throw new InvalidDataException($"'{name}' is not a TrueType font.", e);
        }

        return info ?? throw new InvalidDataException($"'{name}' is not a TrueType font.");
    }
}
