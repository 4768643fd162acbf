/*
 * Checks the per-level totals and the short play history that PlayStats keeps in the settings. One
 * test adds plays through Add and reads them back; the other writes the stored text and count by
 * hand to see what Read makes of bad values. Settings built without a path are enough for both.
 */
using Tessera.Engine.Storage;
using Tessera.Game;

namespace Tessera.Game.Tests.Replay;

public sealed class PlayStatsTests
{
    /// <summary>
    /// Seconds follow from the points, so 103 points give the 10.3 seconds expected below.
    /// </summary>
    private static Tessera.Game.Replay Play(int level, int points, bool finished, int builds = 3, int bestBuild = 40) =>
        new() { level = level, points = points, finished = finished, seconds = points / 10f, builds = builds, bestBuild = bestBuild };

    [Fact]
    public void Plays_AddUpPerLevel_AndTheHistoryKeepsTheLastOnesInOrder()
    {
        var settings = new Settings();
        for (int i = 0; i < PlayStats.HistoryLength + 3; i++)
        {
            PlayStats.Add(settings, Play(2, 100 + i, finished: i % 3 == 0, bestBuild: i == 4 ? 95 : 40));
        }

        PlayStats.Add(settings, Play(5, 7, finished: true));

        var stats = PlayStats.Read(settings, 2);
        // The 5 finishes are i = 0, 3, 6, 9 and 12, so this figure holds only while the loop makes
        // 13 to 15 plays; changing HistoryLength can break it.
        Assert.Equal((PlayStats.HistoryLength + 3, 5, 3 * (PlayStats.HistoryLength + 3), 95), (stats.plays, stats.finishes, stats.builds, stats.bestBuild));
        Assert.Equal(Enumerable.Range(3, PlayStats.HistoryLength).Select(i => 100 + i), stats.history.Select(p => p.points));
        Assert.Equal(new PlayRecord(103, 10.3f, true), stats.history[0]);
        Assert.Equal(1, PlayStats.Read(settings, 5).plays);
        Assert.Empty(PlayStats.Read(settings, 3).history);
    }

    /// <summary>A history edited by hand: entries that are not plays are left out, the rest shown; counts below zero read as zero.</summary>
    [Fact]
    public void EditedStats_ReadWhatTheyCan()
    {
        var settings = new Settings();
        // Entries read as points:seconds:result, where f means finished. The unreadable "x" and
        // the NaN drop their entries, while -5 points keeps its entry with 0 points.
        settings.SetString("__stats_history_1", "120:30.5:f;garbage;80:x:o;-5:12:o;60:NaN:f;90:20:o;");
        settings.SetInt("__stats_plays_1", -4);

        var stats = PlayStats.Read(settings, 1);

        Assert.Equal([new(120, 30.5f, true), new(0, 12f, false), new(90, 20f, false)], stats.history);
        Assert.Equal(0, stats.plays);
    }
}
