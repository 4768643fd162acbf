using System.Globalization;
using Tessera.Engine.Rendering;

namespace Tessera.Desktop.Hosting;

/// <summary>What a renderer has sent to the GPU so far: the counts a frame's uploads are told by.</summary>
public interface IUploadCounter
{
    /// <summary>Textures uploaded so far, first uploads and re-uploads alike.</summary>
    int uploadCount { get; }

    /// <summary>Bytes of pixels uploaded so far.</summary>
    long uploadedBytes { get; }

    /// <summary>The texture uploaded last, or null before the first upload.</summary>
    Texture? lastUploaded { get; }
}

/// <summary>
/// The slowest frames of a counted run (<c>--frames N</c>), so a run says which frames a player
/// would have seen stutter and what happened in them: the frame's number, interval, update and
/// drawing, the level and the state of the game, how long the game had been in that state, the
/// collections the runtime made in it and their pause, the methods the game's thread compiled, and
/// the textures it uploaded. Every frame is
/// noted, the collection and upload counts taken from one frame's end to the next, so what happens
/// between two frames counts to the later one, as its interval does; only the
/// <see cref="Capacity"/> longest intervals are kept, in a fixed array, so noting allocates nothing.
/// </summary>
public sealed class SlowFrames
{
    /// <summary>How many frames are kept.</summary>
    public const int Capacity = 12;

    private readonly Frame[] kept = new Frame[Capacity];
    private readonly Frame[] keptUpdates = new Frame[Capacity];
    private readonly IReadOnlyList<IUploadCounter> uploads;
    private readonly Func<int, int> collectionCount;
    private readonly Func<TimeSpan> totalPause;
    private readonly Func<(int methods, TimeSpan time)> compiled;
    private readonly int[] collections = new int[3];
    private int count;
    private int updateCount;
    private TimeSpan paused;
    private int compiledMethods;
    private TimeSpan compiling;
    private readonly int[] uploadCounts;
    private readonly long[] uploadedBytes;
    private string? state;
    private int level;
    private int stateSince;

    /// <summary>
    /// Notes frames against <paramref name="uploads"/>' counts, the runtime's collections
    /// (<paramref name="collectionCount"/> by generation and <paramref name="totalPause"/>) and the
    /// methods compiled on the noting thread with the time it took (<paramref name="compiled"/>);
    /// the runtime's own unless given.
    /// </summary>
    public SlowFrames(
        IReadOnlyList<IUploadCounter> uploads,
        Func<int, int>? collectionCount = null,
        Func<TimeSpan>? totalPause = null,
        Func<(int methods, TimeSpan time)>? compiled = null)
    {
        this.uploads = uploads;
        this.collectionCount = collectionCount ?? GC.CollectionCount;
        this.totalPause = totalPause ?? GC.GetTotalPauseDuration;
        this.compiled = compiled ?? CompiledOnThisThread;
        uploadCounts = new int[uploads.Count];
        uploadedBytes = new long[uploads.Count];
        Take(out _, out _, out _, out _, out _, out _, out _);
        TakeCompiled(out _, out _);
    }

    /// <summary>The frames kept so far, the longest intervals, in no particular order.</summary>
    public ReadOnlySpan<Frame> frames => kept.AsSpan(0, count);

    /// <summary>The frames of the longest updates kept so far, in no particular order.</summary>
    public ReadOnlySpan<Frame> updates => keptUpdates.AsSpan(0, updateCount);

    /// <summary>
    /// Notes the frame just drawn: <paramref name="intervalMs"/> is its interval, negative for a
    /// frame not counted (it is then only a start for the next frame's counts). The game was on level
    /// <paramref name="level"/> (-1 for none) in <paramref name="state"/>, a fixed text such as "play".
    /// </summary>
    public void Note(int frame, double intervalMs, double updateMs, double drawMs, int level, string state)
    {
        if (level != this.level || !string.Equals(state, this.state, StringComparison.Ordinal))
        {
            this.level = level;
            this.state = state;
            stateSince = frame;
        }

        Take(out int gen0, out int gen1, out int gen2, out double pausedMs, out int uploaded, out long bytes, out string? lastUpload);
        TakeCompiled(out int methods, out double compilingMs);
        if (intervalMs < 0)
        {
            return;
        }

        var noted = new Frame(
            frame, (float)intervalMs, (float)updateMs, (float)drawMs, level, state, frame - stateSince + 1,
            gen0, gen1, gen2, (float)pausedMs, methods, (float)compilingMs, uploaded, bytes, lastUpload);
        Keep(kept, ref count, noted, static f => f.intervalMs);
        Keep(keptUpdates, ref updateCount, noted, static f => f.updateMs);
    }

