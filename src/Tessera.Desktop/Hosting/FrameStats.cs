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
        mark = Stopwatch.GetTimestamp();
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

    public void EndUpdate()
    {
        long ticks = Stopwatch.GetTimestamp() - mark;
        updateTicks += ticks;
        lastUpdateMs = ticks * 1000.0 / Stopwatch.Frequency;
        if (firstUpdateMs < 0)
        {
            firstUpdateMs = lastUpdateMs;
        }
    }

    public void BeginDraw() => mark = Stopwatch.GetTimestamp();

    /// <summary>Ends a frame's drawing, which ends the frame.</summary>
    public void EndDraw()
    {
        lastEnd = Stopwatch.GetTimestamp();
        drawTicks += lastEnd - mark;
        lastDrawMs = (lastEnd - mark) * 1000.0 / Stopwatch.Frequency;
        frames++;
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
}
