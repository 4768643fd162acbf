using Tessera.Engine.Hosting;
using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// Hands out copies of templates, reusing released ones. Per template it keeps every instance it
/// made, in the order it made them, and always reuses the earliest-made released one.
/// <para>
/// Instances spawned without a parent sit at the top level of this pooler's scene, so unloading a
/// level never takes the game's pooled pieces with it.
/// </para>
/// </summary>
public class ObjectPooler : Component
{
    /// <summary>The tag that makes a pooler the shared <see cref="instance"/>.</summary>
    public const string poolTag = "Pool";

    /// <summary>The shared pooler: the last one created on a node tagged <see cref="poolTag"/>.</summary>
    public static ObjectPooler? instance
    {
        get => InstanceOfHost.Value;
        set => InstanceOfHost.Value = value;
    }

    private static readonly HostLocal<ObjectPooler?> InstanceOfHost = new(() => null);

    /// <summary>
    /// Every instance made per template (by template identity), handed-out and released alike, in the
    /// order they were made. A copy of this pooler starts with an empty map: the instances belong to
    /// the pooler that made them.
    /// </summary>
    [NonSerialized]
    public Dictionary<PoolObject, List<PoolObject>> poolDic = new(ReferenceEqualityComparer.Instance);

    /// <summary>When created: a pooler on a node tagged <see cref="poolTag"/> becomes the shared <see cref="instance"/>.</summary>
    public override void Awake()
    {
        if (tag == poolTag)
        {
            instance = this;
        }
    }

    /// <summary>Adds an empty instance list for a template that has none yet.</summary>
    /// <exception cref="ArgumentException">The template already has a list.</exception>
    public void AddPool(PoolObject source)
    {
        poolDic.Add(source, []);
    }

    /// <summary>Hands out a copy of <paramref name="source"/> at the top level, at the template's own world pose.</summary>
    public T Spawn<T>(T source)
        where T : PoolObject => Spawn(source, source.transform.position, source.transform.rotation, null);

    /// <summary>Hands out a copy of <paramref name="source"/> under <paramref name="parent"/>, at the template's own world pose.</summary>
    public T Spawn<T>(T source, Transform? parent)
        where T : PoolObject => Spawn(source, source.transform.position, source.transform.rotation, parent);

    /// <summary>Hands out a copy of <paramref name="source"/> at the top level, at a world position and rotation.</summary>
    public T Spawn<T>(T source, Vector3 position, float rotation)
        where T : PoolObject => Spawn(source, position, rotation, null);

    /// <summary>
    /// Hands out a copy of <paramref name="source"/> at a world position and rotation, under
    /// <paramref name="parent"/> (null: the top level of this pooler's scene), last among its siblings.
    /// A new instance gets <see cref="PoolObject.OnStart"/> before it is shown; every instance gets
    /// <see cref="PoolObject.OnSpawned"/> after it is shown.
    /// </summary>
    public T Spawn<T>(T source, Vector3 position, float rotation, Transform? parent)
        where T : PoolObject
    {
        if (!poolDic.TryGetValue(source, out var instances))
        {
            AddPool(source);
            instances = poolDic[source];
        }

        var item = TakeReleased(instances);
        if (item == null)
        {
            item = Ins(source, position, rotation, parent);
            instances.Add(item);
            item.OnStart();
        }

        var t = item.transform;
        t.position = position;
        t.rotation = rotation;
        PlaceUnder(t, parent);
        t.SetAsLastSibling();
        item.SetActive(true);
        item.OnSpawned();
        return (T)item;
    }

    /// <summary>
    /// Makes sure <paramref name="source"/> has at least <paramref name="count"/> instances, so that a
    /// play whose demand stays within it never makes one: the missing ones are handed out at once
    /// (set up as any first use is, outlines and all) and released again within this call, so none
    /// is ever seen. Instances already handed out count; none of them is touched. The new ones wait
    /// under <paramref name="parent"/> (null: the top level of this pooler's scene), where their
    /// spawns would put them.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="count"/> is negative.</exception>
    public void Prewarm(PoolObject source, int count, Transform? parent = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (!poolDic.TryGetValue(source, out var instances))
        {
            AddPool(source);
            instances = poolDic[source];
        }

        var taken = new List<PoolObject>();
        while (instances.Count(i => !i.IsDestroyed && !i.node.IsDestroyed) < count)
        {
            taken.Add(Spawn(source, parent));
        }

        foreach (var item in taken)
        {
            item.Destroy(0f);
        }
    }

    /// <summary>
    /// Makes one new instance: a clone of the template at a world position and rotation, under
    /// <paramref name="parent"/> or at the top level of this pooler's scene. The clone wakes at once.
    /// </summary>
    public virtual PoolObject Ins(PoolObject source, Vector3 position, float rotation, Transform? parent)
    {
        var copy = Node.Instantiate(source.node, position, rotation, parent, node.scene);
        return CounterpartOf(source, copy);
    }

    /// <summary>
    /// The earliest-made released instance. Instances the engine destroyed (their parent or scene went
    /// away) can never be shown again; they are dropped here, or they would stay first among the free
    /// ones and make every later spawn build a new instance.
    /// </summary>
    private static PoolObject? TakeReleased(List<PoolObject> instances)
    {
        int i = 0;
        while (i < instances.Count)
        {
            var candidate = instances[i];
            if (candidate.IsDestroyed || candidate.node.IsDestroyed)
            {
                instances.RemoveAt(i);
                continue;
            }

            if (!candidate.isActive)
            {
                return candidate;
            }

            i++;
        }

        return null;
    }

    /// <summary>The component of <paramref name="copy"/> that was cloned from <paramref name="source"/>.</summary>
    private static PoolObject CounterpartOf(PoolObject source, Node copy)
    {
        // The clone keeps the template's live components in order, so the template's position among
        // them finds the copy even when a node carries more than one pooled kind.
        int index = 0;
        foreach (var component in source.node.components)
        {
            if (component == source)
            {
                break;
            }

            if (!component.IsDestroyed)
            {
                index++;
            }
        }

        return (PoolObject)copy.components[index];
    }

    private void PlaceUnder(Transform t, Transform? parent)
    {
        if (parent != null)
        {
            t.SetParent(parent, worldPositionStays: true);
            return;
        }

        if (t.node.scene != node.scene && node.scene != null)
        {
            // A released instance last spawned under a parent of another scene: passing through this
            // pooler brings it into the pooler's scene, so the top level it lands on is ours. The
            // instance is still hidden here, so the hop fires no hooks.
            t.SetParent(transform, worldPositionStays: true);
        }

        t.SetParent(null, worldPositionStays: true);
    }
}
