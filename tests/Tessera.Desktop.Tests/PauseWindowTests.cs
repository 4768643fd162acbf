using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The pause and settings panels in the real window, driven by an input script, in each language:
/// Escape during a play opens the pause panel and the picture stands still behind it; Escape again
/// lets the play go on; restart plays the level again; the settings open from the pause panel and
/// from the menu, and switching the language there lays the interface out in the other one. The
/// screenshots stay in TestResults/pause-{language}/ for a person to look at.
/// </summary>
public sealed class PauseWindowTests(ITestOutputHelper testOutput)
{
    private const int Paused = 215;
    private const int StillLater = 335;
    private const int Resumed = 360;
    private const int Restarted = 520;
    private const int SettingsOverPause = 580;
    private const int SettingsClosed = 600;
    private const int OnMenu = 700;
    private const int SettingsOverMenu = 740;
    private const int Switched = 800;
    private const int Frames = 830;

    private static string Script(string otherLanguage)
    {
        var script = new StringBuilder();
        void Step(int frame, string action) => script.AppendLine(CultureInfo.InvariantCulture, $"at {frame} {action}");

        Step(31, "click? Privacy/Accept");
        Step(60, "click Menu/Play");
        Step(90, "click Help/Play");
        Step(200, "key Escape");
        Step(Paused, "print-panels");
        Step(Paused, "screenshot 01-paused.png");
        Step(StillLater, "screenshot 02-still-paused.png");
        Step(StillLater + 5, "key Escape");
        Step(Resumed, "print-panels");
        Step(400, "key P");
        Step(420, "screenshot 03-paused-again.png");
        Step(421, "click Pause/Restart");
        Step(Restarted, "print-panels");
        Step(540, "key Escape");
        Step(560, "click Pause/Settings");
        Step(SettingsOverPause, "print-panels");
        Step(SettingsOverPause, "screenshot 04-settings-over-pause.png");
        Step(SettingsOverPause + 2, "key Escape");
        Step(SettingsClosed, "print-panels");
        Step(SettingsClosed + 2, "click Pause/Menu");
        Step(OnMenu, "print-panels");
        Step(OnMenu + 2, "click Menu/Settings");
        Step(SettingsOverMenu, "print-panels");
        Step(SettingsOverMenu, "screenshot 05-settings.png");
        Step(SettingsOverMenu + 2, $"click Settings/{otherLanguage}");
        Step(Switched, "print-panels");
        Step(Switched, "screenshot 06-settings-switched.png");
        return script.ToString();
    }

    [DisplayTheory]
    [InlineData("en", "Persian")]
    [InlineData("fa", "English")]
    public void Escape_PausesAndResumes_RestartPlaysAgain_AndTheSettingsOpenFromPauseAndMenu(string language, string other)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "TestResults", $"pause-{language}");
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
        string script = Path.Combine(folder, "script.txt");
        File.WriteAllText(script, Script(other));
        var (exitCode, output, errors) = DesktopProcess.Run(
            ["--language", language, "--seed", "3", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--size", "540x960", "--data-dir", Path.Combine(folder, "data"), "--input-script", script],
            withDisplay: true,
            TimeSpan.FromMinutes(4));
        testOutput.WriteLine($"Screenshots of the {language} run: {folder}");
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Errors: {errors}");
        Assert.DoesNotContain("[Error]", errors, StringComparison.Ordinal);
        var panels = PanelLists.Parse(output);

        Assert.Equal(["Game", "Pause"], panels[Paused]);
        Assert.Equal(["Game"], panels[Resumed]);
        Assert.Equal(["Game"], panels[Restarted]);
        Assert.Equal(["Game", "Pause", "Settings"], panels[SettingsOverPause]);
        Assert.Equal(["Game", "Pause"], panels[SettingsClosed]);
        Assert.Equal(["Menu"], panels[OnMenu]);
        Assert.Equal(["Menu", "Settings"], panels[SettingsOverMenu]);
        Assert.Equal(["Menu", "Settings"], panels[Switched]);

        // Two seconds apart behind the pause panel, the frames are the same picture.
        var first = PngImage.Load(Path.Combine(folder, "01-paused.png"));
        var later = PngImage.Load(Path.Combine(folder, "02-still-paused.png"));
        Assert.Equal(first.rgba, later.rgba);

        // The switched settings panel is another picture: its texts are in the other language.
        var before = PngImage.Load(Path.Combine(folder, "05-settings.png"));
        var after = PngImage.Load(Path.Combine(folder, "06-settings-switched.png"));
        Assert.NotEqual(before.rgba, after.rgba);
        using var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "data", "settings.json")));
        Assert.Equal(language == "en" ? "fa" : "en", settings.RootElement.GetProperty("strings").GetProperty("language").GetString());
    }
}
