/*
 * Covers loading and unloading scenes by name through SceneManager. The constructor registers two
 * scene builders, one that makes a small tree and one that throws, and LoadSceneAsync runs them
 * during a later host step. Each request returns an operation whose isDone, scene and error tell
 * how it ended. The builder's recorders write to one static list, so tests that load that scene
 * hold a lock on it for their whole run.
 */
using System.Collections;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;

namespace Tessera.Engine.Tests.Core;

public class SceneTests
{
    private static readonly List<string> SharedLog = [];

    // Registrations belong to the flow of control they are made on, so each test makes its own.
    public SceneTests()
    {
        SceneLibrary.Register("scene-tests-level", scene =>
        {
            var root = new Node("root", scene);
            // Set after AddComponent, yet "root.Awake" still lands in the shared list: while a
            // scene is being built its hooks are held back until the builder has returned.
            root.AddComponent<Recorder>().log = SharedLog;
            var child = new Node("child", root.transform);
            child.AddComponent<Recorder>().log = SharedLog;
        });
        SceneLibrary.Register("scene-tests-broken", _ => throw new InvalidOperationException("bad content"));
    }

    private sealed class Loader : Component
    {
        public string sceneName = "";
        /// <summary>
        /// Null until Start has run, so a test must step the host once before reading it.
        /// </summary>
        public SceneOperation? operation;
        public int resumedFrame;

        public override void Start() => StartCoroutine(Load());

        private IEnumerator Load()
        {
            operation = host.SceneManager.LoadSceneAsync(sceneName);
            // Suspends the coroutine until the operation is done, and resumedFrame then records
            // the frame in which that was noticed.
            yield return operation;
            resumedFrame = Time.frameCount;
        }
    }

    [Fact]
    public void Load_FinishesOnALaterFrame_AllAwakeBeforeAnyStart()
    {
        lock (SharedLog)
        {
            SharedLog.Clear();
            var host = new EngineHost();
            var loader = new Node("loader", host.SceneManager.CreateScene("boot")).AddComponent<Loader>();
            loader.sceneName = "scene-tests-level";

            // Start asks for the load in frame 1, and the request is not served within that frame.
            // Frame 2 builds the scene and also resumes the waiting coroutine, hence the 2 below.
            host.Step(0.01f);
            Assert.False(loader.operation!.isDone);
            Assert.Empty(SharedLog);

            host.Step(0.01f);
            Assert.True(loader.operation.isDone);
            Assert.Equal(2, loader.resumedFrame);
            // The hooks run in passes over the whole scene: each node's Awake, then OnEnable, then
            // Start. Take(6) cuts off the frame hooks that follow.
            Assert.Equal(["root.Awake", "child.Awake", "root.OnEnable", "child.OnEnable", "root.Start", "child.Start"], SharedLog.Take(6));
            var scene = loader.operation.scene!;
            Assert.True(scene.isLoaded);
            Assert.Equal(["boot", "scene-tests-level"], host.SceneManager.loadedScenes.Select(s => s.name));
        }
    }

    [Fact]
    public void Unload_DestroysNodes_AndInvalidatesHandle()
    {
        lock (SharedLog)
        {
            var host = new EngineHost();
            var load = host.SceneManager.LoadSceneAsync("scene-tests-level");
            // Requested outside a frame, the load is served by the very next step.
            host.Step(0.01f);
            var scene = load.scene!;
            var root = scene.GetRootNodes()[0];
            SharedLog.Clear();

            var unload = host.SceneManager.UnloadSceneAsync(scene);
            // Unloading is deferred as well: the handle stays valid until the host is stepped.
            Assert.True(scene.IsValid());
            host.Step(0.01f);

            Assert.True(unload.isDone);
            Assert.False(scene.IsValid());
            Assert.True(root.IsDestroyed);
            Assert.Contains("child.OnDestroy", SharedLog);
            Assert.Empty(host.SceneManager.loadedScenes);
        }
    }

    [AllowLoggedErrors]
    [Theory]
    [InlineData("no-such-scene", "no scene of that name")]
    [InlineData("scene-tests-broken", "bad content")]
    public void Load_OfUnknownOrFailingScene_CompletesWithAnErrorNamingIt(string name, string reason)
    {
        var host = new EngineHost();
        using var capture = Log.Capture();
        var op = host.SceneManager.LoadSceneAsync(name);
        host.Step(0.01f);

        // A failed load still completes, so code waiting on the operation is not left hanging; the
        // failure is told through error and the log, and no half-built scene stays in the list.
        Assert.True(op.isDone);
        Assert.Contains(name, op.error);
        Assert.Contains(reason, op.error);
        Assert.Contains(capture.Errors, e => e.Message.Contains(name));
        Assert.Empty(host.SceneManager.loadedScenes);
    }

    [Fact]
    public void NonAdditiveLoad_ReplacesEveryScene()
    {
        lock (SharedLog)
        {
            var host = new EngineHost();
            var first = host.SceneManager.CreateScene("first");
            // With additive false the scenes already loaded are removed. By default the new scene
            // joins them, as the "boot" scene shows in the first test.
            host.SceneManager.LoadSceneAsync("scene-tests-level", additive: false);
            host.Step(0.01f);
            Assert.False(first.IsValid());
            Assert.Equal(["scene-tests-level"], host.SceneManager.loadedScenes.Select(s => s.name));
        }
    }
}
