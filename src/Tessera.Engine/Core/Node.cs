using System.Numerics;
using Tessera.Engine.Hosting;

namespace Tessera.Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a transform, children and components.
/// A node created without a scene is a detached template: it gets no hooks until it (or a clone of
/// it) joins a loaded scene.
/// </summary>
public sealed class Node
{
    private static readonly Action<Component> AwakeHook = c => c.Awake();
    private static readonly Action<Component> EnableHook = c => c.OnEnable();
    private static readonly Action<Component> DisableHook = c => c.OnDisable();
    private static readonly Action<Component> DestroyHook = c => c.OnDestroy();

    [ThreadStatic]
    private static Stack<List<Node>>? spareSubtrees;

    private readonly List<Component> componentList = [];
    private bool active = true;

    /// <summary>The host's run list marks the nodes of one refresh with this.</summary>
    internal int runListStamp;

    /// <summary>Makes a detached node (a template, or a node to be placed later).</summary>
    public Node(string name = "Node")
    {
        this.name = name;
        transform = new Transform(this);
    }

    /// <summary>Makes a node at the top level of <paramref name="scene"/>.</summary>
    public Node(string name, Scene scene)
        : this(name)
    {
        scene.AddRoot(this);
        if (scene.isLive)
        {
            EnterLive();
        }
    }

    /// <summary>Makes a node as the last child of <paramref name="parent"/>, at its origin.</summary>
    public Node(string name, Transform parent)
        : this(name)
    {
        Reparent(parent, worldPositionStays: false, notify: true);
    }

    public string name { get; set; }

    /// <summary>A label the game looks nodes up by ("MainCamera", "Pool").</summary>
    public string tag { get; set; } = "Untagged";

    public Transform transform { get; }

    /// <summary>The scene the node belongs to; null for a detached template.</summary>
    public Scene? scene { get; private set; }

    /// <summary>The node's own active flag.</summary>
    public bool activeSelf => active;

