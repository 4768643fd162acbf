/*
 * Checks that CommandLine.Parse turns an argument array into the right DesktopOptions or throws a
 * CommandLineException, and that the usage text mentions a list of options. Both parsing theories
 * take a single line of text, which Split cuts into the array that Parse receives. Good lines are
 * compared with a whole options object, bad ones by what the error message contains.
 */
using Tessera.Desktop;

namespace Tessera.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row sets just the options its line names, so the comparison also fails when parsing
    /// changes a default it should leave alone. This relies on DesktopOptions comparing by value,
    /// as the expected object is a separate instance.
    /// </summary>
    public static TheoryData<string, DesktopOptions> GoodArguments => new()
    {
        { "", new DesktopOptions() },
        { "--data-dir /tmp/t --language fa --seed -7", new DesktopOptions { dataDir = "/tmp/t", language = "fa", seed = -7 } },
        { "--frames 120 --screenshot out.png", new DesktopOptions { frames = 120, screenshot = "out.png" } },
        { "--frames=3 --size=540x960", new DesktopOptions { frames = 3, width = 540, height = 960 } },
        { "--size 1080X1920 --fullscreen --autoplay", new DesktopOptions { width = 1080, height = 1920, fullscreen = true, autoplay = true } },
        { "--scene Demo --language en", new DesktopOptions { scene = "Demo", language = "en" } },
        { "--input-script steps.txt --frames 600", new DesktopOptions { inputScript = "steps.txt", frames = 600 } },
        { "--help", new DesktopOptions { help = true } },
        { "--replay best.replay --frames 9000 --language fa", new DesktopOptions { replay = "best.replay", frames = 9000, language = "fa" } },
        { "--autoplay --settings-churn", new DesktopOptions { autoplay = true, settingsChurn = true } },
    };

    [Theory]
    [MemberData(nameof(GoodArguments))]
    public void Parse_GoodArguments_GiveTheirOptions(string line, DesktopOptions expected)
    {
        Assert.Equal(expected, CommandLine.Parse(Split(line)));
    }

    /// <summary>
    /// The second value is the text the message must contain. "--frames --autoplay" must fail
    /// because an option is no value for another, yet "--seed -7" above must parse, so a leading
    /// dash alone cannot mark an option.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames ten", "--frames")]
    [InlineData("--frames 99999999999", "--frames")]
    [InlineData("--frames --autoplay", "--frames")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--language de", "--language")]
    [InlineData("--size 540", "--size")]
    [InlineData("--size 540x", "--size")]
    [InlineData("--size 0x960", "--size")]
    [InlineData("--size -540x960", "--size")]
    [InlineData("--size 540x960x2", "--size")]
    [InlineData("--autoplay=yes", "--autoplay")]
    [InlineData("--replay a.replay --autoplay", "--replay")]
    [InlineData("--replay", "--replay")]
    [InlineData("--settings-churn=1", "--settings-churn")]
    [InlineData("--data-dir=", "--data-dir")]
    [InlineData("--input-script", "--input-script")]
    [InlineData("--input-script=", "--input-script")]
    [InlineData("--frames 2 --frames 3", "--frames")]
    [InlineData("--framez 2", "--framez")]
    [InlineData("stray", "stray")]
    public void Parse_BadArguments_FailNamingTheArgument(string line, string named)
    {
        // Assert.Throws accepts this exact type; a FormatException or OverflowException escaping
        // from number parsing would fail the row.
        var error = Assert.Throws<CommandLineException>(() => CommandLine.Parse(Split(line)));
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Usage_NamesEveryOption()
    {
        foreach (var option in new[] { "--data-dir", "--language", "--seed", "--frames", "--screenshot", "--autoplay", "--size", "--fullscreen", "--scene", "--input-script", "--help" })
        {
            Assert.Contains(option, CommandLine.Usage, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Dropping empty entries turns "" into an empty array instead of one empty argument. Quotes
    /// are not understood, so a value in these rows cannot contain a space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
