using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tessera.Game;

/// <summary>
/// Small helpers shared by the whole game: random choice among authored alternatives, text
/// formatting, wrapping indices, vector snapping and a few conversions.
/// </summary>
public static partial class Extensions
{
    private static readonly JsonSerializerOptions DeepCopyOptions = new()
    {
        IncludeFields = true,
        ReferenceHandler = System.Text.Json.Serialization.ReferenceHandler.Preserve,
    };

    /// <summary>One element of a non-empty array, drawn uniformly with the game's random generator.</summary>
    public static T Random<T>(this T[] array) => array[GameRandom.Range(0, array.Length)];

    /// <summary>One element of a non-empty list, drawn uniformly with the game's random generator.</summary>
    public static T Random<T>(this List<T> list) => list[GameRandom.Range(0, list.Count)];

    /// <summary>
    /// Composite formatting ("{0}", "{1,5}", "{0:F2}", doubled braces for literal ones) in the current
    /// number format. Floating-point values without a format of their own print with at most seven
    /// significant digits, so 12f gives "12" and 1f/3f "0.3333333".
    /// </summary>
    public static string f(this string text, params object?[] args) =>
        string.Format(new ShortFloatFormat(CultureInfo.CurrentCulture), text, args);

    /// <summary>The bytes that the standard Base64 text <paramref name="bytes"/> encodes.</summary>
    /// <exception cref="FormatException">The text is not valid Base64.</exception>
    public static byte[] ToBytes(this string bytes) => Convert.FromBase64String(bytes);

    /// <summary>The standard Base64 text of <paramref name="bytes"/>, padded, on one line.</summary>
    public static string ToBytes(this byte[] bytes) => Convert.ToBase64String(bytes);

    /// <summary>Each component snapped to the nearest multiple of <paramref name="grid"/>, halves to the even multiple.</summary>
    public static Vector3 ApplyGrid(this Vector3 vector, float grid) => new(
        MathF.Round(vector.X / grid) * grid,
        MathF.Round(vector.Y / grid) * grid,
        MathF.Round(vector.Z / grid) * grid);

    /// <summary>Angles above 180°: x becomes 360 − x, y becomes 180 − y, z becomes 360 − z; others stay.</summary>
    public static Vector3 NormalizeEulerAngles(this Vector3 eulerAngles) => new(
        eulerAngles.X > 180f ? 360f - eulerAngles.X : eulerAngles.X,
        eulerAngles.Y > 180f ? 180f - eulerAngles.Y : eulerAngles.Y,
        eulerAngles.Z > 180f ? 360f - eulerAngles.Z : eulerAngles.Z);

    /// <summary>The text form of every element, in the current number format, in enumeration order.</summary>
    public static string[] ToStrings(this IEnumerable enumerable)
    {
        var texts = new List<string>();
        foreach (var item in enumerable)
        {
            texts.Add(Convert.ToString(item, CultureInfo.CurrentCulture) ?? string.Empty);
        }

        return [.. texts];
    }

    /// <summary>The value's text form parsed as a float, both in the current number format.</summary>
    /// <exception cref="FormatException">The text form is not a number.</exception>
    public static float ToFloat(this object? value) =>
        float.Parse(Convert.ToString(value, CultureInfo.CurrentCulture) ?? string.Empty, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture);

    /// <summary>True when <see cref="ToFloat"/> of the value is not 0.</summary>
    /// <exception cref="FormatException">The text form is not a number.</exception>
    public static bool ToBool(this object? value) => value.ToFloat() != 0f;

    /// <summary>The lengths of the three dimensions of <paramref name="value"/>, in order.</summary>
    public static (int x, int y, int z) Size(this float[,,] value) =>
        (value.GetLength(0), value.GetLength(1), value.GetLength(2));

    /// <summary>
    /// An independent copy of everything reachable from <paramref name="other"/> (null for null),
    /// made through JSON in memory. Copied: public properties with a setter and public fields, of
    /// classes with a parameterless constructor, and lists, arrays and dictionaries of them;
    /// references shared inside the graph stay shared in the copy, and cycles are kept. Not copied:
    /// private state, and the run-time type of members declared as a base type (the copy has the
    /// declared type).
    /// </summary>
    /// <exception cref="NotSupportedException">A type in the graph cannot be written or read as JSON.</exception>
    public static T? DeepCopy<T>(this T other)
    {
        if (other is null)
        {
            return default;
        }

        using var stream = new MemoryStream();
        JsonSerializer.Serialize(stream, other, DeepCopyOptions);
        stream.Position = 0;
        return JsonSerializer.Deserialize<T>(stream, DeepCopyOptions);
    }

    /// <summary>The largest of the three components.</summary>
    public static float Max(this Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    /// <summary>The smallest of the three components.</summary>
    public static float Min(this Vector3 v) => MathF.Min(v.X, MathF.Min(v.Y, v.Z));

    /// <summary>(v.X·x, v.Y·y, v.Z·z).</summary>
    public static Vector3 Scale(this Vector3 v, float x, float y, float z) => new(v.X * x, v.Y * y, v.Z * z);

    /// <summary>Indexing that wraps around in both directions; the array must not be empty.</summary>
    public static T GetAt<T>(this T[] items, int index) => items[LoopAt(items.Length, index)];

    /// <summary>Indexing that wraps around in both directions; the list must not be empty.</summary>
    public static T GetAt<T>(this List<T> items, int index) => items[LoopAt(items.Count, index)];

    /// <summary>The r in 0 … <paramref name="length"/> − 1 with r ≡ <paramref name="index"/> (mod <paramref name="length"/>); <paramref name="length"/> must be above 0.</summary>
    public static int LoopAt(int length, int index)
    {
        if (index >= length)
        {
            index %= length;
        }

        if (index >= 0)
        {
            return index;
        }

        int remainder = index % length;
        return remainder == 0 ? 0 : length + remainder;
    }

    /// <summary>Shows a folder or file in the desktop's file browser by opening its "file://" address with <paramref name="open"/>.</summary>
    /// <returns>What <paramref name="open"/> returns: whether the address was handed to the system.</returns>
    public static bool ShowExplorer(string path, Func<string, bool> open) => open("file://" + path);

    /// <summary>Formats floats and doubles without a format of their own with at most seven significant digits.</summary>
    private sealed class ShortFloatFormat(CultureInfo culture) : IFormatProvider, ICustomFormatter
    {
        public object? GetFormat(Type? formatType) =>
            formatType == typeof(ICustomFormatter) ? this : culture.GetFormat(formatType);

        public string Format(string? format, object? arg, IFormatProvider? formatProvider)
        {
            if (string.IsNullOrEmpty(format))
            {
                switch (arg)
                {
                    case float single:
                        return single.ToString("G7", culture);
                    case double number:
                        return number.ToString("G7", culture);
                }
            }

            return arg is IFormattable formattable ? formattable.ToString(format, culture) : arg?.ToString() ?? string.Empty;
        }
    }
}
