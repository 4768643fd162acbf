using System.Diagnostics;
using Clipper2Lib;

namespace Tessera.Game;

internal sealed partial class OverlapRegions
{
    // Below this many corners the count is over before a worker would have woken for it.
    private const int SharedFromCorners = 48;

    // The swapped counts of earlier frames, each taken again once no worker is at it.
    private readonly List<SwappedCount> counts = [];

    // The field with x and y swapped, for the count made on this thread.
    private readonly Paths64 swapped = [];

    /// <summary>When a field of at least this many corners asks for a worker; the serial path below.</summary>
    internal int sharedFromCorners { get; init; } = SharedFromCorners;

    /// <summary>
    /// Starts the count of the field (its frame included) with x and y swapped on a worker of the
    /// thread pool, while this thread counts the field: its rings are copied now, so the field may
    /// change once <see cref="SwappedCount.Finish"/> has answered. Null for a field too small to
    /// share, or where there is no other core: <see cref="CountSwapped"/> then counts it here.
    /// </summary>
    private SwappedCount? StartSwappedCount()
    {
        int corners = 0;
        for (int r = 0; r < field.Count; r++)
        {
            corners += field[r].Count;
        }

        if (corners < sharedFromCorners || Environment.ProcessorCount == 1)
        {
            return null;
        }

        var job = counts.Find(count => count.idle);
        if (job == null)
        {
            job = new SwappedCount();
            counts.Add(job);
        }

        job.Reset(field);
        job.Ask();
        return job;
    }

    /// <summary>The count of the field with x and y swapped, made on this thread after the first.</summary>
    private Paths64 CountSwapped()
    {
        Swap(field, swapped);
        CountInto(clipper, swapped, check, open);
        return check;
    }

    /// <summary>The coverage count of <paramref name="rings"/> by <paramref name="with"/> into <paramref name="into"/>, its open paths into <paramref name="openInto"/>.</summary>
    private static void CountInto(Clipper64 with, Paths64 rings, Paths64 into, Paths64 openInto)
    {
        with.Clear();
        with.AddSubject(rings);
        with.Execute(ClipType.Union, FillRule.Positive, into, openInto);
    }

    /// <summary>
    /// One frame's swapped count, made by whichever comes first: the worker asked for it or the
    /// calling thread once its own count is done. When the worker has it but is not done within
    /// twice the time the calling thread's own count took from the moment it began, the calling
    /// thread counts again with its own operation, so a worker held up on a busy machine never
    /// holds up the frame; the late worker's answer is the same and is dropped. The operation here works as the
    /// calling thread's does: the first union of the calling thread's operation is built as a tree,
    /// which the library remembers, so this one is made to build a tree once before its first count.
    /// </summary>
    private sealed class SwappedCount : IThreadPoolWorkItem
    {
        // Who has the count: nobody yet, the calling thread, a worker at it, a worker done with it.
        private const int Free = 0;
        private const int TakenHere = 1;
        private const int Counting = 2;
        private const int Counted = 3;

        private readonly Clipper64 clipper = new();
        private readonly Paths64 rings = [];
        private readonly Paths64 count = [];
        private readonly Paths64 open = [];
        private int state = TakenHere;

        // When the worker began its count, in stopwatch ticks.
        private long began;

        public SwappedCount()
        {
            clipper.Execute(ClipType.Union, FillRule.Positive, new PolyTree64(), open);
        }

        /// <summary>
        /// Whether no worker is at work on this job, so it may be used again. A worker asked for
        /// and not yet started finds the next frame's count, or none to take.
        /// </summary>
        public bool idle => Volatile.Read(ref state) != Counting;

        /// <summary>Takes the field's rings, swapped, in the storage of the last frame's.</summary>
        public void Reset(Paths64 field)
        {
            Swap(field, rings);
            Volatile.Write(ref state, Free);
        }

        /// <summary>Asks a worker of the thread pool for the count (the calling thread makes it itself if the worker comes late).</summary>
        public void Ask() => ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);

        /// <summary>The worker's share: the count, unless the calling thread took it first.</summary>
        public void Execute()
        {
            Volatile.Write(ref began, Stopwatch.GetTimestamp());
            if (Interlocked.CompareExchange(ref state, Counting, Free) != Free)
            {
                return;
            }

            try
            {
                Count(clipper, count, open);
                Volatile.Write(ref state, Counted);
            }
            catch (Exception)
            {
                // The calling thread counts again and meets the same fault where the game sees it;
                // the job stays busy, so it is not used again.
            }
        }

        /// <summary>
        /// The swapped count: this job's own, or, when a worker has it and is not done within
        /// twice <paramref name="patience"/> (stopwatch ticks) of its start, one made with <paramref name="own"/>
        /// into <paramref name="ownCount"/>, its open paths into <paramref name="ownOpen"/>.
        /// </summary>
        public Paths64 Finish(Clipper64 own, Paths64 ownCount, Paths64 ownOpen, long patience)
        {
            if (Interlocked.CompareExchange(ref state, TakenHere, Free) == Free)
            {
                Count(clipper, count, open);
                return count;
            }

            var wait = WorkerWait.Until(Volatile.Read(ref began) + (2 * patience));
            while (Volatile.Read(ref state) != Counted && wait.Spin())
            {
            }

            if (Volatile.Read(ref state) == Counted)
            {
                return count;
            }

            Count(own, ownCount, ownOpen);
            return ownCount;
        }

        private void Count(Clipper64 with, Paths64 into, Paths64 openInto) => CountInto(with, rings, into, openInto);
    }
}
