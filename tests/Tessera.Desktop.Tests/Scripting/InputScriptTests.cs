/*
 * Checks how the text of an input script turns into an ordered list of steps, and how a bad script
 * is refused. Most tests hand text straight to the Parse helper, so they touch no disk. The Load
 * tests cover reading from a path, and the last test runs the program's own Main to see a refused
 * script become an exit code. Tests that write files do so in a fresh temporary folder, which a
 * finally block deletes even when an assertion fails.
 */
using Microsoft.Xna.Framework.Input;
using Tessera.Desktop.Scripting;

namespace Tessera.Desktop.Tests.Scripting;

public sealed class InputScriptTests
{
    /// <summary>
    /// Relative screenshot names are joined to this folder, so menu.png becomes
    /// /games/scripts/menu.png.
    /// </summary>
    private const string Folder = "/games/scripts";

    /// <summary>
    /// The name steps.txt is what error messages must quote, so the tests of bad lines depend on
    /// it.
    /// </summary>
    private static InputScript Parse(string text) => InputScript.Parse(text, "steps.txt", Folder);

    public static TheoryData<string, ScriptStep> GoodLines => new()
    {
        { "at 30 click Menu/Play", new ScriptStep(1, 30, ScriptAction.Click) { nodePath = "Menu/Play" } },
        { "  at 7   click   Play  # the first Play anywhere", new ScriptStep(1, 7, ScriptAction.Click) { nodePath = "Play" } },
        { "at 8 click Finish/Next Level", new ScriptStep(1, 8, ScriptAction.Click) { nodePath = "Finish/Next Level" } },
        { "at 9 click? Finish/Next", new ScriptStep(1, 9, ScriptAction.Click) { nodePath = "Finish/Next", optional = true } },
        { "at 40 key Escape", new ScriptStep(1, 40, ScriptAction.Key) { key = Keys.Escape } },
        { "at 41 key space", new ScriptStep(1, 41, ScriptAction.Key) { key = Keys.Space } },
        { "at 42 key M", new ScriptStep(1, 42, ScriptAction.Key) { key = Keys.M } },
        { "at 50 click-at 0.5 0.8", new ScriptStep(1, 50, ScriptAction.ClickAt) { x = 0.5f, y = 0.8f } },
        { "at 51 click-at 0 1", new ScriptStep(1, 51, ScriptAction.ClickAt) { x = 0f, y = 1f } },
        { "at 60 screenshot menu.png", new ScriptStep(1, 60, ScriptAction.Screenshot) { file = "/games/scripts/menu.png" } },
        { "at 61 screenshot shots/../e2e/help.png", new ScriptStep(1, 61, ScriptAction.Screenshot) { file = "/games/scripts/e2e/help.png" } },
        { "at 62 screenshot /tmp/abs.png", new ScriptStep(1, 62, ScriptAction.Screenshot) { file = "/tmp/abs.png" } },
        { "at 70 print-panels", new ScriptStep(1, 70, ScriptAction.PrintPanels) },
        { "at 80 quit", new ScriptStep(1, 80, ScriptAction.Quit) },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Parse_GoodLine_GivesItsStep(string line, ScriptStep expected)
    {
        var step = Assert.Single(Parse(line).steps);

        // The rows leave text unset, so it is copied from the parsed step and the equality
        // compares everything else.
        Assert.Equal(expected with { text = step.text }, step);
    }

    // Each bad line fails the whole script with a message that names the script, the line and what is wrong.
    [Theory]
    [InlineData("at 30 clik Menu/Play", "unknown action 'clik'")]
    [InlineData("30 click Menu/Play", "a step is \"at FRAME ACTION")]
    [InlineData("at 30", "a step is \"at FRAME ACTION")]
    [InlineData("at thirty click Menu/Play", "'thirty'")]
    [InlineData("at 0 print-panels", "positive whole number, not '0'")]
    [InlineData("at -5 print-panels", "positive whole number")]
    [InlineData("at 1.5 print-panels", "positive whole number")]
    [InlineData("at 30 click", "click takes a node path")]
    [InlineData("at 30 click?", "click? takes a node path")]
    [InlineData("at 30 click Menu/ /Play", "empty name")]
    [InlineData("at 30 click Menu//Play", "empty name")]
    [InlineData("at 30 click /Play", "empty name")]
    [InlineData("at 30 key Esc", "'Esc' is not a key the game reads")]
    [InlineData("at 30 key 27", "'27' is not a key")]
    [InlineData("at 30 key CapsLock", "'CapsLock' is not a key")]
    [InlineData("at 30 click-at 0.5", "click-at takes two fractions")]
    [InlineData("at 30 click-at 1.5 0.5", "'1.5' is not a fraction")]
    [InlineData("at 30 click-at 0.5 -0.1", "'-0.1' is not a fraction")]
    [InlineData("at 30 click-at 0,5 0.5", "'0,5' is not a fraction")]
    [InlineData("at 30 screenshot", "screenshot takes one file name")]
    [InlineData("at 30 print-panels now", "print-panels takes nothing more")]
    public void Parse_BadLine_FailsNamingTheLine(string line, string problem)
    {
        // A comment, a blank line and a good step come first, so the bad line is the fourth;
        // skipped lines must still be counted.
        var error = Assert.Throws<InputScriptException>(() => Parse($"# a comment\n\nat 1 print-panels\n{line}\n"));

        Assert.Contains("'steps.txt' line 4", error.Message);
        Assert.Contains(line, error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void Parse_StepsRunByFrame_AndLinesOfOneFrameInFileOrder()
    {
        // The first line ends in a carriage return and line feed, which must not become part of
        // its action.
        var script = Parse("at 20 print-panels\r\nat 10 key Escape\nat 20 screenshot a.png\nat 10 click Menu/Play\n");

        Assert.Equal([(10, 2), (10, 4), (20, 1), (20, 3)], script.steps.Select(s => (s.frame, s.line)));
    }

    // A press is let go in the next frame: a second press of the same button or key by then would be lost.
    [Theory]
    [InlineData("at 10 click Menu/Play\nat 11 click-at 0.5 0.5", 2, 1)]
    [InlineData("at 10 click-at 0.5 0.5\nat 10 click Menu/Play", 2, 1)]
    [InlineData("at 11 key Space\nat 10 key Space", 1, 2)]
    public void Parse_PressesTooClose_FailNamingBothLines(string text, int later, int earlier)
    {
        var error = Assert.Throws<InputScriptException>(() => Parse(text));

        Assert.Contains($"line {later} ", error.Message);
        Assert.Contains($"after line {earlier} ", error.Message);
    }

    [Fact]
    public void Parse_PressesTwoFramesApart_AndDifferentKeysTogether_Pass()
    {
        // The clicks at frames 10 and 12 leave a frame for the release, and the three key presses
        // are of different keys, so they may share or adjoin frames.
        var script = Parse("at 10 click Menu/Play\nat 12 click-at 0.5 0.5\nat 10 key Space\nat 10 key Escape\nat 11 key Enter");

        Assert.Equal(5, script.steps.Count);
    }

    [Fact]
    public void Load_MissingFile_FailsNamingIt()
    {
        // The folder is missing as well as the file, and that failure too must surface as an
        // InputScriptException.
        string path = Path.Combine(Path.GetTempPath(), "tessera-no-such-script", "steps.txt");

        var error = Assert.Throws<InputScriptException>(() => InputScript.Load(path));

        Assert.Contains(path, error.Message);
        Assert.Contains("cannot be read", error.Message);
    }

    [Fact]
    public void Load_ScreenshotsGoBesideTheScript()
    {
        var folder = Directory.CreateTempSubdirectory("tessera-script-");
        try
        {
            string path = Path.Combine(folder.FullName, "steps.txt");
            File.WriteAllText(path, "at 5 screenshot shot.png\n");

            var step = Assert.Single(InputScript.Load(path).steps);

            // Load takes the base folder from the script's own path, not from the current
            // directory.
            Assert.Equal(Path.Combine(folder.FullName, "shot.png"), step.file);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("at 3 clack Play", "line 1")]
    [InlineData(null, "cannot be read")]
    public void Main_BadScript_ExitsWithTheBadArgumentsCode(string? text, string problem)
    {
        var folder = Directory.CreateTempSubdirectory("tessera-script-");
        var errors = new StringWriter();
        // Console.Error is shared by the whole process, so the old writer is kept and put back in
        // the finally block.
        var before = Console.Error;
        try
        {
            string path = Path.Combine(folder.FullName, "steps.txt");
            // A null text leaves the file unwritten, which makes the second row the case of a
            // script that cannot be read.
            if (text != null)
            {
                File.WriteAllText(path, text);
            }

            Console.SetError(errors);
            int code = Program.Main(["--input-script", path, "--data-dir", Path.Combine(folder.FullName, "data")]);

            Assert.Equal(CommandLine.BadArgumentsExitCode, code);
            Assert.Contains(problem, errors.ToString());
            // The data folder lies inside the temporary folder and is not created here, so its
            // presence would show that Main went on past the bad script.
            Assert.False(Directory.Exists(Path.Combine(folder.FullName, "data")), "the game started anyway");
        }
        finally
        {
            Console.SetError(before);
            folder.Delete(recursive: true);
        }
    }
}
