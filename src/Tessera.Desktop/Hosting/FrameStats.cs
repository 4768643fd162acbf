using System.Diagnostics;
using System.Globalization;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// Wall-clock time of the frames, and how much of it went to update and to drawing; from
/// <see cref="StartCounting"/> on also every frame's own update, drawing and interval, so the worst
/// frames a player sees can be read as percentiles.
/// </summary>
public sealed class FrameStats
{
    /// <summary>A frame's interval at 60 frames a second, as the line prints it: one over it is a frame a 60 Hz display shows twice.</summary>
    public const double MissedFrameMs = 16.7;

    /// <summary>A frame's interval at 120 frames a second, as the line prints it.</summary>
    public const double HalfFrameMs = 8.3;

    private readonly Func<long> now;
    private readonly List<float> updates = [];
    private readonly List<float> draws = [];
    private readonly List<float> intervals = [];
    private bool counting;
    private long countedEnd = -1;

    /// <summary>Times frames by <paramref name="clock"/> (timestamps in <see cref="Stopwatch.Frequency"/> ticks), the stopwatch's unless given.</summary>
    public FrameStats(Func<long>? clock = null) => now = clock ?? Stopwatch.GetTimestamp;
    private long firstStart = -1;
    private long lastEnd;
    private long updateTicks;
    private long drawTicks;
    private long mark;
    private long worldDrawCalls;
    private long worldTextures;
    private long uiDrawCalls;
    private int drawnFrames;
    private int mostWorldDrawCalls;

    public int frames { get; private set; }

    /// <summary>The timestamp at which the first update began; -1 before it.</summary>
    public long firstUpdateStart => firstStart;

    public void BeginUpdate()
    {
        mark = now();
        if (firstStart < 0)
        {
            firstStart = mark;
        }
    }

    /// <summary>Milliseconds the very first update took (the frame loop runs one before its first drawing).</summary>
    public double firstUpdateMs { get; private set; } = -1;

    /// <summary>Milliseconds the last update took.</summary>
    public double lastUpdateMs { get; private set; }

    /// <summary>Milliseconds the last drawing took.</summary>
    public double lastDrawMs { get; private set; }

    /// <summary>Milliseconds from the frame before being shown to the last one being shown; -1 for a frame not counted.</summary>
    public double lastIntervalMs { get; private set; } = -1;

    public void EndUpdate()
    {
        long ticks = now() - mark;
        updateTicks += ticks;
        lastUpdateMs = ticks * 1000.0 / Stopwatch.Frequency;
        if (firstUpdateMs < 0)
        {
            firstUpdateMs = lastUpdateMs;
        }

        if (counting)
        {
            updates.Add((float)lastUpdateMs);
        }
    }

    public void BeginDraw() => mark = now();

    /// <summary>Ends a frame's drawing; the frame ends once it is shown (<see cref="Shown"/>).</summary>
    public void EndDraw()
    {
        long end = now();
        drawTicks += end - mark;
        lastDrawMs = (end - mark) * 1000.0 / Stopwatch.Frequency;
        frames++;
        if (counting)
        {
            draws.Add((float)lastDrawMs);
        }
    }

    /// <summary>
    /// Ends a frame: its picture has gone to the screen. A frame's interval runs from the one before
    /// being shown to this one, so what a slow showing costs (a software renderer finishing the
    /// frame, a driver compiling what it draws with) counts to the frame it showed.
    /// </summary>
    public void Shown()
    {
        lastEnd = now();
        if (counting)
        {
            lastIntervalMs = (lastEnd - countedEnd) * 1000.0 / Stopwatch.Frequency;
            intervals.Add((float)lastIntervalMs);
            countedEnd = lastEnd;
        }
    }

    /// <summary>
    /// Counts every frame after the one just shown on its own: its update, its drawing and the time
    /// since the frame before ended. <paramref name="expectedFrames"/> sizes the lists ahead, so
    /// counting a run does not allocate as it goes.
    /// </summary>
    public void StartCounting(int expectedFrames = 0)
    {
        if (counting)
        {
            return;
        }

        counting = true;
        countedEnd = lastEnd;
        updates.Capacity = Math.Max(updates.Capacity, expectedFrames);
        draws.Capacity = Math.Max(draws.Capacity, expectedFrames);
        intervals.Capacity = Math.Max(intervals.Capacity, expectedFrames);
    }

    /// <summary>
    /// "frame times (ms): update p50 A p99 B p99.9 C max D; draw p50 … max …; intervals over 16.7 ms:
    /// N, over 8.3 ms: M" of the frames counted since <see cref="StartCounting"/>.
    /// </summary>
    public string FrameTimes()
    {
        return string.Create(
            CultureInfo.InvariantCulture,
            $"frame times (ms): update {Percentiles(updates)}; draw {Percentiles(draws)}; " +
            $"intervals over 16.7 ms: {CountOver(intervals, MissedFrameMs)}, over 8.3 ms: {CountOver(intervals, HalfFrameMs)}");
    }

    /// <summary>Counts a frame's draw calls: the world's, the textures it drew with, and the UI's.</summary>
    public void CountDraws(int world, int textures, int ui)
    {
        drawnFrames++;
        worldDrawCalls += world;
        worldTextures += textures;
        uiDrawCalls += ui;
        mostWorldDrawCalls = Math.Max(mostWorldDrawCalls, world);
    }

    /// <summary>
    /// "frames: N, mean frame ms: X (update U, draw D), fps F, draw calls a frame: world W for T
    /// textures (most M), ui I".
    /// </summary>
    public string Summary()
    {
        double perFrame = 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);
        double total = firstStart < 0 ? 0 : (lastEnd - firstStart) * perFrame;
        double drawn = Math.Max(1, drawnFrames);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"frames: {frames}, mean frame ms: {total:0.000} (update {updateTicks * perFrame:0.000}, draw {drawTicks * perFrame:0.000}), " +
            $"fps {(total > 0 ? 1000.0 / total : 0):0.0}, draw calls a frame: world {worldDrawCalls / drawn:0.0} for {worldTextures / drawn:0.0} textures " +
            $"(most {mostWorldDrawCalls}), ui {uiDrawCalls / drawn:0.0}");
    }

    /// <summary>"p50 A p99 B p99.9 C max D" of <paramref name="values"/>, by the nearest rank; zeros when there are none.</summary>
    internal static string Percentiles(IReadOnlyList<float> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"p50 {Rank(sorted, 0.5):0.00} p99 {Rank(sorted, 0.99):0.00} p99.9 {Rank(sorted, 0.999):0.00} max {Rank(sorted, 1.0):0.00}");
    }

    private static float Rank(float[] sorted, double fraction)
    {
        if (sorted.Length == 0)
        {
            return 0f;
        }

        // Nearest rank: the smallest value with at least that fraction of the values at or below it.
        int rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private static int CountOver(List<float> values, double limit)
    {
        int count = 0;
        foreach (float v in values)
        {
            if (v > limit)
            {
                count++;
            }
        }

        return count;
    }
}
