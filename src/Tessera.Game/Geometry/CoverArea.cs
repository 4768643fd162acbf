using System.Runtime.CompilerServices;
using Clipper2Lib;

namespace Tessera.Game;

/// <summary>
/// The exact area of the places a set of integer rings winds round a positive number of times (the
/// positive fill of the boolean operations), worked out without them: a check on their result that
/// rounds nothing to the grid. Made once and reused, so its storage grows to the largest field seen
/// and nothing is allocated after that.
/// <para>
/// A sweep over x in slabs: the slab bounds are every corner's x and every x where two edges cross,
/// so inside a slab the edges that span it keep their order in y. The winding is counted from below
/// through them (an edge running towards greater x adds one, as a ring of positive doubled area
/// winds once round its inside), and every trapezoid between two edges where it is positive is
/// added. Vertical edges span no slab and add nothing. From one corner's x to the next, the edges
/// mostly keep the order they had: one pass drops the edges that end, merges in those that start,
/// checks the order at both ends and counts the winding. Where the order changes, the edges cross
/// in between (or meet at an end), and an insertion sort from the order at the left to the order at
/// the right swaps exactly the pairs that cross. Passing a crossing swaps two neighbours and changes
/// the winding between them alone, so the slab is counted at its left and corrected crossing by
/// crossing; where several cross at one point in an order the rounding mixed up, it is cut into
/// pieces at the crossings and each piece counted on its own.
/// </para>
/// </summary>
internal sealed class CoverArea
{
    private Edge[] edges = new Edge[64];
    private long[] lefts = new long[64];
    private int[] byLeft = new int[64];
    private long[] xs = new long[64];

    // The edges spanning the current slab in order of y, and the storage the next slab's order is merged into.
    private Slot[] slots = new Slot[64];
    private Slot[] merged = new Slot[64];

    // The edges that start at the current slab's left, in order of y.
    private Slot[] starting = new Slot[16];

    // Scratch for a slab where edges cross: positions into the slots, keys to sort them by, the
    // crossings' x and the two slots of each, and each slot's winding below and rank as they swap.
    private int[] order = new int[64];
    private double[] keys = new double[64];
    private double[] crossings = new double[16];
    private long[] pairs = new long[16];
    private int[] below = new int[64];
    private int[] ranks = new int[64];
    private int[] atRank = new int[64];

    private int slotCount;
    private int startingCount;
    private int crossingCount;

    /// <summary>
    /// The length of the outline of the last area's region, its vertical edges left out: what
    /// rounding the region's corners to the grid may move its doubled area by, as a unit per unit,
    /// even where a sliver rounds away whole. Two edges wound opposite ways along one line (a spike
    /// out and back, an edge two rings share) may count in it.
    /// </summary>
    public double outline { get; private set; }

    /// <summary>
    /// Twice the area where <paramref name="rings"/> wind round a positive number of times, each
    /// ring wound as <see cref="IntArea.Doubled(Path64)"/> counts it (a ring of positive doubled
    /// area winds +1 round its inside); sets <see cref="outline"/>.
    /// </summary>
    public double Doubled(Paths64 rings)
    {
        int edgeCount = TakeEdges(rings, out int xCount);
        slotCount = 0;
        outline = 0;
        int next = 0;
        double doubled = 0;
        for (int k = 0; k + 1 < xCount; k++)
        {
            long left = xs[k], right = xs[k + 1];
            startingCount = 0;
            while (next < edgeCount && lefts[next] <= left)
            {
                Start(byLeft[next++], right);
            }

            doubled += Slab(left, right);
        }

        return doubled;
    }

