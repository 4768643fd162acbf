/*
 * Pins down the order in which components receive their hooks, from Awake and OnEnable on creation
 * to OnDisable and OnDestroy. Tests build nodes in a fresh host, step it by chosen frame times and
 * compare the entries that Recorder components wrote. Where the order across nodes matters, the
 * recorders are given one common list. The frame time decides whether FixedUpdate shows up: a
 * fixed step is 0.02 s, so a single frame of 0.01 s has none and the second such frame has one.
 */
using System.Collections;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;

namespace Tessera.Engine.Tests.Core;

public class HookOrderTests
{
    /// <summary>
    /// The list is not connected to anything yet: a test assigns it to the components it wants to
    /// follow.
    /// </summary>
    private static (EngineHost host, Scene scene, List<string> log) NewWorld()
    {
        var host = new EngineHost();
        return (host, host.SceneManager.CreateScene("test"), []);
    }

    private sealed class Routine : Component
    {
        public List<string> log = [];

        public override void Start() => StartCoroutine(Run());

        /// <summary>
        /// Adds one entry per frame and never ends by itself, so its place among the frame hooks
        /// can be read from the log.
        /// </summary>
        private IEnumerator Run()
        {
            while (true)
            {
                log.Add("coroutine");
                yield return null;
            }
        }
    }

    private sealed class ShowsOnEnable : Component
    {
        public Node? other;

        /// <summary>
        /// Changes the active state of another tree while the host is still enabling this one,
        /// which is the nested case the test below needs.
        /// </summary>
        public override void OnEnable() => other?.SetActive(true);
    }

    [Fact]
    public void OnEnable_ThatShowsAnotherSubtree_LeavesTheRestOfItsOwnToBeEnabled()
    {
        // a (shows x when enabled) with children b and c; x with child y.
        var (host, scene, log) = NewWorld();
        var x = new Node("x", scene);
        new Node("y", x.transform).AddComponent<Recorder>().log = log;
        x.SetActive(false);
        var a = new Node("a", scene);
        a.AddComponent<ShowsOnEnable>().other = x;
        new Node("b", a.transform).AddComponent<Recorder>().log = log;
        new Node("c", a.transform).AddComponent<Recorder>().log = log;
        a.SetActive(false);
        // Building the trees and hiding them has already logged hooks; only the activation below
        // is to be compared.
        log.Clear();

        a.SetActive(true);

        // The component on a is enabled first and shows x, so y comes before b and c. The nested
        // activation must not make the outer one lose its place: b and c still get their turn,
        // each once.
        Assert.Equal(["y.OnEnable", "b.OnEnable", "c.OnEnable"], log);
        host.Step(0.02f);
    }

    [Fact]
    public void Frame_RunsHooksInDocumentedOrder()
    {
        var (host, scene, log) = NewWorld();
        var node = new Node("a", scene);
        node.AddComponent<Recorder>().log = log;
        node.AddComponent<Routine>().log = log;
        // The first frame also runs Start. It is stepped and cleared away, so the comparison
        // covers an ordinary frame, where 0.02 s gives exactly one fixed step.
        host.Step(0.02f);
        log.Clear();

        host.Step(0.02f);

        Assert.Equal(["a.FixedUpdate", "a.Update", "coroutine", "a.LateUpdate"], log);
    }

    [Fact]
    public void Component_AwakesAndEnablesAtOnce_StartsBeforeFirstUpdate()
    {
        var (host, scene, _) = NewWorld();
        var second = new Node("b", scene).AddComponent<Recorder>();
        Assert.Equal(["b.Awake", "b.OnEnable"], second.log);

        // Shorter than a fixed step, so Start is followed directly by Update with no FixedUpdate
        // between them.
        host.Step(0.01f);

        Assert.Equal(["b.Awake", "b.OnEnable", "b.Start", "b.Update", "b.LateUpdate"], second.log);
    }

    [Fact]
    public void Start_RunsOnce_BeforeTheFirstPhysicsStep()
    {
        var (host, scene, _) = NewWorld();
        var r = new Node("a", scene).AddComponent<Recorder>();
        host.StepFrames(3, 0.02f);

        Assert.Single(r.log, "a.Start");
        // The frame is long enough for a physics step at once, and even then Start has to come
        // first.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate"], r.log.Take(4));
    }

    [Fact]
    public void InactiveNode_GetsNoHooks_UntilActivated()
    {
        var (host, scene, _) = NewWorld();
        var parent = new Node("p", scene);
        parent.SetActive(false);
        var child = new Node("c", parent.transform);
        // Awake does not wait for activation, but OnEnable does: the child is active itself, yet
        // its parent is not.
        var r = child.AddComponent<Recorder>();

        host.StepFrames(3, 0.02f);
        Assert.Equal(["c.Awake"], r.log);

        parent.SetActive(true);
        host.Step(0.02f);
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.FixedUpdate", "c.Update", "c.LateUpdate"], r.log);

        parent.SetActive(false);
        host.Step(0.02f);
        // OnDisable being the last entry after another full frame proves that no frame hook
        // followed it.
        Assert.Equal("c.OnDisable", r.log[^1]);
    }

