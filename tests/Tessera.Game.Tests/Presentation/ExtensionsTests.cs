/*
 * Pins down the exact results of the Extensions helpers: wrapped indexing, grid and angle maths,
 * number formatting and parsing, base64, and opening a folder. Most are tables of input and
 * expected value. Tests whose result depends on the number format set it through CultureScope,
 * which restores the previous one on disposal, so they give the same result on a machine with any
 * locale.
 */
using System.Numerics;
using Tessera.Game;

namespace Tessera.Game.Tests.Presentation;

public sealed class ExtensionsTests
{
    /// <summary>
    /// Negative indexes count back from the end: for length 5, -6 leaves remainder -1, which
    /// becomes 4, while -5 must give 0 and not 5. The int extremes guard against overflow, as
    /// int.MinValue has no positive counterpart.
    /// </summary>
    [Theory]
    [InlineData(5, 7, 2)]
    [InlineData(5, 5, 0)]
    [InlineData(5, -1, 4)]
    [InlineData(5, -5, 0)]
    [InlineData(5, -6, 4)]
    [InlineData(5, 0, 0)]
    [InlineData(5, 4, 4)]
    [InlineData(5, 23, 3)]
    [InlineData(1, -3, 0)]
    [InlineData(3, int.MinValue, 1)]
    [InlineData(3, int.MaxValue, 1)]
    public void LoopAt_BringsTheIndexIntoRange(int length, int index, int expected)
    {
        Assert.Equal(expected, Extensions.LoopAt(length, index));
    }

    [Theory]
    [InlineData(-1, "c")]
    [InlineData(3, "a")]
    [InlineData(-7, "c")]
    [InlineData(1, "b")]
    public void GetAt_WrapsAroundInBothDirections_ForArraysAndLists(int index, string expected)
    {
        string[] items = ["a", "b", "c"];

        Assert.Equal(expected, items.GetAt(index));
        Assert.Equal(expected, items.ToList().GetAt(index));
    }

    /// <summary>
    /// Each component is divided by the grid, rounded and multiplied back: 13 on a grid of 5 is
    /// 2.6, so 3, so 15. Exact halves go to the even multiple, so 2.5 becomes 2 and -3.5 becomes
    /// -4.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 2.5f, -3.5f, 1f, 1f, 2f, -4f)]
    [InlineData(0.7f, 1.2f, -1f, 0.5f, 0.5f, 1f, -1f)]
    [InlineData(0.5f, 1.5f, -0.5f, 1f, 0f, 2f, 0f)]
    [InlineData(7f, -12f, 13f, 5f, 5f, -10f, 15f)]
    [InlineData(0.26f, 0.74f, 0f, 0.25f, 0.25f, 0.75f, 0f)]
    public void ApplyGrid_SnapsEachComponentToTheNearestMultiple_HalvesToEven(
        float x, float y, float z, float grid, float ex, float ey, float ez)
    {
        Assert.Equal(new Vector3(ex, ey, ez), new Vector3(x, y, z).ApplyGrid(grid));
    }

    /// <summary>
    /// The axes do not fold alike. Above 180, x and z become 360 minus the angle, so 270 gives 90,
    /// but y becomes 180 minus the angle, so 270 gives -90. Angles up to and including 180 stay as
    /// they are.
    /// </summary>
    [Theory]
    [InlineData(270f, 270f, 270f, 90f, -90f, 90f)]
    [InlineData(180f, 180f, 180f, 180f, 180f, 180f)]
    [InlineData(181f, 190f, 359f, 179f, -10f, 1f)]
    [InlineData(-90f, 0f, 90f, -90f, 0f, 90f)]
    [InlineData(400f, 360f, 200f, -40f, -180f, 160f)]
    public void NormalizeEulerAngles_FoldsAnglesAbove180(float x, float y, float z, float ex, float ey, float ez)
    {
        Assert.Equal(new Vector3(ex, ey, ez), new Vector3(x, y, z).NormalizeEulerAngles());
    }

    /// <summary>
    /// The digit limit applies to doubles as well, so 0.1 + 0.2 reads 0.3. Integers keep all their
    /// digits, and an explicit format or alignment in the placeholder is still honoured.
    /// </summary>
    [Theory]
    [InlineData("[{0}]", 12f, "[12]")]
    [InlineData("L_{0}", 3, "L_3")]
    [InlineData("B_{0}", -10, "B_-10")]
    [InlineData("{0}", 1f / 3f, "0.3333333")]
    [InlineData("{0}", 0.1 + 0.2, "0.3")]
    [InlineData("{0}", 123456789f, "1.234568E+08")]
    [InlineData("{0}", 2.5f, "2.5")]
    [InlineData("{0,6}|", 1.5f, "   1.5|")]
    [InlineData("{0:F2}", 1f / 3f, "0.33")]
    [InlineData("{{{0}}}", 5, "{5}")]
    [InlineData("{0}", "text", "text")]
    [InlineData("{0}", 1234567, "1234567")]
    public void f_FormatsCompositeTexts_FloatsWithAtMostSevenDigits(string format, object value, string expected)
    {
        using var culture = CultureScope.Invariant();

        Assert.Equal(expected, format.f(value));
    }

