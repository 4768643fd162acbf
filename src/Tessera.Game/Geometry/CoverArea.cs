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
/// added. Vertical edges span no slab and add nothing. The crossings of a slab between two corners'
/// x are the pairs whose order at its left differs from the order at its right: an insertion sort
/// from the one order to the other swaps each such pair exactly once.
/// </para>
/// </summary>
internal sealed class CoverArea
{
    private Edge[] edges = new Edge[64];
    private long[] lefts = new long[64];
    private int[] byLeft = new int[64];
    private long[] xs = new long[64];

    // The edges spanning the current slab, in order of y, with each one's y at the slab's left and right.
    private int[] active = new int[64];
    private double[] atLeft = new double[64];
    private double[] atRight = new double[64];

    // Scratch for the crossings: positions into the active edges, their y at the right, the crossings' x.
    private int[] order = new int[64];
    private double[] keys = new double[64];
    private double[] crossings = new double[16];

    private int activeCount;
    private int crossingCount;

    /// <summary>
    /// Twice the area where <paramref name="rings"/> wind round a positive number of times, each
    /// ring wound as <see cref="IntArea.Doubled(Path64)"/> counts it (a ring of positive doubled
    /// area winds +1 round its inside).
    /// </summary>
    public double Doubled(Paths64 rings)
    {
        int edgeCount = TakeEdges(rings, out int xCount);
        activeCount = 0;
        int next = 0;
        double doubled = 0;
        for (int k = 0; k + 1 < xCount; k++)
        {
            long left = xs[k];
            Drop(left);
            while (next < edgeCount && lefts[next] <= left)
            {
                Grow(ref active, activeCount + 1);
                active[activeCount++] = byLeft[next++];
            }

            doubled += Slab(left, xs[k + 1]);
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

    /// <summary>Drops the edges that end at or before <paramref name="left"/>, keeping the others' order.</summary>
    private void Drop(long left)
    {
        int kept = 0;
        for (int i = 0; i < activeCount; i++)
        {
            if (edges[active[i]].x1 > left)
            {
                active[kept++] = active[i];
            }
        }

        activeCount = kept;
    }

    /// <summary>Twice the covered area between two neighbouring corners' x, split where edges cross.</summary>
    private double Slab(long left, long right)
    {
        Grow(ref atLeft, activeCount);
        Grow(ref atRight, activeCount);
        for (int i = 0; i < activeCount; i++)
        {
            atLeft[i] = edges[active[i]].At(left);
            atRight[i] = edges[active[i]].At(right);
        }

        SortAtLeft();
        FindCrossings(left, right);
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

    /// <summary>Orders the active edges by y at the slab's left, edges from one point there by y at its right.</summary>
    private void SortAtLeft()
    {
        for (int i = 1; i < activeCount; i++)
        {
            int edge = active[i];
            double l = atLeft[i], r = atRight[i];
            int j = i - 1;
            while (j >= 0 && (atLeft[j] > l || (atLeft[j] == l && atRight[j] > r)))
            {
                active[j + 1] = active[j];
                atLeft[j + 1] = atLeft[j];
                atRight[j + 1] = atRight[j];
                j--;
            }

            active[j + 1] = edge;
            atLeft[j + 1] = l;
            atRight[j + 1] = r;
        }
    }

    /// <summary>
    /// The x of every crossing inside the slab, sorted: sorting the edges from their order at the
    /// left to their order at the right swaps exactly the pairs that cross in between.
    /// </summary>
    private void FindCrossings(long left, long right)
    {
        crossingCount = 0;
        Grow(ref order, activeCount);
        Grow(ref keys, activeCount);
        for (int i = 0; i < activeCount; i++)
        {
            order[i] = i;
            keys[i] = atRight[i];
        }

        for (int i = 1; i < activeCount; i++)
        {
            int moving = order[i];
            double key = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                // The edge at j is below the moving one at the left (or level with it) and above it at the right.
                double below = atLeft[moving] - atLeft[order[j]];
                double t = below / (below + (atRight[order[j]] - key));
                double x = left + (t * (right - left));
                if (x > left && x < right)
                {
                    Grow(ref crossings, crossingCount + 1);
                    crossings[crossingCount++] = x;
                }

                order[j + 1] = order[j];
                keys[j + 1] = keys[j];
                j--;
            }

            order[j + 1] = moving;
            keys[j + 1] = key;
        }

        crossings.AsSpan(0, crossingCount).Sort();
    }

    /// <summary>
    /// Twice the covered area between <paramref name="from"/> and <paramref name="to"/>, where no
    /// edges cross: the edges ordered by y at the middle (a swap for each crossing passed), the
    /// winding counted up through them.
    /// </summary>
    private double Trapezoids(double from, double to)
    {
        double middle = (from + to) / 2;
        for (int i = 0; i < activeCount; i++)
        {
            keys[i] = edges[active[i]].At(middle);
        }

        for (int i = 1; i < activeCount; i++)
        {
            int edge = active[i];
            double key = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                active[j + 1] = active[j];
                keys[j + 1] = keys[j];
                j--;
            }

            active[j + 1] = edge;
            keys[j + 1] = key;
        }

        int winding = 0;
        double low = 0;
        double heights = 0;
        for (int i = 0; i < activeCount; i++)
        {
            ref readonly var edge = ref edges[active[i]];
            int before = winding;
            winding += edge.direction;
            if (before <= 0 && winding > 0)
            {
                low = edge.At(from) + edge.At(to);
            }
            else if (before > 0 && winding <= 0)
            {
                heights += edge.At(from) + edge.At(to) - low;
            }
        }

        return heights * (to - from);
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size)
        {
            Array.Resize(ref array, Math.Max(size, 2 * array.Length));
        }
    }

    /// <summary>An edge that is not vertical, from its left end to its right, and which way round it runs.</summary>
    private readonly struct Edge
    {
        public readonly long x0;
        public readonly long x1;
        private readonly double y0;
        private readonly double slope;

        /// <summary>+1 for an edge running towards greater x, −1 for one running back.</summary>
        public readonly int direction;

        public Edge(IntPoint a, IntPoint b)
        {
            var (l, r) = a.X < b.X ? (a, b) : (b, a);
            x0 = l.X;
            x1 = r.X;
            y0 = l.Y;
            slope = (double)(r.Y - l.Y) / (r.X - l.X);
            direction = a.X < b.X ? 1 : -1;
        }

        /// <summary>The edge's y at <paramref name="x"/>.</summary>
        public double At(double x) => y0 + ((x - x0) * slope);
    }
}