    /// <summary>
    /// "slowest frames: the N longest intervals, by frame" and a line for each kept frame, in frame
    /// order, then "slowest updates: the N longest, by frame" and theirs (the game's own work, which
    /// the drawing's noise on a busy machine does not hide), each line: "frame F: interval I ms (update U, draw D); level L, STATE, its frame K; collections
    /// A/B/C (gen 0/1/2), paused P ms; compiled M methods (J ms); textures uploaded T (S KB, last 'NAME')".
    /// </summary>
    public IReadOnlyList<string> Report()
    {
        var lines = new List<string>((2 * Capacity) + 2);
        Describe(lines, "slowest frames: the {0} longest intervals, by frame", kept[..count]);
        Describe(lines, "slowest updates: the {0} longest, by frame", keptUpdates[..updateCount]);
        return lines;
    }

    // Puts the frame among the kept ones when there is room or it beats the least of them by its key.
    private static void Keep(Frame[] into, ref int used, in Frame noted, Func<Frame, float> key)
    {
        int slot = used;
        if (used < into.Length)
        {
            used++;
        }
        else
        {
            slot = 0;
            for (int i = 1; i < used; i++)
            {
                if (key(into[i]) < key(into[slot]))
                {
                    slot = i;
                }
            }

            if (key(into[slot]) >= key(noted))
            {
                return;
            }
        }

        into[slot] = noted;
    }

    private static void Describe(List<string> lines, string heading, Frame[] frames)
    {
        Array.Sort(frames, static (a, b) => a.frame.CompareTo(b.frame));
        lines.Add(string.Format(CultureInfo.InvariantCulture, heading, frames.Length));
        foreach (var f in frames)
        {
            string textures = f.uploads == 0 ? "none" : $"{f.uploads} ({(f.uploadedBytes + 1023) / 1024} KB, last '{f.lastUpload}')";
            lines.Add(string.Create(
                CultureInfo.InvariantCulture,
                $"  frame {f.frame}: interval {f.intervalMs:0.00} ms (update {f.updateMs:0.00}, draw {f.drawMs:0.00}); " +
                $"level {f.level}, {f.state}, its frame {f.frameOfState}; collections {f.gen0}/{f.gen1}/{f.gen2} (gen 0/1/2), " +
                $"paused {f.pausedMs:0.00} ms; compiled {f.compiledMethods} methods ({f.compilingMs:0.00} ms); textures uploaded {textures}"));
        }
    }

    // The counts since the last call, and the totals kept for the next.
    private void Take(out int gen0, out int gen1, out int gen2, out double pausedMs, out int uploaded, out long bytes, out string? lastUpload)
    {
        gen0 = Moved(0);
        gen1 = Moved(1);
        gen2 = Moved(2);
        var pause = totalPause();
        pausedMs = (pause - paused).TotalMilliseconds;
        paused = pause;
        uploaded = 0;
        bytes = 0;
        lastUpload = null;
        for (int i = 0; i < uploads.Count; i++)
        {
            var counter = uploads[i];
            if (counter.uploadCount != uploadCounts[i])
            {
                uploaded += counter.uploadCount - uploadCounts[i];
                bytes += counter.uploadedBytes - uploadedBytes[i];
                lastUpload = counter.lastUploaded?.name;
                uploadCounts[i] = counter.uploadCount;
                uploadedBytes[i] = counter.uploadedBytes;
            }
        }
    }

    private void TakeCompiled(out int methods, out double compilingMs)
    {
        var (count, time) = compiled();
        methods = count - compiledMethods;
        compilingMs = (time - compiling).TotalMilliseconds;
        compiledMethods = count;
        compiling = time;
    }

    private static (int methods, TimeSpan time) CompiledOnThisThread() =>
        ((int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true));

    private int Moved(int generation)
    {
        int now = collectionCount(generation);
        int moved = now - collections[generation];
        collections[generation] = now;
        return moved;
    }

    /// <summary>One kept frame: its timings, where the game was, and what the runtime and the GPU did in it.</summary>
    public readonly record struct Frame(
        int frame,
        float intervalMs,
        float updateMs,
        float drawMs,
        int level,
        string state,
        int frameOfState,
        int gen0,
        int gen1,
        int gen2,
        float pausedMs,
        int compiledMethods,
        float compilingMs,
        int uploads,
        long uploadedBytes,
        string? lastUpload);
}
