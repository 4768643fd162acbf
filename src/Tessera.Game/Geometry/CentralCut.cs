using Clipper2Lib;

namespace Tessera.Game;

/// <summary>
/// The geometry of a build's cut: each chosen piece's shape less the shapes of all the others, split
/// into its separate remains, the shards among them dropped. One piece's cut reads only the integer
/// rings taken before the build, so the pieces are cut at once on the thread pool's workers; each
/// piece's result keeps its own slot, and the caller makes the remains into pieces in its own order,
/// so a play comes out the same for a seed however the work was shared. Nothing here touches a node,
/// the engine or the game's random numbers.
/// </summary>
internal sealed class CentralCut
{
    // Below this many pieces the hand-over to the workers costs more than it saves.
    private const int ParallelFrom = 4;

    // Each worker's list of the others and their merged rings, kept from cut to cut.
    [ThreadStatic]
    private static List<Paths64>? others;

    [ThreadStatic]
    private static Paths64? merged;

    private readonly List<int> chosen = [];
    private readonly Action<int> cutOne;
    private Rect64[] boxes = [];
    private List<PolygonData>?[] remains = [];
    private IReadOnlyList<Paths64> sets = [];
    private float shardBreadth;

    public CentralCut()
    {
        cutOne = CutOne;
    }

    /// <summary>How many pieces the last <see cref="Run"/> cut.</summary>
    public int count => chosen.Count;

    /// <summary>The index into the sets of the <paramref name="k"/>-th piece cut, in the order they were added.</summary>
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
        Array.Clear(remains, 0, Math.Min(chosen.Count, remains.Length));
        chosen.Clear();
    }

    /// <summary>Chooses the piece at <paramref name="index"/> of the sets for the next <see cref="Run"/>.</summary>
    public void Choose(int index) => chosen.Add(index);

    /// <summary>
    /// Cuts every chosen piece of <paramref name="pieces"/> by all the other sets (each piece's
    /// integer world rings, taken before anything is cut) and drops remains narrower than
    /// <paramref name="breadth"/>. A set whose bounding box misses a piece's box covers none of it and
    /// is left out of that piece's cut, which changes nothing but the work.
    /// </summary>
    public void Run(IReadOnlyList<Paths64> pieces, float breadth)
    {
        sets = pieces;
        shardBreadth = breadth;
        if (boxes.Length < pieces.Count)
        {
            boxes = new Rect64[Math.Max(pieces.Count, boxes.Length * 2)];
        }

        for (int j = 0; j < pieces.Count; j++)
        {
            boxes[j] = Clipper.GetBounds(pieces[j]);
        }

        if (remains.Length < chosen.Count)
        {
            remains = new List<PolygonData>?[Math.Max(chosen.Count, remains.Length * 2)];
        }

        if (chosen.Count < ParallelFrom)
        {
            for (int k = 0; k < chosen.Count; k++)
            {
                CutOne(k);
            }
        }
        else
        {
            Parallel.For(0, chosen.Count, cutOne);
        }

        sets = [];
    }

    private void CutOne(int k)
    {
        int i = chosen[k];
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
        PolygonData.RemoveThinnerThan(shapes, shardBreadth);
        remains[k] = shapes;
    }
}
