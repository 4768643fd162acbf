using Tessera.Engine.Audio;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.Physics;
using Tessera.Engine.Platform;
using Tessera.Engine.Rendering;
using Tessera.Engine.Storage;

namespace Tessera.Engine.Hosting;

/// <summary>
/// Owns the frame loop. One <see cref="Step"/> is one frame, in this order:
/// <list type="number">
/// <item>Game time advances (the real step clamped to 1/3 s, times the time scale); scene loads and
/// unloads asked for earlier are carried out; components due to start run Start, so that their
/// first physics step already counts.</item>
/// <item>Physics: zero or more fixed steps from an accumulator of game time (at most
/// <see cref="MaxFixedStepsPerFrame"/>; the rest is dropped); each runs every FixedUpdate, then
/// advances the world and writes body poses back.</item>
/// <item>Input: the events fed since the last frame are applied and dispatched (UI callbacks).</item>
/// <item>Start for components that became due during input, then Update for all, in hierarchy order (scenes in
/// load order, depth first by sibling index), sorted by <see cref="ExecutionOrderAttribute"/>.</item>
/// <item>Coroutines resume; delayed calls that are due run.</item>
/// <item>LateUpdate for all; then end-of-frame routines and callbacks (after-frame refreshes), the
/// audio backend's update and the write of changed settings.</item>
/// </list>
/// The host that embeds this one draws after <see cref="Step"/> returns. It runs without a window,
/// so tests and benchmarks step it with exact deltas.
/// </summary>
public sealed class EngineHost
{
    /// <summary>The most physics steps one frame runs; a slower frame drops the rest of its time.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    // Marks a host-local slot that holds null, as against one never set.
    private static readonly object NullLocal = new();

    private static readonly Action<Component> StartHook = c => c.Start();
    private static readonly Action<Component> UpdateHook = c => c.Update();
    private static readonly Action<Component> LateUpdateHook = c => c.LateUpdate();
    private static readonly Action<Component> FixedUpdateHook = c => c.FixedUpdate();

    // The host follows the flow of control (async continuations and work handed to the thread pool
    // included), so tests stepping their own hosts side by side each see their own.
    private static readonly AsyncLocal<EngineHost?> CurrentOnFlow = new();
    private static int localSlotCount;

    private readonly RunList runList = new();
    private readonly List<IInputDispatcher> dispatchers = [];
    private readonly List<Action> endOfFrameCallbacks = [];
    private double fixedAccumulator;
    private float lastFixedStep;
    private int droppedFrames;
    private object?[] locals = [];

    public EngineHost()
    {
        Clock = new GameClock();
        SceneManager = new SceneManager(this);
        Coroutines = new CoroutineScheduler(Clock);
        Physics = new PhysicsWorld2D();
        currentHost = this;
    }

    /// <summary>
    /// The host running on this flow of control: the one being stepped, else the last one created or
    /// made current here. The game's own statics (the time manager, the main camera, the controller's
    /// instance) reach the host's clock, camera and values through it (<see cref="HostLocal{T}"/>).
    /// </summary>
    public static EngineHost? current => currentHost;

    private static EngineHost? currentHost
    {
        get => CurrentOnFlow.Value;
        set
        {
            // Setting an async local copies the flow's context: skip it when nothing changes, as in
            // every frame of a host that is already current.
            if (!ReferenceEquals(CurrentOnFlow.Value, value))
            {
                CurrentOnFlow.Value = value;
            }
        }
    }

    public GameClock Clock { get; }

    public SceneManager SceneManager { get; }

    public CoroutineScheduler Coroutines { get; }

    public PhysicsWorld2D Physics { get; }

    public InputState Input { get; } = new();

    public Screen Screen { get; } = new();

    /// <summary>The game's key/value store; in memory until the host is given a file-backed one.</summary>
    public Settings Settings { get; set; } = new();

