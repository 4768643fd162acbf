using Tessera.Engine.Core;

namespace Tessera.Engine.Hosting;

/// <summary>
/// The components the frame's passes run, in the documented order: sorted by execution order, and
/// within one order in hierarchy order (scenes in load order, then depth first by sibling index).
/// A change to a subtree (shown, hidden, moved, made, destroyed, a component switched) is applied
/// at the next refresh by taking the subtree's components out and putting the ones that now run
/// back in at their place, found by a binary search over the hierarchy: pooled pieces come and go
/// every frame, many at a build, and the list is not walked and sorted again for them. A change of
/// the loaded scenes, or more changes at once than a walk costs, rebuilds the whole list.
/// </summary>
internal sealed class RunList
{
    // Beyond this many changed subtrees in one refresh, or a quarter of the list's length if that
    // is more, one walk of everything is cheaper than a search for each.
    private const int MostPendingSubtrees = 64;

    // Marks on nodes: every list's marks are numbers no other list uses, since a node may move
    // between hosts. The next refresh's set carries markStamp; the refresh under way, refreshStamp.
    private static int lastStamp;

    private readonly List<Component> list = [];
    private readonly List<OrderRange> ranges = [];
    private readonly List<Node> pending = [];
    private readonly List<Component> block = [];
    private readonly List<Component> group = [];
    private readonly List<int> pathA = [];
    private readonly List<int> pathB = [];
    private IReadOnlyList<Scene> scenes = [];
    private bool rebuild = true;
    private int markStamp = NewStamp();
    private int refreshStamp;
    private int removed;

    public int Count => list.Count;

    public Component this[int index] => list[index];

    /// <summary>Full rebuilds so far (a test reads it to see that a change stayed incremental).</summary>
    public int rebuilds { get; private set; }

    /// <summary>The next refresh walks the whole hierarchy.</summary>
    public void MarkAll() => rebuild = true;

    /// <summary>The next refresh takes <paramref name="node"/>'s subtree out and puts back what now runs of it.</summary>
    public void MarkSubtree(Node node)
    {
        if (rebuild || IsCovered(node))
        {
            return;
        }

        if (pending.Count >= Math.Max(MostPendingSubtrees, list.Count / 4))
        {
            rebuild = true;
            return;
        }

        node.runListStamp = markStamp;
        pending.Add(node);
    }

    /// <summary>
    /// Whether <paramref name="node"/> or an ancestor is already marked for the next refresh: a
    /// pooled piece's spawn marks it several times (moved, placed last, shown), its outlines too.
    /// A node that later leaves the marked subtree is marked again where it lands.
    /// </summary>
    private bool IsCovered(Node node)
    {
        for (var t = node.transform; t != null; t = t.parent)
        {
            if (t.node.runListStamp == markStamp)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Brings the list up to date with the hierarchy of <paramref name="loadedScenes"/>.</summary>
    public void Refresh(IReadOnlyList<Scene> loadedScenes)
    {
        scenes = loadedScenes;
        if (rebuild)
        {
            Rebuild();
            return;
        }

        if (pending.Count == 0)
        {
            return;
        }

        // A subtree inside another changed one is carried by it; the stamp marks this refresh's set.
        refreshStamp = markStamp;
        markStamp = NewStamp();

        for (int i = 0; i < pending.Count; i++)
        {
            TakeOut(pending[i]);
        }

        if (removed > 0)
        {
            Compact();
        }

        for (int i = 0; i < pending.Count; i++)
        {
            var node = pending[i];
            // A node marked before its ancestor was finds its components listed by the ancestor's turn.
            if (!HasStampedAncestor(node))
            {
                PutBack(node);
            }
        }

        pending.Clear();
    }

    private void Rebuild()
    {
        rebuilds++;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].runList == this)
            {
                list[i].runList = null;
            }
        }

