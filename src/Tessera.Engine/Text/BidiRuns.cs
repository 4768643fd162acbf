using System.Buffers;

namespace Tessera.Engine.Text;

/// <summary>
/// The direction step of the text pipeline: enough of the bidirectional algorithm for the game's own
/// labels. Persian and Arabic letters are right to left; Latin letters and every digit (ASCII, Persian
/// and Arabic-Indic) left to right; neutrals (spaces, punctuation) take the direction on both sides of
/// them when it agrees and the paragraph's otherwise. The paragraph's direction is that of its first
/// letter. Digits stay left to right inside Persian text, so "سطح ۱۲" reads its number as written.
/// </summary>
public static class BidiRuns
{
    // The paired marks a right-to-left run shows turned the other way.
    private static readonly SearchValues<char> MirroredBrackets = SearchValues.Create("()[]{}<>«»‹›");

    private enum CharClass
    {
        Neutral,
        LeftToRight,
        RightToLeft,
    }

    /// <summary>
    /// The runs of one paragraph (no line breaks) in logical order, adjacent characters of the same
    /// direction joined into one run. <paramref name="baseDirection"/> overrides the paragraph's own
    /// direction (a Persian label whose first word is Latin); without it the first letter decides,
    /// and a paragraph without letters is left to right.
    /// </summary>
    public static List<BidiRun> Split(string paragraph, TextDirection? baseDirection = null)
    {
        ArgumentNullException.ThrowIfNull(paragraph);
        var runs = new List<BidiRun>();
        if (paragraph.Length == 0)
        {
            return runs;
        }

        var paragraphDirection = baseDirection ?? BaseDirection(paragraph);
        int start = 0;
        var current = Resolve(paragraph, 0, paragraphDirection, out int next);
        while (next < paragraph.Length)
        {
            var direction = Resolve(paragraph, next, paragraphDirection, out int after);
            if (direction != current)
            {
                runs.Add(MakeRun(paragraph, start, next - start, current));
                start = next;
                current = direction;
            }

            next = after;
        }

        runs.Add(MakeRun(paragraph, start, paragraph.Length - start, current));
        return runs;
    }

    /// <summary>The direction of the first letter of <paramref name="paragraph"/>; left to right when it has none.</summary>
    public static TextDirection BaseDirection(string paragraph)
    {
        foreach (char c in paragraph)
        {
            if (char.IsDigit(c))
            {
                continue;
            }

            var cls = Classify(c);
            if (cls != CharClass.Neutral)
            {
                return cls == CharClass.RightToLeft ? TextDirection.RightToLeft : TextDirection.LeftToRight;
            }
        }

        return TextDirection.LeftToRight;
    }

    /// <summary>The bracket that faces the other way, or <paramref name="c"/> itself when it is not one.</summary>
    public static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '«' => '»',
        '»' => '«',
        '‹' => '›',
        '›' => '‹',
        _ => c,
    };

    /// <summary>
    /// The direction of the character at <paramref name="index"/>; for a neutral, of the whole stretch
    /// of neutrals it starts, which ends at <paramref name="next"/>.
    /// </summary>
    private static TextDirection Resolve(string s, int index, TextDirection paragraphDirection, out int next)
    {
        var cls = Classify(s[index]);
        if (cls != CharClass.Neutral)
        {
            next = index + 1;
            return ToDirection(cls);
        }

        next = index + 1;
        while (next < s.Length && Classify(s[next]) == CharClass.Neutral)
        {
            next++;
        }

        var before = index > 0 ? ToDirection(Classify(s[index - 1])) : paragraphDirection;
        var after = next < s.Length ? ToDirection(Classify(s[next])) : paragraphDirection;
        return before == after ? before : paragraphDirection;
    }

    private static TextDirection ToDirection(CharClass cls) =>
        cls == CharClass.RightToLeft ? TextDirection.RightToLeft : TextDirection.LeftToRight;

    private static CharClass Classify(char c)
    {
        if (char.IsDigit(c))
        {
            return CharClass.LeftToRight;
        }

        if (IsRightToLeft(c))
        {
            return CharClass.RightToLeft;
        }

        return char.IsLetter(c) ? CharClass.LeftToRight : CharClass.Neutral;
    }

    private static bool IsRightToLeft(char c) =>
        c is (>= '\u0600' and <= '\u06FF') or (>= '\u0750' and <= '\u077F') or (>= '\uFB50' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFF');

    private static BidiRun MakeRun(string paragraph, int start, int length, TextDirection direction)
    {
        string text = start == 0 && length == paragraph.Length ? paragraph : paragraph.Substring(start, length);
        if (direction == TextDirection.RightToLeft && text.AsSpan().IndexOfAny(MirroredBrackets) >= 0)
        {
            text = string.Create(text.Length, text, static (span, source) =>
            {
                for (int i = 0; i < span.Length; i++)
                {
                    span[i] = Mirror(source[i]);
                }
            });
        }

        return new BidiRun(start, length, direction, text);
    }
}
