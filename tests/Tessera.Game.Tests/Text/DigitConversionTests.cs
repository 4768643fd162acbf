/*
 * Checks the string extensions FaNum and EnNum, which swap Western digits for Persian ones (U+06F0
 * to U+06F9) and back, and leave other characters alone. Fixed pairs are tested in both
 * directions, and randomly generated texts confirm that converting there and back restores the
 * input. The last test pins the order of the two digit tables.
 */
using CsCheck;
using Tessera.Game;

namespace Tessera.Game.Tests.Text;

public class DigitConversionTests
{
    /// <summary>Western, Persian and Arabic-Indic digits among Latin and Persian letters and signs.</summary>
    private const string Alphabet = "0123456789\u06F0\u06F1\u06F2\u06F3\u06F4\u06F5\u06F6\u06F7\u06F8\u06F9\u0660\u0669ab \u0628\u0644\u0627/:-.";

    /// <summary>
    /// Lengths start at 0, so the empty text can come up too.
    /// </summary>
    private static Gen<string> Texts(string alphabet) => Gen.Char[alphabet].Array[0, 24].Select(chars => new string(chars));

    public static TheoryData<string, string> Pairs => new()
    {
        { "0123456789", "\u06F0\u06F1\u06F2\u06F3\u06F4\u06F5\u06F6\u06F7\u06F8\u06F9" },
        { "12", "\u06F1\u06F2" },
        { "[12]", "[\u06F1\u06F2]" },
        { "02:05", "\u06F0\u06F2:\u06F0\u06F5" },
        { "\u0645\u0631\u062D\u0644\u0647 10", "\u0645\u0631\u062D\u0644\u0647 \u06F1\u06F0" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void FaNum_AndEnNum_MapDigitByDigit(string western, string persian)
    {
        Assert.Equal(persian, western.FaNum());
        Assert.Equal(western, persian.EnNum());
    }

    /// <summary>
    /// Arabic-Indic digits (U+0660 to U+0669) have code points of their own, although some look
    /// like the Persian ones.
    /// </summary>
    [Theory]
    [InlineData("\u0660\u0661\u0669 x", "FaNum")]
    [InlineData("\u0660\u0661\u0669 x", "EnNum")]
    [InlineData("\uFF11 full-width one", "FaNum")]
    public void DigitsOfOtherScripts_AreLeftAsTheyAre(string text, string conversion)
    {
        Assert.Equal(text, conversion == "FaNum" ? text.FaNum() : text.EnNum());
    }

    [Fact]
    public void MixedText_ConvertsOnlyTheDigitsOfOneScript()
    {
        Assert.Equal("\u06F1\u06F2\u06F3 ab \u0661", "1\u06F23 ab \u0661".FaNum());
        Assert.Equal("123 ab \u0661", "1\u06F23 ab \u0661".EnNum());
    }

    [Fact]
    public void RoundTrips_HoldForTextWithoutDigitsOfTheTargetScript()
    {
        // The target script's digits have to be removed first, or the property fails: a Persian 1
        // passes FaNum unchanged, and EnNum then turns it into a Western 1.
        Texts(Alphabet.Replace("\u06F0\u06F1\u06F2\u06F3\u06F4\u06F5\u06F6\u06F7\u06F8\u06F9", ""))
            .Sample(s => s.FaNum().EnNum() == s);
        Texts(Alphabet.Replace("0123456789", ""))
            .Sample(s => s.EnNum().FaNum() == s);
    }

    [Fact]
    public void Tables_HoldTheTenDigitsInValueOrder()
    {
        // The position in each table is the digit's value, so index 3 holds the 3 of that script.
        Assert.Equal("0123456789", new string([.. Extensions.english]));
        Assert.Equal("\u06F0\u06F1\u06F2\u06F3\u06F4\u06F5\u06F6\u06F7\u06F8\u06F9", new string([.. Extensions.farsi]));
    }
}