    /// <summary>The services the game calls: notifications, analytics, browser, quitting.</summary>
    public PlatformServices Platform { get; set; } = new();

    /// <summary>Where sounds play; silent until the desktop host gives it a device.</summary>
    public IAudioBackend Audio { get; set; } = new SilentAudioBackend();

    /// <summary>The first active, enabled camera tagged "MainCamera", in hierarchy order.</summary>
    public Camera? mainCamera
    {
        get
        {
            var scenes = SceneManager.loadedScenes;
            for (int s = 0; s < scenes.Count; s++)
            {
                var roots = scenes[s].rootTransforms;
                for (int r = 0; r < roots.Count; r++)
                {
                    if (FindMainCamera(roots[r].node) is { } camera)
                    {
                        return camera;
                    }
                }
            }

            return null;
        }
    }

    /// <summary>Physics steps run since the host started.</summary>
    public long fixedStepCount { get; private set; }

    /// <summary>Where the clock stands now, within the frame: game time and the physics steps' gathered time.</summary>
    public ClockPhase clockPhase => new(Clock.preciseTime, fixedAccumulator);

    /// <summary>
    /// Puts the clock at <paramref name="phase"/> (taken from this host or another at the same point of
    /// a frame): game time jumps there and the next physics steps fall as they fell after it.
    /// </summary>
    public void RestoreClockPhase(ClockPhase phase)
    {
        Clock.SetTime(phase.time);
        fixedAccumulator = phase.fixedAccumulator;
    }

    /// <summary>Makes this the host that <see cref="current"/> answers on this flow of control.</summary>
    public void MakeCurrent() => currentHost = this;

    /// <summary>Adds a receiver of each frame's input.</summary>
    public void AddInputDispatcher(IInputDispatcher dispatcher)
    {
        dispatchers.Add(dispatcher);
        dispatchers.Sort((a, b) => a.dispatchOrder.CompareTo(b.dispatchOrder));
    }

    public void RemoveInputDispatcher(IInputDispatcher dispatcher) => dispatchers.Remove(dispatcher);

    /// <summary>Adds a callback run at the end of every frame, after LateUpdate.</summary>
    public void AddEndOfFrame(Action callback) => endOfFrameCallbacks.Add(callback);

    public void RemoveEndOfFrame(Action callback) => endOfFrameCallbacks.Remove(callback);

    /// <summary>Runs one frame of <paramref name="realSeconds"/> of real time.</summary>
    public void Step(float realSeconds)
    {
        var previous = currentHost;
        currentHost = this;
        try
        {
            RunFrame(realSeconds);
        }
        finally
        {
            currentHost = previous ?? this;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void StepFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Step(dt);
        }
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float dt = 1f / 60f) => StepFrames((int)MathF.Round(seconds / dt), dt);

    /// <summary>Unloads every scene, destroying all nodes, and writes pending settings.</summary>
    public void Shutdown()
    {
        var previous = currentHost;
        currentHost = this;
        try
        {
            SceneManager.UnloadAll();
            Settings.FlushNow();
        }
        finally
        {
            currentHost = previous ?? this;
        }
    }

    /// <summary>Full walks of the hierarchy for the run list so far.</summary>
    internal int runListRebuilds => runList.rebuilds;

    /// <summary>The loaded scenes changed: the next pass walks the whole hierarchy.</summary>
    internal void MarkStructureChanged() => runList.MarkAll();

    /// <summary>Something in <paramref name="node"/>'s subtree changed whether or where it runs.</summary>
    internal void MarkSubtreeChanged(Node node) => runList.MarkSubtree(node);

    /// <summary>A new slot in every host's table of <see cref="HostLocal{T}"/> values.</summary>
    internal static int ReserveLocalSlot() => Interlocked.Increment(ref localSlotCount) - 1;

    internal bool TryGetLocal(int slot, out object? value)
    {
        var table = locals;
        if (slot < table.Length && table[slot] is { } stored)
        {
            value = ReferenceEquals(stored, NullLocal) ? null : stored;
            return true;
        }

        value = null;
        return false;
    }

