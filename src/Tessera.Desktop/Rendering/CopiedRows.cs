using Tessera.Engine.Rendering;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// What a GPU copy of a texture holds: the texture's version it last took and how many of its rows,
/// from the bottom up, it has (all of them once whole), and so which rows it is to be sent next.
/// </summary>
internal struct CopiedRows
{
    /// <summary>A copy with nothing in it yet, to be sent whole when first drawn.</summary>
    public CopiedRows()
    {
    }

    /// <summary>The texture's version the copy last took; <see cref="int.MinValue"/> before any.</summary>
    public int version { get; private set; } = int.MinValue;

    /// <summary>The rows from the bottom up the copy holds: at least the texture's height once whole.</summary>
    public int filledRows { get; private set; } = int.MaxValue;

    /// <summary>A copy made ahead of its first drawing, to be filled a band at a time while <paramref name="texture"/> stays as it is.</summary>
    public static CopiedRows MadeAhead(Texture texture) => new() { version = texture.version, filledRows = 0 };

    /// <summary>
    /// The band of rows that makes the copy current for drawing: a partial copy of an unchanged
    /// texture takes the rows it lacks, one of a changed texture all of them; a whole copy takes the
    /// rows changed since, when the texture knows them (else all), and nothing when current.
    /// </summary>
    public readonly (int firstRow, int rowCount) ToDraw(Texture texture)
    {
        bool partial = filledRows < texture.height;
        if (version == texture.version)
        {
            return partial ? (filledRows, texture.height - filledRows) : (0, 0);
        }

        // A copy that was current shortly before takes only the rows changed since (a glyph page's new glyphs).
        return !partial && texture.ChangedRowsSince(version, out int firstRow, out int rowCount) ? (firstRow, rowCount) : (0, texture.height);
    }

    /// <summary>Up to <paramref name="rows"/> more rows of a partial copy of an unchanged texture; nothing for any other.</summary>
    public readonly (int firstRow, int rowCount) Ahead(Texture texture, int rows) =>
        filledRows < texture.height && version == texture.version ? (filledRows, Math.Min(rows, texture.height - filledRows)) : (0, 0);

    /// <summary>Whether sending the band <see cref="ToDraw"/> gave is needed: rows to send, or a version to take.</summary>
    public readonly bool Needs(Texture texture, int rowCount) => rowCount > 0 || version != texture.version;

    /// <summary>Notes that the copy took <paramref name="texture"/>'s rows from <paramref name="firstRow"/> on, <paramref name="rowCount"/> of them.</summary>
    public void Sent(Texture texture, int firstRow, int rowCount)
    {
        version = texture.version;
        if (firstRow <= filledRows)
        {
            filledRows = Math.Max(filledRows, firstRow + rowCount);
        }
    }
}