    /// <summary>True when this node and all its ancestors are active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                if (!t.node.active)
                {
                    return false;
                }
            }

            return !IsDestroyed;
        }
    }

    /// <summary>True once the node was destroyed; the reference stays usable for this test.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The node's components, in the order they were added.</summary>
    public IReadOnlyList<Component> components => componentList;

    /// <summary>The host of the node's scene, if the scene is loaded.</summary>
    public EngineHost? host => scene?.host;

    /// <summary>"Scene:Parent/Child", for log lines.</summary>
    public string path
    {
        get
        {
            var names = new Stack<string>();
            for (var t = transform; t != null; t = t.parent)
            {
                names.Push(t.node.name);
            }

            return $"{scene?.name ?? "(detached)"}:{string.Join('/', names)}";
        }
    }

    internal bool isLive => scene != null && scene.isLive && !IsDestroyed;

    /// <summary>Adds a component; in a loaded scene it wakes (and enables, when active) at once.</summary>
    public T AddComponent<T>()
        where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds a component of a type only known at run time.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }

        return Attach((Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < componentList.Count; i++)
        {
            if (componentList[i] is T match && !componentList[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this node to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (int i = 0; i < componentList.Count; i++)
        {
            if (componentList[i] is T match && !componentList[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this node or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            if ((includeInactive || t.node.activeInHierarchy) && t.node.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first <typeparamref name="T"/> on this node or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in transform.children)
        {
            if (child.node.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this node and below it, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return [.. results];
    }

    /// <summary>Adds every <typeparamref name="T"/> on this node and below it to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }

        CollectInChildren(results, includeInactive);
    }

    /// <summary>Sets the node's own active flag; in a loaded scene the subtree's components are enabled or disabled at once.</summary>
    public void SetActive(bool value)
    {
        if (active == value || IsDestroyed)
        {
            return;
        }

        active = value;
        host?.MarkSubtreeChanged(this);
        if (isLive)
        {
            RefreshRunningState();
        }
    }

    /// <summary>
    /// Destroys the node and its subtree: running components get OnDisable, then every woken
    /// component OnDestroy; coroutines and delayed calls owned by them stop.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        var h = host;
        bool wasLive = isLive;
        var subtree = new List<Node>();
        CollectSubtree(subtree);
        if (wasLive)
        {
            foreach (var n in subtree)
            {
                foreach (var c in n.componentList.ToArray())
                {
                    if (c.enabledCalled)
                    {
                        c.enabledCalled = false;
                        c.RunHook(DisableHook, nameof(Component.OnDisable));
                    }
                }
            }

            foreach (var n in subtree)
            {
                foreach (var c in n.componentList.ToArray())
                {
                    if (c.awoken)
                    {
                        c.RunHook(DestroyHook, nameof(Component.OnDestroy));
                    }
                }
            }
        }

        foreach (var n in subtree)
        {
            n.IsDestroyed = true;
            foreach (var c in n.componentList)
            {
                c.IsDestroyed = true;
                h?.Coroutines.StopAll(c);
                h?.Coroutines.CancelInvokes(c);
            }
        }

        if (transform.parent != null)
        {
            transform.AttachTo(null);
        }
        else
        {
            scene?.RemoveRoot(this);
        }

        h?.MarkSubtreeChanged(this);
    }

    /// <summary>
    /// Clones <paramref name="template"/> and its subtree at a world position and rotation, under
    /// <paramref name="parent"/> or, without one, at the top level of <paramref name="scene"/> (default:
    /// the template's own scene). References inside the subtree point to the copies; assets and outside
    /// references are shared; plain data is deep-copied. The clone wakes at once in a loaded scene.
    /// </summary>
    public static Node Instantiate(Node template, Vector3 position, float rotation, Transform? parent = null, Scene? scene = null)
    {
        var copy = Cloner.Clone(template);
        var targetScene = parent?.node.scene ?? scene ?? template.scene;
        if (parent != null)
        {
            copy.Reparent(parent, worldPositionStays: false, notify: false);
        }
        else if (targetScene != null)
        {
            targetScene.AddRoot(copy);
            copy.SetSceneRecursive(targetScene);
        }

        copy.transform.SetPositionAndRotation(position, rotation);
        targetScene?.host?.MarkSubtreeChanged(copy);
        if (copy.isLive)
        {
            copy.EnterLive();
        }

        return copy;
    }

    /// <summary>Clones <paramref name="template"/> with its own local pose, under <paramref name="parent"/> or in <paramref name="scene"/>.</summary>
    public static Node Instantiate(Node template, Transform? parent = null, Scene? scene = null) =>
        Instantiate(template, template.transform.position, template.transform.rotation, parent, scene);

    public override string ToString() => path;

    internal void Reparent(Transform? newParent, bool worldPositionStays, bool notify)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (newParent != null && newParent.IsChildOf(transform))
        {
            throw new InvalidOperationException($"'{path}' cannot become a child of its own descendant '{newParent.node.path}'.");
        }

        var worldPos = transform.position;
        var worldRot = transform.rotation;
        bool wasLive = isLive;
        var formerHost = host;
        var targetScene = newParent != null ? newParent.node.scene : scene;

        if (transform.parent == null)
        {
            scene?.RemoveRoot(this);
        }

        transform.AttachTo(newParent);
        if (newParent == null)
        {
            targetScene?.AddRoot(this);
        }

        if (targetScene != scene)
        {
            SetSceneRecursive(targetScene);
        }

        if (worldPositionStays)
        {
            transform.SetPositionAndRotation(worldPos, worldRot);
        }

        host?.MarkSubtreeChanged(this);
        if (formerHost != host)
        {
            // Rare enough to walk the host it left again, which then lists only what is its own.
            formerHost?.MarkStructureChanged();
        }

        if (!notify)
        {
            return;
        }

        if (!wasLive && isLive)
        {
            EnterLive();
        }
        else if (isLive)
        {
            RefreshRunningState();
        }
    }

    internal void SetSceneRecursive(Scene? newScene)
    {
        scene = newScene;
        foreach (var child in transform.children)
        {
            child.node.SetSceneRecursive(newScene);
        }
    }

    /// <summary>Wakes every component of the subtree that has not woken, then enables the active ones.</summary>
    internal void EnterLive()
    {
        WakeSubtree();
        RefreshRunningState();
    }

    /// <summary>Runs Awake for every component of the subtree that has not woken yet.</summary>
    internal void WakeSubtree()
    {
        var subtree = RentSubtree();
        foreach (var n in subtree)
        {
            for (int i = 0; i < n.componentList.Count; i++)
            {
                var c = n.componentList[i];
                if (!c.awoken && !c.IsDestroyed)
                {
                    c.awoken = true;
                    c.RunHook(AwakeHook, nameof(Component.Awake));
                }
            }
        }

        ReturnSubtree(subtree);
    }

    internal void OnComponentEnabledChanged(Component component, bool wasRunning)
    {
        host?.MarkSubtreeChanged(this);
        if (isLive)
        {
            UpdateRunning(component);
        }
    }

    private Component Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed node '{path}'.");
        }

        component.node = this;
        componentList.Add(component);
        host?.MarkSubtreeChanged(this);
        if (isLive)
        {
            component.awoken = true;
            component.RunHook(AwakeHook, nameof(Component.Awake));
            UpdateRunning(component);
        }

        return component;
    }

    internal void AttachCloned(Component component)
    {
        component.node = this;
        componentList.Add(component);
    }

    private void RefreshRunningState()
    {
        var subtree = RentSubtree();
        foreach (var n in subtree)
        {
            n.RefreshOwnComponents();
        }

        ReturnSubtree(subtree);
    }

    /// <summary>
    /// The subtree, in a list lent for the caller's hooks to run over: a hook may change the tree,
    /// so the walk takes its snapshot first. Pooled pieces are shown and hidden many times a frame,
    /// so the lists are kept (per thread, since hosts may run side by side) rather than made anew;
    /// a hook that shows another subtree meanwhile just borrows a second list.
    /// </summary>
    private List<Node> RentSubtree()
    {
        var spare = spareSubtrees ??= [];
        var subtree = spare.Count > 0 ? spare.Pop() : [];
        CollectSubtree(subtree);
        return subtree;
    }

    private static void ReturnSubtree(List<Node> subtree)
    {
        subtree.Clear();
        spareSubtrees!.Push(subtree);
    }

    private void RefreshOwnComponents()
    {
        for (int i = 0; i < componentList.Count; i++)
        {
            UpdateRunning(componentList[i]);
        }
    }

    private static void UpdateRunning(Component c)
    {
        if (!c.awoken || c.IsDestroyed)
        {
            return;
        }

        bool shouldRun = c.isActiveAndEnabled && c.node.isLive;
        if (shouldRun && !c.enabledCalled)
        {
            c.enabledCalled = true;
            c.RunHook(EnableHook, nameof(Component.OnEnable));
        }
        else if (!shouldRun && c.enabledCalled)
        {
            c.enabledCalled = false;
            c.node.host?.Coroutines.StopAll(c);
            c.RunHook(DisableHook, nameof(Component.OnDisable));
        }
    }

    private void CollectSubtree(List<Node> into)
    {
        into.Add(this);
        for (int i = 0; i < transform.children.Count; i++)
        {
            transform.children[i].node.CollectSubtree(into);
        }
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        GetComponents(results);
        foreach (var child in transform.children)
        {
            if (includeInactive || child.node.active)
            {
                child.node.CollectInChildren(results, includeInactive);
            }
        }
    }
}
