using System.Diagnostics;
using Clipper2Lib;

namespace Tessera.Game;

/// <summary>
/// The geometry of a build's cut: each chosen piece's shape less the shapes of all the others, split
/// into its separate remains, the shards among them dropped. One piece's cut reads only the integer
/// rings taken before the build, so the thread pool's workers cut pieces beside the calling thread;
/// each piece's result keeps its own slot, and the caller makes the remains into pieces in its own
/// order, so a play comes out the same for a seed however the work was shared. Nothing here touches
/// a node, the engine or the game's random numbers.
/// </summary>
internal sealed class CentralCut
{
    // Below this many pieces the hand-over to the workers costs more than it saves.
    private const int SharedFrom = 4;

    // More helpers than this find nothing left to take on a build's few dozen pieces.
    private const int MostHelpers = 6;

    // Each thread's list of the others and their merged rings, kept from cut to cut.
    [ThreadStatic]
    private static List<Paths64>? others;

    [ThreadStatic]
    private static Paths64? merged;

    private readonly List<int> chosen = [];
    private List<PolygonData>?[] remains = [];
    private Job? spare;

    /// <summary>How many pieces the last <see cref="Run"/> cut.</summary>
    public int count => chosen.Count;

    /// <summary>The index into the sets of the <paramref name="k"/>-th piece cut, in the order they were chosen.</summary>
    public int Chosen(int k) => chosen[k];

    /// <summary>
    /// The remains of the <paramref name="k"/>-th piece cut by the last <see cref="Run"/>: the separate
    /// polygons of its shape outside all the others, each as broad as the shard bound or broader,
    /// as world shapes without transform, in the operation's order.
    /// </summary>
    public List<PolygonData> Remains(int k) => remains[k]!;

    /// <summary>Forgets the pieces chosen before and their remains: the next cut starts from none.</summary>
    public void Clear()
    {
        chosen.Clear();
        remains = [];
        if (spare is { idle: true })
        {
            spare.Forget();
        }
    }

    /// <summary>Chooses the piece at <paramref name="index"/> of the sets for the next <see cref="Run"/>.</summary>
    public void Choose(int index) => chosen.Add(index);

    /// <summary>
    /// Cuts every chosen piece of <paramref name="pieces"/> by all the other sets (each piece's
    /// integer world rings, taken before anything is cut, left unchanged while workers may still
    /// read them) and drops remains narrower than <paramref name="breadth"/>. A set whose bounding
    /// box misses a piece's box covers none of it and is left out of that piece's cut, which changes
    /// nothing but the work.
    /// </summary>
    public void Run(IReadOnlyList<Paths64> pieces, float breadth)
    {
        // The last cut's job is taken again once no helper can still reach it; a helper still at
        // work on it (a piece the calling thread took back) leaves it to finish alone.
        var job = spare is { idle: true } ? spare : new Job();
        spare = job;
        job.Reset(pieces, chosen, breadth);
        int helpers = Math.Min(Math.Min(chosen.Count - 1, Environment.ProcessorCount - 1), MostHelpers);
        if (chosen.Count >= SharedFrom)
        {
            for (int h = 0; h < helpers; h++)
            {
                job.HelperAsked();
                ThreadPool.UnsafeQueueUserWorkItem(job, preferLocal: false);
            }
        }

        job.Finish();
        remains = job.remains;
    }

    /// <summary>
    /// One build's cut, shared by the calling thread and the helpers it asked for. Every thread takes
    /// the next piece nobody has taken; when none is left, the calling thread waits for the pieces
    /// still being cut for about as long as one piece takes it, then cuts those itself: a helper
    /// held up on a busy machine never holds up the frame. The first result of a piece stands; a
    /// late one is the same and is dropped. A helper's fault leaves its piece to the calling thread,
    /// which meets the same fault where the game sees it.
    /// </summary>
    private sealed class Job : IThreadPoolWorkItem
    {
        public List<PolygonData>?[] remains = [];
        private IReadOnlyList<Paths64> sets = [];
        private int[] chosen = [];
        private Rect64[] boxes = [];
        private int count;
        private float breadth;
        private int taken;

        // Helpers asked for and not yet done with this job.
        private int helpersOut;

        /// <summary>Whether no helper is asked for or at work on this job, so it may be used again.</summary>
        public bool idle => Volatile.Read(ref helpersOut) == 0;

        /// <summary>Takes the next cut's pieces, reusing the storage of the last.</summary>
        public void Reset(IReadOnlyList<Paths64> pieces, List<int> chosenPieces, float shardBreadth)
        {
            sets = pieces;
            breadth = shardBreadth;
            count = chosenPieces.Count;
            if (chosen.Length < count)
            {
                chosen = new int[Math.Max(count, chosen.Length * 2)];
                remains = new List<PolygonData>?[chosen.Length];
            }

            chosenPieces.CopyTo(chosen);
            Array.Clear(remains, 0, count);
            if (boxes.Length < pieces.Count)
            {
                boxes = new Rect64[Math.Max(pieces.Count, boxes.Length * 2)];
            }

            for (int j = 0; j < pieces.Count; j++)
            {
                boxes[j] = Clipper.GetBounds(pieces[j]);
            }

            taken = -1;
        }

        /// <summary>Lets go of the last cut's rings and remains.</summary>
        public void Forget()
        {
            Array.Clear(remains, 0, count);
            sets = [];
        }

        /// <summary>Counts a helper about to be asked for.</summary>
        public void HelperAsked() => Interlocked.Increment(ref helpersOut);

        /// <summary>A helper's share: pieces until none is left to take.</summary>
        public void Execute()
        {
            try
            {
                int k;
                while ((k = Interlocked.Increment(ref taken)) < count)
                {
                    Interlocked.CompareExchange(ref remains[k], CutOne(chosen[k]), null);
                }
            }
            catch (Exception)
            {
                // The calling thread cuts every piece left without a result.
            }
            finally
            {
                Interlocked.Decrement(ref helpersOut);
            }
        }

        /// <summary>The calling thread's share, and then every piece no helper has finished.</summary>
        public void Finish()
        {
            long start = Stopwatch.GetTimestamp();
            int own = 0;
            int k;
            while ((k = Interlocked.Increment(ref taken)) < count)
            {
                Interlocked.CompareExchange(ref remains[k], CutOne(chosen[k]), null);
                own++;
            }

            var wait = WorkerWait.AsLongAsOneOf(own, start);
            for (k = 0; k < count; k++)
            {
                while (Volatile.Read(ref remains[k]) == null && wait.Spin())
                {
                }

                if (Volatile.Read(ref remains[k]) == null)
                {
                    Interlocked.CompareExchange(ref remains[k], CutOne(chosen[k]), null);
                }
            }
        }

        private List<PolygonData> CutOne(int i)
        {
            var list = others ??= [];
            list.Clear();
            for (int j = 0; j < sets.Count; j++)
            {
                if (j != i && Boxes.Meet(boxes[i], boxes[j]))
                {
                    list.Add(sets[j]);
                }
            }

            var clip = merged ??= [];
            clip.Clear();
            for (int j = 0; j < list.Count; j++)
            {
                clip.AddRange(list[j]);
            }

            var shapes = PolygonData.SplitSolution(PolygonData.ClipPolygon(sets[i], clip, ClipType.Difference));
            list.Clear();
            clip.Clear();
            PolygonData.RemoveThinnerThan(shapes, breadth);
            return shapes;
        }
    }
}
