/*
 * Pairs a dictionary for lookup with a linked list kept in order of use, newest first; both hold
 * the same nodes, so entries must join and leave the two together.
 */
namespace Tessera.Engine.Text;

/// <summary>A small map that forgets the entry used longest ago once it holds <c>capacity</c> entries.</summary>
internal sealed class LruCache<TKey, TValue>
    where TKey : notnull
{
    private readonly int capacity;
    private readonly Dictionary<TKey, LinkedListNode<(TKey key, TValue value)>> entries;
    private readonly LinkedList<(TKey key, TValue value)> order = new();

    public LruCache(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.capacity = capacity;
        entries = new Dictionary<TKey, LinkedListNode<(TKey key, TValue value)>>(capacity);
    }

    public int count => entries.Count;

    public bool TryGet(TKey key, out TValue value)
    {
        if (entries.TryGetValue(key, out var node))
        {
            // Relinking the same node keeps the dictionary's reference valid. With capacity 2,
            // adding A and B, reading A, then adding C drops B.
            order.Remove(node);
            order.AddFirst(node);
            value = node.Value.value;
            return true;
        }

        value = default!;
        return false;
    }

    public void Add(TKey key, TValue value)
    {
        if (entries.TryGetValue(key, out var existing))
        {
            // Replacing a key frees its own place, so a full map evicts nothing else.
            order.Remove(existing);
            entries.Remove(key);
        }
        else if (entries.Count >= capacity)
        {
            // Never null here, since capacity is at least 1.
            var oldest = order.Last!;
            order.RemoveLast();
            entries.Remove(oldest.Value.key);
        }

        entries[key] = order.AddFirst((key, value));
    }
}
