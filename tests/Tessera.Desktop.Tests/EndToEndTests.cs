using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The real game in its window under Xvfb, played by an input script from a fresh data folder, in
/// each language: the privacy terms are accepted, the menu starts the first level, whose help panel
/// starts the play; a few builds (Space and presses on the field) score; the level ends (finished,
/// or lost after the revive countdown) and the game is back on the menu; Escape there asks whether
/// to quit, and cancelling stays. Each step is read back from the script's panel lists; the
/// screenshots stay in TestResults/e2e-{language}/ beside the tests for a person to look at. The
/// window is wider than the game (80-pixel bars left and right), so every scripted press also goes
/// through the letterbox mapping.
/// </summary>
public sealed partial class EndToEndTests(ITestOutputHelper testOutput)
{
    private const int Start = 30;
    private const int Menu = 60;
    private const int Help = 90;
    private const int Playing = 120;
    private const int PlayEnds = 2600;
    private const int QuitAsked = 2630;
    private const int QuitCancelled = 2660;
    private const int HintShown = 2680;
    private const int QuitPressed = 2700;
    private const int Frames = 2900;

    private static readonly ConcurrentDictionary<string, Lazy<Run>> Runs = new();

    private sealed record Run(string folder, string data, int exitCode, string output, string errors, SortedDictionary<int, string[]> panels);

    /// <summary>The script: fixed frames for the fixed steps; while playing, the panels of every frame and a press on the finish panel's next control every half second.</summary>
    private static string Script()
    {
        var script = new StringBuilder();
        void Step(int frame, string action) => script.AppendLine(CultureInfo.InvariantCulture, $"at {frame} {action}");

        Step(Start, "print-panels");
        Step(Start, "screenshot 01-start.png");
        Step(Start + 1, "click? Privacy/Accept");
        Step(Menu, "print-panels");
        Step(Menu, "screenshot 02-menu.png");
        Step(Menu + 1, "click Menu/Play");
        Step(Help, "print-panels");
        Step(Help, "screenshot 03-help.png");
        Step(Help + 1, "click Help/Play");
        Step(Playing, "print-panels");

        // Builds once the pieces have drifted to the centre, by key and by presses on the field.
        for (int i = 0; i < 19; i++)
        {
            Step(250 + (i * 40), i % 2 == 0 ? "key Space" : $"click-at 0.5 {(i % 4 == 1 ? "0.55" : "0.45")}");
        }

        Step(1010, "screenshot 04-play.png");

        // Every frame is listed, so a finish panel shows in the lists before a click can close it.
        for (int frame = Playing + 1; frame < PlayEnds; frame++)
        {
            Step(frame, "print-panels");
        }

        for (int frame = 1020; frame < PlayEnds; frame += 30)
        {
            Step(frame + 1, "click? Finish/Next");
            Step(frame + 3, "click? Finish/Next Level");
        }

        Step(PlayEnds - 2, "click? GameOver/OK");
        Step(PlayEnds, "print-panels");
        Step(PlayEnds, "screenshot 05-back-on-menu.png");
        Step(PlayEnds + 10, "click Menu/Quit");
        Step(QuitAsked, "print-panels");
        Step(QuitAsked, "screenshot 06-quit.png");
        Step(QuitAsked + 1, "click Quit/Cancel");
        Step(QuitCancelled, "print-panels");

        // Escape on the menu alone shows the hint; a second press within its time quits.
        Step(QuitCancelled + 2, "key Escape");
        Step(HintShown, "screenshot 07-quit-hint.png");
        Step(HintShown, "print-panels");
        Step(QuitPressed, "key Escape");
        for (int frame = QuitPressed + 5; frame < Frames; frame += 20)
        {
            Step(frame, "print-panels");
        }

        return script.ToString();
    }

    // Each language's run is a window of its own: the first test to ask starts both side by side.
    private static Run Play(string language)
    {
        Lazy<Run> RunOf(string l) => Runs.GetOrAdd(l, each => new Lazy<Run>(() => PlayNow(each)));
        foreach (string other in new[] { "en", "fa" }.Where(l => l != language))
        {
            _ = Task.Run(() => RunOf(other).Value);
        }

        return RunOf(language).Value;
    }

