/*
 * Checks that values and scene builders tied to an EngineHost stay with the flow of control that
 * created the host. Each case runs inside Task.Run, which gives it a flow of its own, and reads
 * HostLocal values or SceneLibrary entries there. The two static HostLocal fields differ in
 * passedOn, which decides whether a value set before a host exists is carried into it.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;

namespace Tessera.Engine.Tests.Hosting;

public class HostLocalTests
{
    private static readonly HostLocal<string> Owned = new(() => "unset");
    private static readonly HostLocal<string> Chosen = new(() => "default", passedOn: true);

    private sealed class WritesOnStart : Component
    {
        public string value = "";
        public string seen = "";

        /// <summary>
        /// Written once under the host and read back in each Update, so a value from the other host
        /// would show up in seen.
        /// </summary>
        public override void Start() => Owned.Value = value;

        public override void Update() => seen = Owned.Value;
    }

    [Fact]
    public async Task HostsSteppedSideBySide_EachSeeOnlyTheirOwnValue()
    {
        string[] Play(string value)
        {
            var host = new EngineHost();
            var probe = new Node("probe", host.SceneManager.CreateScene("probe")).AddComponent<WritesOnStart>();
            // Has to be set before the first step, because Start copies it into Owned during that
            // step.
            probe.value = value;
            var seen = new string[200];
            for (int i = 0; i < seen.Length; i++)
            {
                host.Step(1f / 60f);
                seen[i] = probe.seen;
                // Gives the other host's thread a chance to run between frames, so the 200 steps
                // of both hosts interleave.
                Thread.Yield();
            }

            return seen;
        }

        var a = Task.Run(() => Play("a"));
        var b = Task.Run(() => Play("b"));

        Assert.All(await a, seen => Assert.Equal("a", seen));
        Assert.All(await b, seen => Assert.Equal("b", seen));
    }

    [Fact]
    public async Task AValueChosenBeforeAHostIsCreated_IsTheOneItStartsFrom_OnlyWherePassedOn()
    {
        await Task.Run(() =>
        {
            Chosen.Value = "given";
            // Both values are set before the host exists. Creating it carries over Chosen, while
            // Owned falls back to its factory's "unset".
            Owned.Value = "given";
            var host = new EngineHost();

            Assert.Same(host, EngineHost.current);
            Assert.Equal("given", Chosen.Value);
            Assert.Equal("unset", Owned.Value);
        });

        // Nothing of that flow leaks into another.
        await Task.Run(() =>
        {
            _ = new EngineHost();
            Assert.Equal("default", Chosen.Value);
        });
    }

    [Fact]
    public async Task SceneBuilders_RegisteredUnderAHost_ServeItsFlowOnly_AndSharedOnesServeAll()
    {
        // No host has been created on this flow, so the builder goes to the shared set that each
        // later flow can see.
        await Task.Run(() => SceneLibrary.Register("host-local-shared", _ => { }));
        await Task.Run(() =>
        {
            _ = new EngineHost();
            SceneLibrary.Register("host-local-own", _ => { });
            // The second host replaces the first as the current one, yet must still find the
            // builder registered under its predecessor.
            _ = new EngineHost();
            Assert.True(SceneLibrary.Has("host-local-own"), "a host created later on the flow lost the builder");
        });

        await Task.Run(() =>
        {
            _ = new EngineHost();
            Assert.False(SceneLibrary.Has("host-local-own"));
            Assert.True(SceneLibrary.Has("host-local-shared"));
        });
    }
}