    /// <summary>Takes every edge that is not vertical, sorted by its left x, and every corner's x, sorted and each once.</summary>
    private int TakeEdges(Paths64 rings, out int xCount)
    {
        int edgeCount = 0;
        int corners = 0;
        for (int r = 0; r < rings.Count; r++)
        {
            var ring = rings[r];
            Grow(ref xs, corners + ring.Count);
            Grow(ref edges, edgeCount + ring.Count);
            for (int i = 0; i < ring.Count; i++)
            {
                var a = ring[i];
                var b = ring[i + 1 == ring.Count ? 0 : i + 1];
                xs[corners++] = a.X;
                if (a.X != b.X)
                {
                    edges[edgeCount++] = new Edge(a, b);
                }
            }
        }

        Grow(ref lefts, edgeCount);
        Grow(ref byLeft, edgeCount);
        Grow(ref slots, edgeCount);
        Grow(ref merged, edgeCount);
        for (int e = 0; e < edgeCount; e++)
        {
            lefts[e] = edges[e].x0;
            byLeft[e] = e;
        }

        lefts.AsSpan(0, edgeCount).Sort(byLeft.AsSpan(0, edgeCount));
        var sorted = xs.AsSpan(0, corners);
        sorted.Sort();
        xCount = 0;
        for (int i = 0; i < sorted.Length; i++)
        {
            if (xCount == 0 || sorted[i] != xs[xCount - 1])
            {
                xs[xCount++] = sorted[i];
            }
        }

        return edgeCount;
    }

    /// <summary>Puts an edge that starts at the slab's left among the starting ones, in order of y at the left and then at <paramref name="right"/>.</summary>
    private void Start(int edge, long right)
    {
        var slot = new Slot(edge, edges[edge].y0, edges[edge].At(right));
        Grow(ref starting, startingCount + 1);
        int j = startingCount++;
        while (j > 0 && Before(slot, starting[j - 1]))
        {
            starting[j] = starting[j - 1];
            j--;
        }

        starting[j] = slot;
    }

    /// <summary>
    /// Twice the covered area between two neighbouring corners' x. The edges that go on keep their
    /// order, the starting ones are merged in and the ended ones dropped in one pass that also counts
    /// the winding; where the order at either end is not the same, edges cross or meet, and the slab
    /// is worked out again in pieces.
    /// </summary>
    private double Slab(long left, long right)
    {
        var before = slots.AsSpan(0, slotCount);
        var after = merged;
        var pass = default(Pass);
        int count = 0, s = 0;
        for (int i = 0; i < before.Length; i++)
        {
            ref readonly var edge = ref edges[before[i].edge];
            if (edge.x1 <= left)
            {
                continue;
            }

            // The last slab's y at its right is this one's at its left.
            var slot = new Slot(before[i].edge, before[i].right, edge.At(right));
            while (s < startingCount && Before(starting[s], slot))
            {
                pass.Add(starting[s], edges[starting[s].edge]);
                after[count++] = starting[s++];
            }

            pass.Add(slot, edge);
            after[count++] = slot;
        }

        while (s < startingCount)
        {
            pass.Add(starting[s], edges[starting[s].edge]);
            after[count++] = starting[s++];
        }

        (slots, merged) = (after, slots);
        slotCount = count;
        if (pass.disordered)
        {
            return CrossedSlab(left, right);
        }

        outline += pass.secants * (right - left);
        return pass.heights * (right - left);
    }

    /// <summary>
    /// Twice the covered area of a slab where edges cross or meet, the slots left in the order at
    /// its right with their y there: sorted at its left, then each crossing passed in turn.
    /// </summary>
    private double CrossedSlab(long left, long right)
    {
        SortAtLeft();
        FindCrossings(left, right);
        return Swapped(left, right, out double doubled) ? doubled : Pieces(left, right);
    }

