using System.Diagnostics;
using System.Runtime.CompilerServices;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;

namespace Tessera.Game;

/// <summary>
/// The end of a host's frame for its pieces: every piece whose shape changed in the frame gets its
/// fill and area rebuilt, once, in the order the pieces were first started. A fill reads only the
/// rings taken from its piece's shape, so with enough pieces the thread pool's workers fill pieces
/// beside the host's thread; each fill keeps its own slot and the pieces take their meshes, areas
/// and warnings on the host's thread in their own order, so a play comes out the same for a seed
/// however the work was shared. The host's thread takes the next piece nobody has taken; when none
/// is left it waits for the pieces still being filled for about as long as one piece takes it, then
/// fills those itself: a worker held up on a busy machine never holds up the frame.
/// </summary>
internal sealed class PieceFills
{
    // Below this many pieces the hand-over to the workers costs more than it saves.
    private const int SharedFrom = 6;

    // More helpers than this find nothing left to take on a frame's few dozen pieces.
    private const int MostHelpers = 3;

    private static readonly ConditionalWeakTable<EngineHost, PieceFills> ByHost = [];

    private readonly List<Polygon> pieces = [];
    private readonly List<Polygon> due = [];
    private readonly PolygonFill own = new();

    // The jobs of earlier frames, each taken again once no helper is filling one of its slots.
    private readonly List<Job> jobs = [];

    /// <summary>When at least this many pieces are due, workers are asked to help; fewer are filled by the host's thread alone.</summary>
    internal int sharedFrom { get; set; } = SharedFrom;

    /// <summary>The fills of <paramref name="host"/>'s pieces, made (and run at the end of each of its frames) on first use.</summary>
    public static PieceFills For(EngineHost host) => ByHost.GetValue(host, Make);

    /// <summary>Adds a piece, after those added before it.</summary>
    public void Add(Polygon piece) => pieces.Add(piece);

    /// <summary>Forgets a piece that is gone.</summary>
    public void Remove(Polygon piece) => pieces.Remove(piece);

