using System.Globalization;

namespace Tessera.Engine.Storage;

/// <summary>A file holds more than any file of its kind the game writes, so it is not read.</summary>
public sealed class FileTooLargeException : IOException
{
    /// <summary>Makes the exception for <paramref name="path"/> of <paramref name="length"/> bytes, over <paramref name="limit"/>.</summary>
    public FileTooLargeException(string path, long length, long limit)
        : base(string.Create(CultureInfo.InvariantCulture, $"'{path}' holds {length:N0} bytes, more than the {limit:N0} any such file of the game's reaches"))
    {
        Length = length;
        Limit = limit;
    }

    /// <summary>The file's size in bytes.</summary>
    public long Length { get; }

    /// <summary>The most the game reads.</summary>
    public long Limit { get; }
}
