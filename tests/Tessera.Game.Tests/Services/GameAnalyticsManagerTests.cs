/*
 * Checks that level reports made through GameAnalyticsManager's static methods arrive as single,
 * correctly named events at the analytics service of the host whose frame is running. Each test
 * builds a host with a recording service, gives a report to the Reporter component and steps the
 * host, whose frame then runs the report from Update. A report therefore has to be assigned before
 * the step that should send it.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Platform;
using Tessera.Game;

namespace Tessera.Game.Tests.Services;

public sealed class GameAnalyticsManagerTests
{
    /// <summary>Runs a report from inside its host's frame, as the controller does.</summary>
    private sealed class Reporter : Component
    {
        public Action report = () => { };

        public override void Update()
        {
            report();
            // Emptied after its run, so a report is sent once however many frames follow, and a
            // test can assign the next one between steps.
            report = () => { };
        }
    }

    /// <summary>
    /// Returns without stepping a frame, so the service is still unstarted and the caller can set a
    /// report that runs in the very first frame.
    /// </summary>
    private static (EngineHost host, RecordingAnalyticsService analytics, Reporter reporter) GameScene()
    {
        var analytics = new RecordingAnalyticsService();
        var host = new EngineHost();
        host.Platform.analytics = analytics;
        var scene = host.SceneManager.CreateScene("Game");
        new Node("analytics", scene).AddComponent<GameAnalyticsManager>();
        var reporter = new Node("controller", scene).AddComponent<Reporter>();
        return (host, analytics, reporter);
    }

    [Fact]
    public void Service_IsStartedBeforeTheFirstFrame_NotWhenTheComponentIsCreated()
    {
        var (host, analytics, reporter) = GameScene();
        Assert.False(analytics.IsInitialized);
        bool startedBeforeFirstReport = false;
        // Reads the flag from inside the frame; read after the step, it could not tell whether the
        // service started before or after the first report.
        reporter.report = () => startedBeforeFirstReport = analytics.IsInitialized;

        host.StepFrames(1);

        Assert.True(startedBeforeFirstReport);
    }

    /// <summary>
    /// Start and skip send no score, while finish and fail send theirs even when it is 0. A skip
    /// counts as Complete and is told apart only by its name, as in "skipped_level_5".
    /// </summary>
    [Theory]
    [InlineData("start", 4, 0, ProgressionStatus.Start, "level_4", null)]
    [InlineData("finish", 4, 250, ProgressionStatus.Complete, "level_4", 250)]
    [InlineData("fail", 4, 0, ProgressionStatus.Fail, "level_4", 0)]
    [InlineData("fail", 0, 37, ProgressionStatus.Fail, "level_0", 37)]
    [InlineData("skip", 5, 0, ProgressionStatus.Complete, "skipped_level_5", null)]
    [InlineData("start", 0, 0, ProgressionStatus.Start, "level_0", null)]
    [InlineData("finish", 120, 9, ProgressionStatus.Complete, "level_120", 9)]
    public void EachReport_SendsExactlyOneEvent_NamedAfterTheLevel(string report, int level, int score, ProgressionStatus status, string name, int? sentScore)
    {
        var (host, analytics, reporter) = GameScene();
        reporter.report = report switch
        {
            "start" => () => GameAnalyticsManager.StartLevel(level),
            "finish" => () => GameAnalyticsManager.FinishLevel(level, score),
            "fail" => () => GameAnalyticsManager.FailLevel(level, score),
            _ => () => GameAnalyticsManager.SkipLevel(level),
        };

        // The report runs in the first frame; the second would reveal an event that is sent again
        // or late.
        host.StepFrames(2);

        Assert.Equal(new AnalyticsEvent(status, name, sentScore), Assert.Single(analytics.Events));
    }

    [Fact]
    public void PlayThenTimeOut_SendsStartThenComplete_ForTheSameLevel()
    {
        var (host, analytics, reporter) = GameScene();
        reporter.report = () => GameAnalyticsManager.StartLevel(4);
        host.StepFrames(1);
        reporter.report = () => GameAnalyticsManager.FinishLevel(4, 250);
        host.StepFrames(1);

        Assert.Equal(
            [new AnalyticsEvent(ProgressionStatus.Start, "level_4", null), new AnalyticsEvent(ProgressionStatus.Complete, "level_4", 250)],
            analytics.Events);
    }

    [Fact]
    public void Reports_GoToTheHostBeingStepped_NotToTheLastOneCreated()
    {
        var (stepped, steppedAnalytics, reporter) = GameScene();
        // Created after the host that is stepped, so a manager that simply used the newest host
        // would send the event here. This host gets no frame, which is why its service must also
        // stay unstarted.
        var (_, otherAnalytics, _) = GameScene();
        reporter.report = () => GameAnalyticsManager.FailLevel(2, 10);

        stepped.StepFrames(1);

        Assert.Equal([new AnalyticsEvent(ProgressionStatus.Fail, "level_2", 10)], steppedAnalytics.Events);
        Assert.Empty(otherAnalytics.Events);
        Assert.False(otherAnalytics.IsInitialized);
    }
}
