using System.Diagnostics;
using System.Globalization;

namespace Tessera.Desktop.Hosting;

/// <summary>Wall-clock time of the frames, and how much of it went to update and to drawing.</summary>
public sealed class FrameStats
{
    private long firstStart = -1;
    private long lastEnd;
    private long updateTicks;
    private long drawTicks;
    private long mark;

    public int frames { get; private set; }

    public void BeginUpdate()
    {
        mark = Stopwatch.GetTimestamp();
        if (firstStart < 0)
        {
            firstStart = mark;
        }
    }

    public void EndUpdate() => updateTicks += Stopwatch.GetTimestamp() - mark;

    public void BeginDraw() => mark = Stopwatch.GetTimestamp();

    /// <summary>Ends a frame's drawing, which ends the frame.</summary>
    public void EndDraw()
    {
        lastEnd = Stopwatch.GetTimestamp();
        drawTicks += lastEnd - mark;
        frames++;
    }

    /// <summary>"frames: N, mean frame ms: X (update U, draw D)".</summary>
    public string Summary()
    {
        double perFrame = 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);
        double total = firstStart < 0 ? 0 : (lastEnd - firstStart) * perFrame;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"frames: {frames}, mean frame ms: {total:0.000} (update {updateTicks * perFrame:0.000}, draw {drawTicks * perFrame:0.000})");
    }
}
