namespace Tessera.Game;

/// <summary>Digit conversion between the Western digits the game formats with and the Persian digits Persian texts show.</summary>
public static partial class Extensions
{
    /// <summary>The Western digits zero to nine; position i holds the digit of value i.</summary>
    public static IReadOnlyList<char> english { get; } = Array.AsReadOnly(Enumerable.Range('0', 10).Select(c => (char)c).ToArray());

    /// <summary>The Persian (extended Arabic-Indic) digits zero to nine; position i holds the digit of value i.</summary>
    public static IReadOnlyList<char> farsi { get; } = Array.AsReadOnly(Enumerable.Range('\u06F0', 10).Select(c => (char)c).ToArray());

    /// <summary>
    /// <paramref name="str"/> with every Western digit replaced by the Persian digit of the same value;
    /// every other character, Arabic-Indic digits included, stays as it is.
    /// </summary>
    public static string FaNum(this string str) => MapDigits(str, english[0], farsi[0]);

    /// <summary>
    /// <paramref name="str"/> with every Persian digit replaced by the Western digit of the same value;
    /// every other character, Arabic-Indic digits included, stays as it is.
    /// </summary>
    public static string EnNum(this string str) => MapDigits(str, farsi[0], english[0]);

    /// <summary>
    /// Both tables run in value order from their zero, so a digit maps by its offset. The HUD writes
    /// numbers many times a second: a text without digits to convert comes back as it is, unallocated.
    /// </summary>
    private static string MapDigits(string str, char fromZero, char toZero)
    {
        ArgumentNullException.ThrowIfNull(str);
        int first = str.AsSpan().IndexOfAnyInRange(fromZero, (char)(fromZero + 9));
        if (first < 0)
        {
            return str;
        }

        return string.Create(str.Length, (str, first, fromZero, toZero), static (span, state) =>
        {
            state.str.AsSpan().CopyTo(span);
            for (int i = state.first; i < span.Length; i++)
            {
                int offset = span[i] - state.fromZero;
                if ((uint)offset < 10u)
                {
                    span[i] = (char)(state.toZero + offset);
                }
            }
        });
    }
}
