/*
 * Feeds made-up frames to the slow-frame recorder and checks its report and its memory use. The
 * recorder gets running totals of uploads, collections, pause time and compiled methods, and
 * charges a frame with what they grew by since the previous note. A test therefore raises the
 * totals first and calls Note after. The report has two lists, one by interval and one by update
 * time, both printed in frame order.
 */
using Tessera.Desktop.Hosting;
using Tessera.Engine.Rendering;

namespace Tessera.Desktop.Tests.Hosting;

public class SlowFramesTests
{
    [Fact]
    public void Report_NamesTheLongestIntervals_WithWhatHappenedInEachOfThem()
    {
        var world = new Counter();
        var ui = new Counter();
        // Totals for generations 0, 1 and 2; they start above zero so that reporting a total in
        // place of its growth would show.
        int[] collections = [5, 2, 1];
        var pause = TimeSpan.FromMilliseconds(40);
        (int methods, TimeSpan time) compiled = (100, TimeSpan.FromMilliseconds(300));
        // The lambdas capture the variables themselves, so later changes to them reach the
        // recorder at its next note.
        var slow = new SlowFrames([world, ui], generation => collections[generation], () => pause, () => compiled);
        var glyphs = new Texture(4, 4, "glyphs 0");

        // Uncounted frames (before the menu) only move the counts on; what they did is not the next frame's.
        world.Upload(glyphs, 1000);
        collections[0]++;
        // An interval of -1 marks the frame as uncounted; its 50 ms update would otherwise head
        // the list of updates.
        slow.Note(1, -1, 50, 50, -1, "no game");
        for (int frame = 2; frame <= 40; frame++)
        {
            // Intervals run from 2 to 8 ms in a cycle of seven frames, which makes the longest
            // ones predictable.
            double interval = 2 + (frame % 7);
            // The state changes at frame 30, so frame 31 is the play's second frame, and frame 17
            // is the menu's sixteenth, as the menu began at frame 2.
            string state = frame < 30 ? "menu" : "play";
            if (frame == 31)
            {
                // The play's second frame: a young collection with a pause, and two uploads by both renderers.
                collections[0]++;
                collections[1]++;
                pause += TimeSpan.FromMilliseconds(9.5);
                compiled = (compiled.methods + 7, compiled.time + TimeSpan.FromMilliseconds(3.25));
                world.Upload(glyphs, 2048);
                ui.Upload(new Texture(2, 2, "ui-next"), 1024);
                interval = 21;
            }

            // Frame 17's update is the longest, though its interval is short: the drawing made up for it.
            slow.Note(frame, interval, frame == 17 ? 4.5 : 1, 2, frame < 30 ? 0 : 3, state);
        }

        var lines = slow.Report();

        // Two lists, each a heading and 12 frames: 26 lines, with the second heading at index 13.
        Assert.Equal(2 * (SlowFrames.Capacity + 1), lines.Count);
        Assert.Equal("slowest frames: the 12 longest intervals, by frame", lines[0]);
        Assert.Equal("slowest updates: the 12 longest, by frame", lines[SlowFrames.Capacity + 1]);
        Assert.Contains(lines.Skip(SlowFrames.Capacity + 2), l => l.StartsWith("  frame 17: interval 5.00 ms (update 4.50, draw 2.00); level 0, menu, its frame 16;", StringComparison.Ordinal));
        Assert.DoesNotContain(lines.Take(SlowFrames.Capacity + 1), l => l.StartsWith("  frame 17:", StringComparison.Ordinal));
        Assert.Contains(
            "  frame 31: interval 21.00 ms (update 1.00, draw 2.00); level 3, play, its frame 2; collections 1/1/0 (gen 0/1/2), paused 9.50 ms; compiled 7 methods (3.25 ms); textures uploaded 2 (3 KB, last 'ui-next')",
            lines);

        // Kept: the frame of 21 ms, every one of 8 ms (frame % 7 == 6) and of 7 ms (frame % 7 == 5); listed in frame order.
        int[] reported = [.. lines.Skip(1).Take(SlowFrames.Capacity).Select(l => int.Parse(l["  frame ".Length..l.IndexOf(':', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture))];
        // One frame of 21 ms, five of 8 ms and six of 7 ms fill the 12 places exactly, so no tie
        // decides who is kept.
        Assert.Equal([5, 6, 12, 13, 19, 20, 26, 27, 31, 33, 34, 40], reported);
        var kept = slow.frames.ToArray();
        var quiet = kept.First(f => f.frame == 6);
        Assert.Equal((0, 0, 0, 0f, 0, "menu", 5), (quiet.gen0, quiet.gen1, quiet.uploads, quiet.pausedMs, quiet.level, quiet.state, quiet.frameOfState));
    }

    [Fact]
    public void Note_AllocatesNothing()
    {
        // The first hundred notes fill the lists and get one-time work done before the allocated
        // bytes are read.
        var counter = new Counter();
        var slow = new SlowFrames([counter]);
        for (int i = 0; i < 100; i++)
        {
            slow.Note(i, i % 13, 1, 1, 0, "play");
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 100; i < 10_100; i++)
        {
            // Intervals up to 16 ms exceed the warm-up's 12, so kept frames get replaced, while
            // level and state change too; none of it may allocate.
            slow.Note(i, i % 17, 1, 1, i / 1000, (i / 100) % 2 == 0 ? "play" : "menu");
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// Its totals only grow; nothing resets them between frames, so the recorder has to remember
    /// the last values it saw.
    /// </summary>
    private sealed class Counter : IUploadCounter
    {
        public int uploadCount { get; private set; }

        public long uploadedBytes { get; private set; }

        public Texture? lastUploaded { get; private set; }

        public void Upload(Texture texture, int bytes)
        {
            uploadCount++;
            uploadedBytes += bytes;
            lastUploaded = texture;
        }
    }
}
