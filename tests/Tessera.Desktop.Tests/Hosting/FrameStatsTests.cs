using Tessera.Desktop.Hosting;

namespace Tessera.Desktop.Tests.Hosting;

public class FrameStatsTests
{
    public static TheoryData<float[], string> Samples => new()
    {
        { [], "p50 0.00 p99 0.00 p99.9 0.00 max 0.00" },
        { [4f], "p50 4.00 p99 4.00 p99.9 4.00 max 4.00" },
        // One slow frame in a hundred stays out of p50 and is the p99 and the max (nearest rank).
        { [.. Enumerable.Repeat(1f, 99), 30f], "p50 1.00 p99 1.00 p99.9 30.00 max 30.00" },
        // 1 to 1000 in reverse: the ranks come from the sorted values, not the order they came in.
        { [.. Enumerable.Range(1, 1000).Reverse().Select(i => (float)i)], "p50 500.00 p99 990.00 p99.9 999.00 max 1000.00" },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Percentiles_AreNearestRanksOfTheSortedValues(float[] values, string expected)
    {
        Assert.Equal(expected, FrameStats.Percentiles(values));
    }

    [Fact]
    public void FrameTimes_CountsOnlyTheFramesAfterCountingStarted()
    {
        long ticks = 0;
        var stats = new FrameStats(() => ticks);
        void Frame(double updateMs, double drawMs, double showMs, double idleMs)
        {
            stats.BeginUpdate();
            ticks += Ticks(updateMs);
            stats.EndUpdate();
            stats.BeginDraw();
            ticks += Ticks(drawMs);
            stats.EndDraw();
            ticks += Ticks(showMs);
            stats.Shown();
            ticks += Ticks(idleMs);
        }

        // A start-up frame, however slow to draw and to show, is left out: the first frame counted
        // runs from its showing on.
        Frame(200, 300, 40, 0);
        stats.StartCounting(8);
        Frame(1, 2, 0, 1); // 3 ms after the frame before: fine
        Frame(1, 6, 1, 0.5); // 9 ms: over 8.3
        Frame(4, 13, 0.5, 0); // 17.5 ms: over both; its update and drawing are the slowest
        Frame(0.5, 2, 0, 0);

        string line = stats.FrameTimes();

        Assert.Equal("frame times (ms): update p50 1.00 p99 4.00 p99.9 4.00 max 4.00; draw p50 2.00 p99 13.00 p99.9 13.00 max 13.00; intervals over 16.7 ms: 1, over 8.3 ms: 2", line);
    }

    private static long Ticks(double ms) => (long)(ms * System.Diagnostics.Stopwatch.Frequency / 1000);
}