    [Fact]
    public void f_UsesTheCurrentNumberFormat()
    {
        using var culture = new CultureScope(CultureScope.DecimalComma);

        Assert.Equal("1,5 / 0,3333333", "{0} / {1}".f(1.5f, 1f / 3f));
    }

    /// <summary>
    /// Text is read as a number first, so "0.0" and "-0" are false although they are not empty.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("0.0", false)]
    [InlineData("-0", false)]
    [InlineData("2", true)]
    [InlineData("-1", true)]
    [InlineData("0.001", true)]
    [InlineData(0, false)]
    [InlineData(2.5f, true)]
    [InlineData(0.0, false)]
    public void ToBool_IsTrueForNonZeroNumbers(object value, bool expected)
    {
        using var culture = CultureScope.Invariant();

        Assert.Equal(expected, value.ToBool());
    }

    [Fact]
    public void ToFloat_ReadsTheCurrentNumberFormat_AndRejectsText()
    {
        using (CultureScope.Invariant())
        {
            // The comma separates thousands here but is the decimal mark in the second block, so
            // the same character is read by the current format.
            Assert.Equal(1234.5f, "1,234.5".ToFloat());
            Assert.Throws<FormatException>(() => "twelve".ToFloat());
            // Text that is no number throws instead of counting as false.
            Assert.Throws<FormatException>(() => "yes".ToBool());
        }

        using (new CultureScope(CultureScope.DecimalComma))
        {
            Assert.Equal(2.25f, "2,25".ToFloat());
            Assert.Equal(0.5f, 0.5f.ToFloat());
        }
    }

    [Fact]
    public void ToStrings_GivesTheTextOfEveryElementInOrder()
    {
        using var culture = CultureScope.Invariant();

        // A null element becomes an empty string, so the result keeps the length of the input.
        Assert.Equal(["1", "2.5", "x", ""], new object?[] { 1, 2.5f, "x", null }.ToStrings());
    }

    /// <summary>
    /// ToBytes has two overloads, one for each direction. The rows cover empty input, both padding
    /// lengths, and the characters + and / of the standard alphabet.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { }, "")]
    [InlineData(new byte[] { 1 }, "AQ==")]
    [InlineData(new byte[] { 104, 101, 108, 108, 111 }, "aGVsbG8=")]
    [InlineData(new byte[] { 251, 255, 191 }, "+/+/")]
    public void ToBytes_ConvertsBetweenBytesAndPaddedBase64(byte[] bytes, string text)
    {
        Assert.Equal(text, bytes.ToBytes());
        Assert.Equal(bytes, text.ToBytes());
    }

    /// <summary>
    /// The first text has a length that is not a multiple of four; the second contains a character
    /// outside the alphabet.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("a b!")]
    public void ToBytes_RejectsTextThatIsNotBase64(string text)
    {
        Assert.Throws<FormatException>(() => text.ToBytes());
    }

    [Fact]
    public void Size_GivesTheLengthsOfTheThreeDimensionsInOrder()
    {
        // Three different lengths, so swapped dimensions would show.
        Assert.Equal((2, 3, 4), new float[2, 3, 4].Size());
    }

    /// <summary>
    /// The all-negative row would fail if the search for the maximum started from zero.
    /// </summary>
    [Theory]
    [InlineData(-3f, -1f, -2f, -1f, -3f)]
    [InlineData(5f, 9f, 9f, 9f, 5f)]
    [InlineData(0f, -0.5f, 4f, 4f, -0.5f)]
    public void MaxAndMin_PickTheExtremeComponents(float x, float y, float z, float max, float min)
    {
        var v = new Vector3(x, y, z);

        Assert.Equal(max, v.Max());
        Assert.Equal(min, v.Min());
    }

    [Fact]
    public void ShowExplorer_OpensTheFileAddressOfThePath()
    {
        var opened = new List<string>();

        // The opener is passed in, so the test records the address without launching anything, and
        // its return value comes back as the result.
        bool handed = Extensions.ShowExplorer("/home/player/.local/share/tessera", address =>
        {
            opened.Add(address);
            return true;
        });

        Assert.True(handed);
        Assert.Equal(["file:///home/player/.local/share/tessera"], opened);
    }
}
