/*
 * Pins how BidiRuns cuts a string into left-to-right and right-to-left runs, and which base
 * direction it picks from the text. Describe flattens a run list into one string, so a single
 * comparison checks order, direction and shaped text. The index ranges do not show in that string,
 * so a second theory walks them separately.
 */
using Tessera.Engine.Text;

namespace Tessera.Engine.Tests.Text;

public class BidiRunsTests
{
    /// <summary>Runs written as "L:text|R:text", each run's shaped text (brackets already mirrored).</summary>
    private static string Describe(List<BidiRun> runs) =>
        string.Join("|", runs.Select(r => $"{(r.direction == TextDirection.RightToLeft ? "R" : "L")}:{r.text}"));

    /// <summary>
    /// A null direction lets the text decide. "[۱۲]" holds no letter, so its base is left-to-right
    /// and it stays one run; with right-to-left forced, the brackets become mirrored runs of their
    /// own while the digits stay left-to-right. Runs are listed in reading order, not screen order.
    /// </summary>
    [Theory]
    [InlineData("Tessera", false, "L:Tessera")]
    [InlineData("سلام دنیا", false, "R:سلام دنیا")]
    [InlineData("بازی Tessera است", false, "R:بازی |L:Tessera|R: است")]
    [InlineData("سطح ۱۲", false, "R:سطح |L:۱۲")]
    [InlineData("سطح 12", false, "R:سطح |L:12")]
    [InlineData("Level 12", false, "L:Level 12")]
    [InlineData("۰۲:۳۰", false, "L:۰۲:۳۰")]
    [InlineData("سلام - دنیا", false, "R:سلام - دنیا")]
    [InlineData("Hi, سلام", false, "L:Hi, |R:سلام")]
    [InlineData("سلام, Hi", false, "R:سلام, |L:Hi")]
    [InlineData("سلام Hi!", false, "R:سلام |L:Hi|R:!")]
    [InlineData("Tessera بازی", true, "L:Tessera|R: بازی")]
    [InlineData("می‌خواهید", false, "R:می‌خواهید")]
    [InlineData("[۱۲]", false, "L:[۱۲]")]
    [InlineData("[۱۲]", true, "R:]|L:۱۲|R:[")]
    [InlineData("بازی (Tessera)", false, "R:بازی )|L:Tessera|R:(")]
    [InlineData("(Tessera)", false, "L:(Tessera)")]
    [InlineData("«سلام»", false, "R:»سلام«")]
    public void Split_GivesDirectionRuns(string text, bool rightToLeft, string expected)
    {
        var runs = BidiRuns.Split(text, rightToLeft ? TextDirection.RightToLeft : null);

        Assert.Equal(expected, Describe(runs));
    }

    [Theory]
    [InlineData("بازی Tessera است")]
    [InlineData("[۱۲] سطح (Tessera)")]
    public void Split_CoversEveryCharacterOnceInOrder(string text)
    {
        var runs = BidiRuns.Split(text);

        // An exclusive end lets each run start where the one before it stopped. Neighbours must
        // differ in direction, so equal ones have to be merged.
        Assert.Equal(0, runs[0].start);
        for (int i = 1; i < runs.Count; i++)
        {
            Assert.Equal(runs[i - 1].end, runs[i].start);
            Assert.NotEqual(runs[i - 1].direction, runs[i].direction);
        }

        Assert.Equal(text.Length, runs[^1].end);
    }

    [Theory]
    [InlineData("Tessera بازی", TextDirection.LeftToRight)]
    [InlineData("۱۲ سطح", TextDirection.RightToLeft)]
    [InlineData("12 Level", TextDirection.LeftToRight)]
    [InlineData("۱۲۳", TextDirection.LeftToRight)]
    [InlineData("", TextDirection.LeftToRight)]
    public void BaseDirection_IsThatOfTheFirstLetter(string text, TextDirection expected)
    {
        Assert.Equal(expected, BidiRuns.BaseDirection(text));
    }
}