    [Fact]
    public void DisabledComponent_SkipsFrameHooks()
    {
        var (host, scene, _) = NewWorld();
        var r = new Node("a", scene).AddComponent<Recorder>();
        // Switched off before the first frame, so Start is withheld along with the update hooks.
        r.enabled = false;
        host.StepFrames(2, 0.02f);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable"], r.log);
    }

    [Fact]
    public void NodeCreatedDuringUpdate_StartsNextFrame()
    {
        var (host, scene, _) = NewWorld();
        Recorder? spawned = null;
        var spawner = new Node("spawner", scene).AddComponent<Recorder>();
        // The assignment with ??= creates the node in the first Update only; later frames find
        // spawned already set.
        spawner.onUpdate = _ => spawned ??= new Node("late", scene).AddComponent<Recorder>();

        host.Step(0.01f);
        Assert.NotNull(spawned);
        // Created in the middle of a frame, the node gets neither Start nor the LateUpdate of that
        // same frame.
        Assert.Equal(["late.Awake", "late.OnEnable"], spawned!.log);

        host.Step(0.01f);
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start", "late.FixedUpdate", "late.Update", "late.LateUpdate"], spawned.log);
    }

    [Fact]
    public void NodeDestroyedDuringUpdate_GetsNoFurtherHooks()
    {
        var (host, scene, log) = NewWorld();
        var first = new Node("first", scene).AddComponent<Recorder>();
        var victim = new Node("victim", scene).AddComponent<Recorder>();
        // Set after AddComponent, which has already run Awake and OnEnable. Those entries went to
        // each recorder's own list, so the shared log begins with Start.
        first.log = log;
        victim.log = log;
        // first comes earlier in the hierarchy, so the victim is destroyed before its own Update
        // is due. Its OnDisable and OnDestroy are logged before the frame reaches LateUpdate.
        first.onUpdate = _ => victim.node.Destroy();

        host.Step(0.01f);

        Assert.Equal(["first.Start", "victim.Start", "first.Update", "victim.OnDisable", "victim.OnDestroy", "first.LateUpdate"], log);
        Assert.True(victim.IsDestroyed);
        Assert.True(victim.node.IsDestroyed);
        Assert.DoesNotContain(scene.GetRootNodes(), n => n.name == "victim");
    }

    [AllowLoggedErrors]
    [Fact]
    public void ThrowingHook_IsLoggedWithNodePath_AndFrameGoesOn()
    {
        var (host, scene, _) = NewWorld();
        var bad = new Node("bad", scene).AddComponent<Recorder>();
        // The bad node comes first, so the good one gets its hooks only if the exception is caught
        // for each hook and does not end the frame.
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        var good = new Node("good", scene).AddComponent<Recorder>();
        using var capture = Log.Capture();

        host.Step(0.01f);

        var error = Assert.Single(capture.Errors);
        // The path starts with the scene's name, here "test" from NewWorld, followed by the
        // node's.
        Assert.Contains("test:bad", error.Message);
        Assert.Contains("boom", error.Message);
        Assert.Contains("good.LateUpdate", good.log);
    }

    [ExecutionOrder(-10)]
    private sealed class Early : Component
    {
        /// <summary>
        /// Must be assigned before the first frame, because Start uses it without a null check.
        /// </summary>
        public List<string>? log;

        public override void Start() => log!.Add("early.Start");

        public override void Update() => log!.Add("early.Update");
    }

    [Fact]
    public void ExecutionOrder_SortsBeforeHierarchyOrder()
    {
        var (host, scene, log) = NewWorld();
        var plain = new Node("plain", scene).AddComponent<Recorder>();
        plain.log = log;
        // Created second, so hierarchy order alone would put it last; the order of -10 moves it
        // ahead of components without the attribute, for Start as well as Update.
        new Node("early", scene).AddComponent<Early>().log = log;

        host.Step(0.01f);

        Assert.Equal(["early.Start", "plain.Start", "early.Update", "plain.Update", "plain.LateUpdate"], log);
    }

    [Fact]
    public void SiblingOrder_IsUpdateOrder()
    {
        var (host, scene, log) = NewWorld();
        var a = new Node("a", scene).AddComponent<Recorder>();
        var b = new Node("b", scene).AddComponent<Recorder>();
        a.log = log;
        b.log = log;
        host.Step(0.01f);
        // Reorders root nodes that have already started: the sequence a, b becomes b, a from the
        // next frame on.
        a.transform.SetAsLastSibling();
        log.Clear();

        host.Step(0.01f);

        // The two frames of 0.01 s add up to a fixed step, whose entries are filtered out to leave
        // the frame hooks.
        Assert.Equal(["b.Update", "a.Update", "b.LateUpdate", "a.LateUpdate"], log.Where(l => !l.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }
}
