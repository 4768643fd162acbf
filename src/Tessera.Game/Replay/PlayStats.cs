using System.Globalization;
using System.Text;
using Tessera.Engine.Core;
using Tessera.Engine.Storage;

namespace Tessera.Game;

/// <summary>One play as the stats chart shows it.</summary>
/// <param name="points">The play's points.</param>
/// <param name="seconds">Game seconds it lasted.</param>
/// <param name="finished">Whether it ended with the level finished.</param>
public readonly record struct PlayRecord(int points, float seconds, bool finished);

/// <summary>
/// A level's history in the stored settings: how many plays, finishes and builds (those the cooldown let through) it had,
/// its best build, and the last <see cref="HistoryLength"/> plays for the chart. Counts kept in the
/// settings outlive the replays the folder prunes.
/// </summary>
public sealed class PlayStats
{
    /// <summary>The plays the chart shows.</summary>
    public const int HistoryLength = 12;

    private const string PlaysKey = "__stats_plays_{0}";
    private const string FinishesKey = "__stats_finishes_{0}";
    private const string BuildsKey = "__stats_builds_{0}";
    private const string BestBuildKey = "__stats_best_build_{0}";
    private const string HistoryKey = "__stats_history_{0}";

    /// <summary>Plays of the level.</summary>
    public int plays;

    /// <summary>Plays that finished the level.</summary>
    public int finishes;

    /// <summary>Builds the cooldown let through, over all plays.</summary>
    public int builds;

    /// <summary>The points of the best build.</summary>
    public int bestBuild;

    /// <summary>The last plays, oldest first.</summary>
    public List<PlayRecord> history = [];

    /// <summary>The stats of <paramref name="level"/>; a history entry that cannot be read is left out with a log line.</summary>
    public static PlayStats Read(Settings settings, int level)
    {
        var stats = new PlayStats
        {
            plays = Math.Max(0, settings.GetInt(Key(PlaysKey, level))),
            finishes = Math.Max(0, settings.GetInt(Key(FinishesKey, level))),
            builds = Math.Max(0, settings.GetInt(Key(BuildsKey, level))),
            bestBuild = Math.Max(0, settings.GetInt(Key(BestBuildKey, level))),
        };

        foreach (var entry in settings.GetString(Key(HistoryKey, level)).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] f = entry.Split(':');
            if (f.Length == 3
                && int.TryParse(f[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int points)
                && float.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds)
                && float.IsFinite(seconds)
                && f[2] is "f" or "o")
            {
                stats.history.Add(new PlayRecord(Math.Max(0, points), Math.Max(0f, seconds), f[2] == "f"));
            }
            else
            {
                Log.Warn($"stats: the history of level {level} holds '{entry}', which is not a play; it is left out");
            }
        }

        if (stats.history.Count > HistoryLength)
        {
            stats.history.RemoveRange(0, stats.history.Count - HistoryLength);
        }

        return stats;
    }

    /// <summary>Adds the play of <paramref name="replay"/> to its level's stats.</summary>
    public static void Add(Settings settings, Replay replay)
    {
        int level = replay.level;
        var stats = Read(settings, level);
        settings.SetInt(Key(PlaysKey, level), Saturated(stats.plays, 1));
        if (replay.finished)
        {
            settings.SetInt(Key(FinishesKey, level), Saturated(stats.finishes, 1));
        }

        settings.SetInt(Key(BuildsKey, level), Saturated(stats.builds, replay.builds));
        settings.SetInt(Key(BestBuildKey, level), Math.Max(stats.bestBuild, replay.bestBuild));
        stats.history.Add(new PlayRecord(replay.points, replay.seconds, replay.finished));
        var text = new StringBuilder();
        foreach (var play in stats.history.Skip(Math.Max(0, stats.history.Count - HistoryLength)))
        {
            text.Append(CultureInfo.InvariantCulture, $"{play.points}:{play.seconds.ToString("0.###", CultureInfo.InvariantCulture)}:{(play.finished ? 'f' : 'o')};");
        }

        settings.SetString(Key(HistoryKey, level), text.ToString());
    }

    private static int Saturated(int a, int b) => (int)Math.Min(int.MaxValue, (long)a + b);

    private static string Key(string pattern, int level) => string.Format(CultureInfo.InvariantCulture, pattern, level);
}