    internal void SetLocal(int slot, object? value)
    {
        if (slot >= locals.Length)
        {
            Array.Resize(ref locals, Math.Max(slot + 1, Volatile.Read(ref localSlotCount)));
        }

        locals[slot] = value ?? NullLocal;
    }

    private void RunFrame(float realSeconds)
    {
        Clock.BeginFrame(realSeconds);
        SceneManager.ProcessPending();

        // Components that became due since the last frame start before their first physics step.
        RunStarts();
        RunPhysics();

        Input.BeginFrame();
        for (int i = 0; i < dispatchers.Count; i++)
        {
            try
            {
                dispatchers[i].Dispatch(Input);
            }
            catch (Exception ex)
            {
                Log.Error($"Input dispatch of {dispatchers[i].GetType().Name} threw", ex);
            }
        }

        RunStarts();
        RunPass(UpdateHook, nameof(Component.Update));
        Coroutines.Resume();
        RunPass(LateUpdateHook, nameof(Component.LateUpdate));
        Coroutines.ResumeEndOfFrame();
        for (int i = 0; i < endOfFrameCallbacks.Count; i++)
        {
            try
            {
                endOfFrameCallbacks[i]();
            }
            catch (Exception ex)
            {
                Log.Error("An end-of-frame callback threw", ex);
            }
        }

        Audio.Update(Clock.unscaledDeltaTime);
        Settings.Flush();
    }

    private void RunStarts()
    {
        RefreshRunList();
        int count = runList.Count;
        for (int i = 0; i < count; i++)
        {
            var c = runList[i];
            if (!c.started && c.isActiveAndEnabled && c.enabledCalled)
            {
                c.started = true;
                c.RunHook(StartHook, nameof(Component.Start));
            }
        }
    }

    private void RunPhysics()
    {
        float step = Clock.fixedDeltaTime;
        if (step < lastFixedStep)
        {
            // The step shrank (the game went into slow motion): what was owed is a share of the old
            // step, and stays that share of the new one. Owed whole, the rest of one normal step
            // came due as up to ten slow steps in one frame, which the game felt as a hitch.
            fixedAccumulator *= step / lastFixedStep;
        }

        lastFixedStep = step;
        fixedAccumulator += Clock.deltaTime;
        int steps = 0;

        // A hair of slack so that 0.02 s frames with a 0.02 s step give one step each despite rounding.
        while (fixedAccumulator >= step - 1e-7)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                fixedAccumulator = 0;
                if (droppedFrames++ % 300 == 0)
                {
                    Log.Warn($"The game fell behind: a frame needed more than {MaxFixedStepsPerFrame} physics steps; the rest was dropped.");
                }

                break;
            }

            Clock.inFixedStep = true;
            try
            {
                RunPass(FixedUpdateHook, nameof(Component.FixedUpdate));
                Physics.Step(step);
            }
            finally
            {
                Clock.inFixedStep = false;
            }

            fixedAccumulator -= step;
            fixedStepCount++;
            steps++;
        }
    }

    private void RunPass(Action<Component> hook, string hookName)
    {
        RefreshRunList();
        int count = runList.Count;
        for (int i = 0; i < count; i++)
        {
            var c = runList[i];
            if (c.started && c.enabledCalled && !c.IsDestroyed)
            {
                c.RunHook(hook, hookName);
            }
        }
    }

    private void RefreshRunList() => runList.Refresh(SceneManager.loadedScenes);

    private static Camera? FindMainCamera(Node node)
    {
        if (!node.activeSelf || node.IsDestroyed)
        {
            return null;
        }

        if (node.tag == Camera.MainCameraTag && node.GetComponent<Camera>() is { enabled: true } camera)
        {
            return camera;
        }

        var children = node.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (FindMainCamera(children[i].node) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