    private static Run PlayNow(string language)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "TestResults", $"e2e-{language}");
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
        string script = Path.Combine(folder, "script.txt");
        File.WriteAllText(script, Script());
        string data = Path.Combine(folder, "data");
        var (exitCode, output, errors) = DesktopProcess.Run(
            ["--language", language, "--seed", "7", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--size", "700x960", "--data-dir", data, "--input-script", script],
            withDisplay: true,
            TimeSpan.FromMinutes(4));
        File.WriteAllText(Path.Combine(folder, "output.txt"), output);
        File.WriteAllText(Path.Combine(folder, "errors.txt"), errors);
        return new Run(folder, data, exitCode, output, errors, PanelLists.Parse(output));
    }

    private Run PlayAndReport(string language)
    {
        var run = Play(language);
        testOutput.WriteLine($"Screenshots, script and output of the {language} run: {run.folder}");
        Console.WriteLine($"end-to-end {language}: screenshots in {run.folder}");
        Assert.True(run.exitCode == 0, $"Exit code {run.exitCode}. Errors: {run.errors}");
        Assert.DoesNotContain("[Error]", run.errors, StringComparison.Ordinal);
        return run;
    }

    private static string[] OpenAt(Run run, int frame) =>
        run.panels.TryGetValue(frame, out var open) ? open : throw new Xunit.Sdk.XunitException($"No panel list for frame {frame} in: {run.output}");

    // The HUD's title is the scene's to choose; it is the full panel shown while playing.
    private static bool Hud(string title) => title is "HUD" or "Game";

    [DisplayTheory]
    [InlineData("en")]
    [InlineData("fa")]
    public void FreshStart_PlaysTheFirstLevelThroughHelp_BuildsScore_AndTheLevelEndsOnTheMenu(string language)
    {
        var run = PlayAndReport(language);

        Assert.Contains("Menu", OpenAt(run, Menu));
        Assert.DoesNotContain("Help", OpenAt(run, Menu));
        Assert.Contains("Help", OpenAt(run, Help));
        Assert.DoesNotContain("Menu", OpenAt(run, Help));
        Assert.Contains(OpenAt(run, Playing), Hud);
        Assert.DoesNotContain("Help", OpenAt(run, Playing));

        // The play ends: the level is finished, or lost through the revive countdown or a game-over panel ...
        var later = run.panels.Where(p => p.Key > Playing && p.Key <= PlayEnds).ToList();
        int ended = later.FirstOrDefault(p => p.Value.Intersect(["Finish", "Revive", "GameOver"]).Any()).Key;
        Assert.True(ended > 0, $"The level never ended: {run.output}");

        // ... and the menu comes back, the HUD closed.
        int back = later.FirstOrDefault(p => p.Key > ended && p.Value.Contains("Menu") && !p.Value.Any(Hud)).Key;
        Assert.True(back > 0, $"The menu did not come back after frame {ended}: {run.output}");
        Assert.Contains("Menu", OpenAt(run, PlayEnds));

        // The builds reached the game: the play was reported with points.
        var plays = File.ReadAllLines(Path.Combine(run.data, "analytics.jsonl"))
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "progression" && e.GetProperty("name").GetString() == "level_0")
            .ToList();
        Assert.Contains(plays, e => e.GetProperty("status").GetString() == "Start");
        var end = Assert.Single(plays, e => e.GetProperty("status").GetString() is "Complete" or "Fail");
        Assert.True(end.GetProperty("score").GetInt32() > 0, $"The builds scored nothing: {end}");

        foreach (var shot in new[] { "01-start.png", "02-menu.png", "03-help.png", "04-play.png", "05-back-on-menu.png" })
        {
            var image = PngImage.Load(Path.Combine(run.folder, shot));
            Assert.Equal((540, 960), (image.width, image.height));
        }
    }

    [DisplayTheory]
    [InlineData("en")]
    [InlineData("fa")]
    public void FreshStart_AsksForThePrivacyTerms_AndTheMenuQuitsOnlyWhenAskedTwice(string language)
    {
        var run = PlayAndReport(language);

        Assert.Contains("Privacy", OpenAt(run, Start));
        Assert.DoesNotContain("Privacy", OpenAt(run, Menu));
        Assert.Contains("Menu", OpenAt(run, Menu));
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.data, "settings.json")));
        Assert.Equal(1, settings.RootElement.GetProperty("ints").GetProperty("accept").GetInt32());

        // The quit control asks first; staying closes the question.
        Assert.Equal(["Menu", "Quit"], OpenAt(run, QuitAsked));
        Assert.Equal(["Menu"], OpenAt(run, QuitCancelled));

        // One Escape shows the hint and keeps the game; the second ends it before its frames run out.
        Assert.Equal(["Menu"], OpenAt(run, HintShown));
        Assert.DoesNotContain(run.panels.Keys, frame => frame > QuitPressed);
        Assert.True(PngImage.Load(Path.Combine(run.folder, "07-quit-hint.png")).width > 0);
    }
}
