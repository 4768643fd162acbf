/*
 * Checks the analytics file by writing events through DesktopAnalytics and parsing the file back
 * with ReadLines. xUnit builds a new instance of the class for each test and disposes it
 * afterwards, so every test starts with an empty temporary folder and line counts can be exact.
 * The last test reaches the same file through the game's static GameAnalyticsManager calls inside
 * a running EngineHost.
 */
using System.Text.Json;
using Tessera.Desktop.Platform;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Platform;
using Tessera.Game;

namespace Tessera.Desktop.Tests.Platform;

public sealed class DesktopAnalyticsTests : IDisposable
{
    /// <summary>
    /// The fixed clock is in UTC and has 250 milliseconds, so the written time can be compared as
    /// exact text: seven fraction digits and a closing Z.
    /// </summary>
    private static readonly DateTime Moment = new(2026, 12, 22, 23, 30, 5, 250, DateTimeKind.Utc);

    private readonly string folder = Directory.CreateTempSubdirectory("tessera-analytics-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each line is parsed alone, so an event broken over two lines, or a blank line, throws here
    /// and fails the test.
    /// </summary>
    private JsonElement[] ReadLines() =>
        File.ReadAllLines(Path.Combine(folder, DesktopAnalytics.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();

    [Fact]
    public void Events_AreAppendedOneJsonLineEach_WithTimeRunStatusNameAndScore()
    {
        var analytics = new DesktopAnalytics(folder, () => Moment);

        analytics.Initialize();
        analytics.ProgressionEvent(ProgressionStatus.Start, "L_0");
        analytics.ProgressionEvent(ProgressionStatus.Complete, "مرحله ۱", 1200);

        var lines = ReadLines();
        Assert.Equal(["start", "progression", "progression"], lines.Select(l => l.GetProperty("event").GetString()));
        Assert.All(lines, l => Assert.Equal(analytics.RunId, l.GetProperty("run").GetGuid()));
        Assert.All(lines, l => Assert.Equal("2026-12-22T23:30:05.2500000Z", l.GetProperty("time").GetString()));
        Assert.Equal("Start", lines[1].GetProperty("status").GetString());
        Assert.Equal("L_0", lines[1].GetProperty("name").GetString());
        // The start event was given no score, so the property must be absent, not null or 0.
        Assert.False(lines[1].TryGetProperty("score", out _));
        Assert.Equal("Complete", lines[2].GetProperty("status").GetString());
        Assert.Equal("مرحله ۱", lines[2].GetProperty("name").GetString());
        Assert.Equal(1200, lines[2].GetProperty("score").GetInt32());
    }

    [Fact]
    public void NextRun_AppendsUnderItsOwnRunId()
    {
        // Neither instance calls Initialize, so the file holds just the two progression lines, in
        // the order written.
        var first = new DesktopAnalytics(folder);
        first.ProgressionEvent(ProgressionStatus.Fail, "L_2", 40);
        var second = new DesktopAnalytics(folder);
        second.ProgressionEvent(ProgressionStatus.Start, "L_2");

        Assert.NotEqual(first.RunId, second.RunId);
        Assert.Equal([first.RunId, second.RunId], ReadLines().Select(l => l.GetProperty("run").GetGuid()));
    }

    [AllowLoggedErrors]
    [Fact]
    public void WriteFailure_IsLoggedOnce_AndNeverThrows()
    {
        // The subfolder is never created, so all three calls below fail to write, yet only one
        // error may be logged.
        var analytics = new DesktopAnalytics(Path.Combine(folder, "missing"));
        using var log = Log.Capture();

        analytics.Initialize();
        analytics.ProgressionEvent(ProgressionStatus.Start, "L_0");
        analytics.ProgressionEvent(ProgressionStatus.Fail, "L_0", 3);

        Assert.Contains(DesktopAnalytics.FileName, Assert.Single(log.Errors).Message);
    }

    [Fact]
    public void LevelReports_OfTheGame_ArriveInTheFile()
    {
        var host = new EngineHost();
        host.MakeCurrent();
        host.Platform.analytics = new DesktopAnalytics(folder, () => Moment);
        // The test never calls Initialize itself; the "start" line expected first has to come from
        // the game's side.
        new Node("Analytics", host.SceneManager.CreateScene("t")).AddComponent<GameAnalyticsManager>();
        host.Step(0.01f);

        GameAnalyticsManager.StartLevel(3);
        GameAnalyticsManager.FailLevel(3, 41);
        GameAnalyticsManager.SkipLevel(4);

        var lines = ReadLines();
        Assert.Equal(["start", "progression", "progression", "progression"], lines.Select(l => l.GetProperty("event").GetString()));
        // Skip(1) passes over the "start" line. A skipped level counts as Complete and is told
        // apart by its name: SkipLevel(4) gives "skipped_level_4".
        Assert.Equal(["Start", "Fail", "Complete"], lines.Skip(1).Select(l => l.GetProperty("status").GetString()));
        Assert.Equal(["level_3", "level_3", "skipped_level_4"], lines.Skip(1).Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(41, lines[2].GetProperty("score").GetInt32());
    }
}
