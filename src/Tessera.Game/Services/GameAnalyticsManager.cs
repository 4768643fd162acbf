using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Platform;

namespace Tessera.Game;

/// <summary>
/// The one place that talks to the analytics service: it reports the player's way through the
/// levels (a level started, finished, failed or skipped) as progression events named after the level.
/// The reports are static, so the controller calls them where a play starts and ends; they go to the
/// analytics of the host being stepped. The component itself, one in the game scene, only starts the
/// service, in <see cref="Start"/> before its first frame.
/// </summary>
public sealed class GameAnalyticsManager : Component
{
    private const string LevelPrefix = "level_";
    private const string SkippedLevelPrefix = "skipped_level_";

    /// <summary>Starts the analytics service; runs once, before the component's first frame.</summary>
    public override void Start() => host.Platform.analytics.Initialize();

    /// <summary>Reports that a play of <paramref name="level"/> (the zero-based index) began: a start event named "level_" and the index.</summary>
    /// <exception cref="InvalidOperationException">No engine host exists on this thread.</exception>
    public static void StartLevel(int level) => Analytics().ProgressionEvent(ProgressionStatus.Start, LevelName(LevelPrefix, level));

    /// <summary>Reports that <paramref name="level"/> was finished with <paramref name="score"/>: a complete event named "level_" and the index.</summary>
    /// <exception cref="InvalidOperationException">No engine host exists on this thread.</exception>
    public static void FinishLevel(int level, int score) =>
        Analytics().ProgressionEvent(ProgressionStatus.Complete, LevelName(LevelPrefix, level), score);

    /// <summary>Reports a game over on <paramref name="level"/> with <paramref name="score"/> (0 included): a fail event named "level_" and the index.</summary>
    /// <exception cref="InvalidOperationException">No engine host exists on this thread.</exception>
    public static void FailLevel(int level, int score) =>
        Analytics().ProgressionEvent(ProgressionStatus.Fail, LevelName(LevelPrefix, level), score);

    /// <summary>
    /// Reports a skip: a complete event without a score named "skipped_level_" and <paramref name="level"/>,
    /// which the controller passes after it has moved on, so it is the level that follows the skipped one.
    /// </summary>
    /// <exception cref="InvalidOperationException">No engine host exists on this thread.</exception>
    public static void SkipLevel(int level) =>
        Analytics().ProgressionEvent(ProgressionStatus.Complete, LevelName(SkippedLevelPrefix, level));

    // Western digits, no leading zeros, whatever language the player chose: the names are the same
    // in every report, so the levels can be compared across players.
    private static string LevelName(string prefix, int level) => prefix + level.ToString(CultureInfo.InvariantCulture);

    private static IAnalyticsService Analytics() =>
        (EngineHost.current ?? throw new InvalidOperationException("No engine host runs on this thread.")).Platform.analytics;
}