    /// <summary>Rebuilds the fill of every piece whose shape changed since the last call.</summary>
    public void Run()
    {
        due.Clear();
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece.dirty)
            {
                piece.dirty = false;
                if (piece.BeginFill())
                {
                    due.Add(piece);
                }
            }
        }

        if (due.Count < sharedFrom || Environment.ProcessorCount == 1)
        {
            for (int i = 0; i < due.Count; i++)
            {
                Apply(due[i], null);
            }

            return;
        }

        // An earlier frame's job is taken again unless a helper is still filling one of its slots
        // (a piece this thread filled again itself): that one is left to finish alone.
        Job? job = null;
        for (int j = 0; j < jobs.Count && job == null; j++)
        {
            job = jobs[j].TryReset(due) ? jobs[j] : null;
        }

        if (job == null)
        {
            job = new Job();
            jobs.Add(job);
            job.TryReset(due);
        }

        int helpers = Math.Min(Math.Min(due.Count - 1, Environment.ProcessorCount - 1), MostHelpers);
        for (int h = 0; h < helpers; h++)
        {
            ThreadPool.UnsafeQueueUserWorkItem(job, preferLocal: false);
        }

        job.Finish(this);
    }

    private static PieceFills Make(EngineHost host)
    {
        var fills = new PieceFills();
        host.AddEndOfFrame(fills.Run);
        return fills;
    }

    /// <summary>The piece filled by this thread's own fill, its warning logged at once.</summary>
    private PolygonFill Own(Polygon piece)
    {
        own.Build(piece.data, piece.scale, piece.pixelsPerUnit);
        return own;
    }

    /// <summary>
    /// Gives <paramref name="piece"/> its fill, or one made now by this thread when
    /// <paramref name="filled"/> is null; a piece's fault is logged and the others go on, as any
    /// end-of-frame work's.
    /// </summary>
    private void Apply(Polygon piece, PolygonFill? filled)
    {
        try
        {
            piece.EndFill(filled ?? Own(piece));
        }
        catch (Exception ex)
        {
            Log.Error("An end-of-frame callback threw", ex);
        }
    }

    /// <summary>
    /// One frame's fills, shared by the host's thread and the helpers it asked for. The pieces'
    /// rings and measures are taken into the slots before any helper is asked, so a late helper
    /// reads nothing a later frame changes.
    /// </summary>
    private sealed class Job : IThreadPoolWorkItem
    {
        // About as long as a helper takes to find no slot left, and much less than a fill.
        private const int SpinsForALeavingHelper = 8;

        private PolygonFill[] fills = [];
        private float[] scales = [];
        private float[] ppus = [];
        private int[] filled = [];
        private int count;

        // The last slot taken; past the count while the slots are being set.
        private int taken = int.MaxValue / 2;

        // Helpers inside their share: a helper counts itself in before it takes a slot.
        private int working;

        /// <summary>
        /// Takes the pieces due, reusing the slots of the last frame, unless a helper may still be
        /// filling one of them (false, nothing changed). A helper asked for earlier and started
        /// later finds this frame's pieces, or none left to take.
        /// </summary>
        public bool TryReset(List<Polygon> due)
        {
            // No helper takes a slot from here on; one that took a slot before is counted in, and
            // one counted in that finds no slot leaves at once.
            Interlocked.Exchange(ref taken, int.MaxValue / 2);
            var spin = default(SpinWait);
            for (int tries = 0; Volatile.Read(ref working) != 0; tries++)
            {
                if (tries == SpinsForALeavingHelper)
                {
                    return false;
                }

                spin.SpinOnce(sleep1Threshold: -1);
            }

            count = due.Count;
            if (fills.Length < count)
            {
                int size = Math.Max(count, fills.Length * 2);
                Array.Resize(ref fills, size);
                scales = new float[size];
                ppus = new float[size];
                filled = new int[size];
            }

            for (int k = 0; k < count; k++)
            {
                var fill = fills[k] ??= new PolygonFill { logsWarning = false };
                fill.Take(due[k].data);
                scales[k] = due[k].scale;
                ppus[k] = due[k].pixelsPerUnit;
                filled[k] = 0;
            }

            Volatile.Write(ref taken, -1);
            return true;
        }

        /// <summary>A helper's share: pieces until none is left to take.</summary>
        public void Execute()
        {
            try
            {
                while (true)
                {
                    Interlocked.Increment(ref working);
                    try
                    {
                        if (!FillNext())
                        {
                            return;
                        }
                    }
                    finally
                    {
                        Interlocked.Decrement(ref working);
                    }
                }
            }
            catch (Exception)
            {
                // The host's thread fills every piece left unfilled and meets the same fault where the game sees it.
            }
        }

        /// <summary>The host's thread's share, then every piece in order: its slot's fill, or this thread's own when the slot is still being filled.</summary>
        public void Finish(PieceFills owner)
        {
            long start = Stopwatch.GetTimestamp();
            int own = 0;
            while (FillNext())
            {
                own++;
            }

            var wait = WorkerWait.AsLongAsOneOf(own, start);
            for (int k = 0; k < count; k++)
            {
                while (Volatile.Read(ref filled[k]) == 0 && wait.Spin())
                {
                }

                var piece = owner.due[k];
                if (Volatile.Read(ref filled[k]) == 0)
                {
                    owner.Apply(piece, null);
                    continue;
                }

                if (fills[k].warning is { } warning)
                {
                    Log.Warn(warning);
                }

                owner.Apply(piece, fills[k]);
            }
        }

        /// <summary>Fills the next slot nobody has taken; false when none is left.</summary>
        private bool FillNext()
        {
            int k = Interlocked.Increment(ref taken);
            if (k >= count)
            {
                return false;
            }

            fills[k].Fill(scales[k], ppus[k]);
            Volatile.Write(ref filled[k], 1);
            return true;
        }
    }
}