    /// <summary>
    /// Twice the covered area of a slab sorted at its left, from the trapezoids there and what each
    /// crossing changes: two neighbours swap, the winding between them goes from the lower one's
    /// direction to the upper one's, and nothing else changes, so only those two can become or stop
    /// being the top or bottom of a covered trapezoid for the rest of the slab. False, with nothing
    /// changed, where a crossing is not between neighbours (several crossing at one point, in an
    /// order the rounding mixed up): the slab is then cut into pieces.
    /// </summary>
    private bool Swapped(long left, long right, out double doubled)
    {
        double width = right - left;
        Grow(ref below, slotCount);
        Grow(ref ranks, slotCount);
        Grow(ref atRank, slotCount);
        int winding = 0;
        double heights = 0, secants = 0;
        for (int p = 0; p < slotCount; p++)
        {
            ref readonly var edge = ref edges[slots[p].edge];
            int role = Role(winding, edge.direction);
            below[p] = winding;
            ranks[p] = p;
            atRank[p] = p;
            winding += edge.direction;
            heights += role * (slots[p].left + slots[p].right) * width;
            secants += Math.Abs(role) * edge.secant * width;
        }

        for (int c = 0; c < crossingCount; c++)
        {
            int a = (int)(pairs[c] >> 32), b = (int)pairs[c];
            if (ranks[b] != ranks[a] + 1)
            {
                doubled = 0;
                return false;
            }

            ref readonly var lower = ref edges[slots[a].edge];
            ref readonly var upper = ref edges[slots[b].edge];
            int w = below[a];
            int wasLower = Role(w, lower.direction), wasUpper = Role(w + lower.direction, upper.direction);
            int nowLower = Role(w + upper.direction, lower.direction), nowUpper = Role(w, upper.direction);
            below[b] = w;
            below[a] = w + upper.direction;
            atRank[ranks[a]++] = b;
            atRank[ranks[b]--] = a;

            // From the crossing to the slab's right, each edge's piece adds the sum of its y at both ends for its new role.
            double rest = right - crossings[c], t = (crossings[c] - left) / width;
            double ya = slots[a].left + (t * (slots[a].right - slots[a].left)), yb = slots[b].left + (t * (slots[b].right - slots[b].left));
            heights += ((nowLower - wasLower) * (ya + slots[a].right) + (nowUpper - wasUpper) * (yb + slots[b].right)) * rest;
            secants += (((Math.Abs(nowLower) - Math.Abs(wasLower)) * lower.secant) + ((Math.Abs(nowUpper) - Math.Abs(wasUpper)) * upper.secant)) * rest;
        }

        for (int k = 0; k < slotCount; k++)
        {
            merged[k] = slots[atRank[k]];
        }

        (slots, merged) = (merged, slots);
        outline += secants;
        doubled = heights;
        return true;
    }

    /// <summary>Twice the covered area of a slab sorted at its left, cut into pieces at every crossing, each counted on its own.</summary>
    private double Pieces(long left, long right)
    {
        double doubled = 0;
        double from = left;
        for (int c = 0; c <= crossingCount; c++)
        {
            double to = c < crossingCount ? crossings[c] : right;
            if (to > from)
            {
                doubled += Trapezoids(from, to);
                from = to;
            }
        }

        return doubled;
    }

    /// <summary>
    /// How an edge with the winding <paramref name="below"/> it bounds the covered region: +1 as
    /// the top of a covered trapezoid, −1 as its bottom, 0 where the winding is positive on both
    /// sides or on neither.
    /// </summary>
    private static int Role(int below, int direction)
    {
        int above = below + direction;
        return below <= 0 && above > 0 ? -1 : (below > 0 && above <= 0 ? 1 : 0);
    }

    /// <summary>Orders the slots by y at the slab's left, edges from one point there by y at its right.</summary>
    private void SortAtLeft()
    {
        for (int i = 1; i < slotCount; i++)
        {
            var slot = slots[i];
            int j = i - 1;
            while (j >= 0 && Before(slot, slots[j]))
            {
                slots[j + 1] = slots[j];
                j--;
            }

            slots[j + 1] = slot;
        }
    }

    /// <summary>
    /// The x of every crossing inside the slab, sorted, with the positions of the two slots (the
    /// lower at the left, then the upper): sorting the edges from their order at the left to their
    /// order at the right swaps exactly the pairs that cross in between.
    /// </summary>
    private void FindCrossings(long left, long right)
    {
        crossingCount = 0;
        Grow(ref order, slotCount);
        Grow(ref keys, slotCount);
        for (int i = 0; i < slotCount; i++)
        {
            order[i] = i;
            keys[i] = slots[i].right;
        }

        for (int i = 1; i < slotCount; i++)
        {
            int moving = order[i];
            double key = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                // The edge at j is below the moving one at the left (or level with it) and above it at the right.
                double under = slots[moving].left - slots[order[j]].left;
                double t = under / (under + (keys[j] - key));
                Grow(ref crossings, crossingCount + 1);
                Grow(ref pairs, crossingCount + 1);
                crossings[crossingCount] = Math.Clamp(left + (t * (right - left)), left, right);
                pairs[crossingCount++] = ((long)order[j] << 32) | (uint)moving;

                order[j + 1] = order[j];
                keys[j + 1] = keys[j];
                j--;
            }

            order[j + 1] = moving;
            keys[j + 1] = key;
        }