        list.Clear();
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].rootTransforms;
            for (int r = 0; r < roots.Count; r++)
            {
                Collect(roots[r].node, list);
            }
        }

        SortByExecutionOrder(list);
        ranges.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            int order = list[i].executionOrder;
            if (ranges.Count == 0 || ranges[^1].order != order)
            {
                ranges.Add(new OrderRange(order, i, 0));
            }

            ranges[^1] = ranges[^1] with { count = ranges[^1].count + 1 };
        }

        pending.Clear();
        removed = 0;
        rebuild = false;
        markStamp = NewStamp();
    }

    /// <summary>Adds the running components of <paramref name="node"/>'s subtree, depth first, to <paramref name="into"/>.</summary>
    private void Collect(Node node, List<Component> into)
    {
        if (!node.activeSelf || node.IsDestroyed)
        {
            return;
        }

        var components = node.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.enabled && c.runList != this)
            {
                c.runList = this;
                into.Add(c);
            }
        }

        var children = node.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i].node, into);
        }
    }

    private void TakeOut(Node node)
    {
        var components = node.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].runList == this)
            {
                components[i].runList = null;
                removed++;
            }
        }

        var children = node.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            TakeOut(children[i].node);
        }
    }

    /// <summary>Drops the entries taken out, keeping the order of the rest; every order's range shrinks with it.</summary>
    private void Compact()
    {
        int write = 0;
        int read = 0;
        for (int r = 0; r < ranges.Count; r++)
        {
            var range = ranges[r];
            int start = write;
            for (int end = range.start + range.count; read < end; read++)
            {
                if (list[read].runList == this)
                {
                    list[write++] = list[read];
                }
            }

            ranges[r] = range with { start = start, count = write - start };
        }

        list.RemoveRange(write, list.Count - write);
        ranges.RemoveAll(static r => r.count == 0);
        removed = 0;
    }

    private bool HasStampedAncestor(Node node)
    {
        for (var t = node.transform.parent; t != null; t = t.parent)
        {
            if (t.node.runListStamp == refreshStamp)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Puts the running components of <paramref name="node"/>'s subtree in, each order's share at its place.</summary>
    private void PutBack(Node node)
    {
        if (node.IsDestroyed || node.scene is not { } scene || IndexOfScene(scene) < 0 || !node.activeInHierarchy)
        {
            return;
        }

        block.Clear();
        Collect(node, block);
        if (block.Count == 0)
        {
            return;
        }

        PathOf(node, pathA);
        for (int i = 0; i < block.Count; i++)
        {
            int order = block[i].executionOrder;
            if (SeenBefore(order, i))
            {
                continue;
            }

            // The block is in hierarchy order, so each order's share of it goes in as one run.
            group.Clear();
            for (int j = i; j < block.Count; j++)
            {
                if (block[j].executionOrder == order)
                {
                    group.Add(block[j]);
                }
            }

            int range = RangeFor(order);
            list.InsertRange(FirstAfter(ranges[range]), group);
            Grow(range, group.Count);
        }
    }

    private bool SeenBefore(int order, int index)
    {
        for (int i = 0; i < index; i++)
        {
            if (block[i].executionOrder == order)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The index of the range of <paramref name="order"/>, made (empty, at its sorted place) when there is none.</summary>
    private int RangeFor(int order)
    {
        int r = 0;
        while (r < ranges.Count && ranges[r].order < order)
        {
            r++;
        }

        if (r == ranges.Count || ranges[r].order != order)
        {
            int start = r == ranges.Count ? list.Count : ranges[r].start;
            ranges.Insert(r, new OrderRange(order, start, 0));
        }

        return r;
    }

    private void Grow(int range, int added)
    {
        ranges[range] = ranges[range] with { count = ranges[range].count + added };
        for (int r = range + 1; r < ranges.Count; r++)
        {
            ranges[r] = ranges[r] with { start = ranges[r].start + added };
        }
    }

    /// <summary>The first index of <paramref name="range"/> whose node comes after the subtree whose path is in pathA.</summary>
    private int FirstAfter(OrderRange range)
    {
        int lo = range.start;
        int hi = range.start + range.count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            PathOf(list[mid].node, pathB);
            if (ComesAfter(pathB, pathA))
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }

        return lo;
    }

    /// <summary>
    /// Whether the node of path <paramref name="a"/> comes after the whole subtree of path
    /// <paramref name="b"/> depth first: an ancestor comes before, and no node of the list is inside
    /// the subtree being put back.
    /// </summary>
    private static bool ComesAfter(List<int> a, List<int> b)
    {
        int n = Math.Min(a.Count, b.Count);
        for (int i = 0; i < n; i++)
        {
            if (a[i] != b[i])
            {
                return a[i] > b[i];
            }
        }

        return a.Count > b.Count;
    }

    /// <summary>The scene's place in load order, then the sibling index of every node from the root down to <paramref name="node"/>.</summary>
    private void PathOf(Node node, List<int> path)
    {
        path.Clear();
        for (var t = node.transform; t != null; t = t.parent)
        {
            path.Add(t.siblingSlot);
        }

        path.Add(IndexOfScene(node.scene!));
        path.Reverse();
    }

    private int IndexOfScene(Scene scene)
    {
        for (int i = 0; i < scenes.Count; i++)
        {
            if (scenes[i] == scene)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>A stable insertion sort: the list is almost always sorted already (most orders are 0).</summary>
    private static void SortByExecutionOrder(List<Component> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int order = item.executionOrder;
            int j = i - 1;
            while (j >= 0 && items[j].executionOrder > order)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    private static int NewStamp() => Interlocked.Increment(ref lastStamp);

    /// <summary>The components of one execution order: list[start .. start + count).</summary>
    private readonly record struct OrderRange(int order, int start, int count);
}
