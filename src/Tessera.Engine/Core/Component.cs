using System.Collections;
using Tessera.Engine.Hosting;

namespace Tessera.Engine.Core;

/// <summary>
/// A behaviour attached to one <see cref="Node"/>. The host calls the hooks below, in this order
/// within a frame: <see cref="FixedUpdate"/> for each physics step, <see cref="Start"/> (once, before
/// the component's first <see cref="Update"/>), <see cref="Update"/>, then coroutines and delayed
/// calls, then <see cref="LateUpdate"/>. <see cref="Awake"/> runs when the component joins a loaded
/// scene (for a scene being loaded: after all its nodes exist), <see cref="OnEnable"/> and
/// <see cref="OnDisable"/> when it becomes active and enabled in the hierarchy or stops being so,
/// <see cref="OnDestroy"/> when its node is destroyed. Nodes that are inactive get no hooks.
/// </summary>
public abstract class Component
{
    private bool isEnabled = true;

    /// <summary>The node this component belongs to.</summary>
    public Node node { get; internal set; } = null!;

    /// <summary>The transform of <see cref="node"/>.</summary>
    public Transform transform => node.transform;

    /// <summary>Whether the component takes part in the hooks while its node is active.</summary>
    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value)
            {
                return;
            }

            bool wasRunning = isActiveAndEnabled;
            isEnabled = value;
            node.OnComponentEnabledChanged(this, wasRunning);
        }
    }

    /// <summary>True when enabled and the node is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => isEnabled && !IsDestroyed && node.activeInHierarchy;

    /// <summary>True once the component or its node was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The name of the node.</summary>
    public string name => node.name;

    /// <summary>The tag of the node.</summary>
    public string tag => node.tag;

    /// <summary>The host running the component's scene.</summary>
    /// <exception cref="InvalidOperationException">The node is a template outside any loaded scene.</exception>
    public EngineHost host => node.scene?.host
        ?? throw new InvalidOperationException($"'{node.path}' is not in a loaded scene, so it has no host.");

    /// <summary>The host's clock.</summary>
    public GameClock Time => host.Clock;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;

    /// <summary>
    /// The run list holding this component, if any: a list that finds another one's mark leaves the
    /// entry to it, so a node moved to another host's scene is dropped by the one it left.
    /// </summary>
    internal Hosting.RunList? runList;

    private int order = int.MinValue;

    /// <summary>The type's execution order, looked up once per component.</summary>
    internal int executionOrder => order != int.MinValue ? order : (order = ExecutionOrders.Of(GetType()));

    /// <summary>Called once when the component joins a loaded scene.</summary>
    public virtual void Awake()
    {
    }

    /// <summary>Called when the component becomes active and enabled.</summary>
    public virtual void OnEnable()
    {
    }

    /// <summary>Called once, in the first frame in which the component is active, before its first Update.</summary>
    public virtual void Start()
    {
    }

    /// <summary>Called every frame while active, after the physics steps and input.</summary>
    public virtual void Update()
    {
    }

    /// <summary>Called every frame after every Update, coroutine and delayed call of the frame.</summary>
    public virtual void LateUpdate()
    {
    }

    /// <summary>Called once per physics step, before the world advances.</summary>
    public virtual void FixedUpdate()
    {
    }

    /// <summary>Called when the component stops being active and enabled (also before it is destroyed).</summary>
    public virtual void OnDisable()
    {
    }

    /// <summary>Called once when the component's node is destroyed.</summary>
    public virtual void OnDestroy()
    {
    }

    public T? GetComponent<T>()
        where T : class => node.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => node.TryGetComponent(out component);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => node.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => node.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => node.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a coroutine owned by this component; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => host.Coroutines.Start(this, routine);

    /// <summary>Stops one coroutine of this component.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null)
        {
            routine.Stop();
        }
    }

    /// <summary>Stops every coroutine this component runs.</summary>
    public void StopAllCoroutines()
    {
        if (node.scene?.host is { } h)
        {
            h.Coroutines.StopAll(this);
        }
    }

    /// <summary>Calls <paramref name="action"/> once, <paramref name="seconds"/> of game time from now.</summary>
    public void Invoke(Action action, float seconds) => host.Coroutines.Invoke(this, action, seconds);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke()
    {
        if (node.scene?.host is { } h)
        {
            h.Coroutines.CancelInvokes(this);
        }
    }

    /// <summary>Whether a delayed call of this component is pending.</summary>
    public bool IsInvoking() => node.scene?.host is { } h && h.Coroutines.HasInvokes(this);

    public override string ToString() => $"{GetType().Name} ({(node == null ? "unattached" : node.path)})";

    /// <summary>Runs a hook, logging instead of letting one faulty component stop the frame.</summary>
    internal void RunHook(Action<Component> hook, string hookName)
    {
        try
        {
            hook(this);
        }
        catch (Exception ex)
        {
            Log.Error($"{GetType().Name}.{hookName} on '{node.path}' threw", ex);
        }
    }
}