        crossings.AsSpan(0, crossingCount).Sort(pairs.AsSpan(0, crossingCount));
    }

    /// <summary>
    /// Twice the covered area between <paramref name="from"/> (where the slots hold their edges'
    /// y at the left) and <paramref name="to"/>, where no edges cross: the slots ordered by y at the
    /// middle (a swap for each crossing passed), the winding counted up through them; the slots then
    /// hold their y at <paramref name="to"/> at both ends, for the next piece.
    /// </summary>
    private double Trapezoids(double from, double to)
    {
        for (int i = 0; i < slotCount; i++)
        {
            slots[i].right = edges[slots[i].edge].At(to);
            keys[i] = slots[i].left + slots[i].right;
        }

        for (int i = 1; i < slotCount; i++)
        {
            var slot = slots[i];
            double key = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                slots[j + 1] = slots[j];
                keys[j + 1] = keys[j];
                j--;
            }

            slots[j + 1] = slot;
            keys[j + 1] = key;
        }

        var pass = default(Pass);
        for (int i = 0; i < slotCount; i++)
        {
            pass.Add(slots[i], edges[slots[i].edge]);
            slots[i].left = slots[i].right;
        }

        outline += pass.secants * (to - from);
        return pass.heights * (to - from);
    }

    /// <summary>Whether <paramref name="a"/> comes below <paramref name="b"/>: lower at the left, or level there and lower at the right.</summary>
    private static bool Before(in Slot a, in Slot b) => a.left < b.left || (a.left == b.left && a.right < b.right);

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size)
        {
            Array.Resize(ref array, Math.Max(size, 2 * array.Length));
        }
    }

    /// <summary>An edge spanning a slab, with its y at the slab's left and right (or a piece's, where edges cross).</summary>
    private struct Slot(int edge, double left, double right)
    {
        public readonly int edge = edge;
        public double left = left;
        public double right = right;
    }

    /// <summary>
    /// The winding counted up through a slab's edges: the trapezoids where it is positive, the
    /// length of their tops and bottoms for a unit of x, and whether the edges came out of order at
    /// either end.
    /// </summary>
    private struct Pass
    {
        public double heights;
        public double secants;
        public bool disordered;
        private int winding;
        private double low;
        private double lastLeft;
        private double lastRight;
        private bool started;

        /// <summary>Counts the next edge up: the sums of the y at both ends of every trapezoid's top, less its bottom's.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(in Slot slot, in Edge edge)
        {
            disordered |= started && (slot.left < lastLeft || slot.right < lastRight);
            started = true;

            lastLeft = slot.left;
            lastRight = slot.right;
            int below = winding;
            winding += edge.direction;
            if (below <= 0 && winding > 0)
            {
                low = slot.left + slot.right;
                secants += edge.secant;
            }
            else if (below > 0 && winding <= 0)
            {
                heights += slot.left + slot.right - low;
                secants += edge.secant;
            }
        }
    }

    /// <summary>An edge that is not vertical, from its left end to its right, and which way round it runs.</summary>
    private readonly struct Edge
    {
        public readonly long x0;
        public readonly long x1;
        public readonly double y0;
        private readonly double from;
        private readonly double to;
        private readonly double y1;
        private readonly double slope;

        /// <summary>The edge's length for a unit of x.</summary>
        public readonly double secant;

        /// <summary>+1 for an edge running towards greater x, −1 for one running back.</summary>
        public readonly int direction;

        public Edge(IntPoint a, IntPoint b)
        {
            var (l, r) = a.X < b.X ? (a, b) : (b, a);
            x0 = l.X;
            x1 = r.X;
            from = l.X;
            to = r.X;
            y0 = l.Y;
            y1 = r.Y;
            slope = (double)(r.Y - l.Y) / (r.X - l.X);
            secant = Math.Sqrt(1 + (slope * slope));
            direction = a.X < b.X ? 1 : -1;
        }

        /// <summary>The edge's y at <paramref name="x"/>, exactly its corner's at its right end.</summary>
        public double At(double x) => x >= to ? y1 : y0 + ((x - from) * slope);
    }
}
