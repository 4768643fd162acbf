/*
 * Checks the life cycle of a single PoolObject: release at once or after a delay, being spawned
 * again directly, and the first hooks of objects placed in a scene by hand. Delays run on game
 * time, so the tests step the host's clock and watch isActive, the node's visibility and the hook
 * log. Each test has its own PoolScene, whose disposal also fails the test on logged engine
 * errors.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Game;

namespace Tessera.Game.Tests.Pool;

public sealed class PoolObjectTests : IDisposable
{
    private readonly PoolScene world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void DestroyZero_ReleasesInsideTheCall()
    {
        var item = world.Spawn();

        item.Destroy(0f);

        // No frame is stepped before these asserts, so the flags, the node and the hook must all
        // have changed during the call.
        Assert.False(item.isActive);
        Assert.False(item.active);
        Assert.False(item.node.activeSelf);
        Assert.Equal("OnDestroyed", item.calls[^1]);
    }

    [Theory]
    [InlineData(1f, 0.1f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.5f, 1f / 60f)]
    [InlineData(1f, 0.125f)]
    public void DestroyLater_StaysShownUntilTheFirstFrameWhoseGameTimeReachesIt(float timeScale, float realStep)
    {
        TimeManager.SetTime(timeScale);
        var item = world.Spawn();
        world.host.StepFrames(3, realStep);
        // The expiry is set in game time, while steps are in real time. At scale 0.5 the 2 seconds
        // take 4 real ones, and at 0.1 they take 20.
        float releaseAt = world.host.Clock.time + 2f;
        float realStart = world.host.Clock.unscaledTime;

        item.Destroy(2f);
        while (item.isActive)
        {
            Assert.True(item.node.activeSelf);
            world.host.Step(realStep);
            // Checked after each frame, so a release one frame early or late fails. A frame that
            // lands exactly on releaseAt must already release.
            Assert.Equal(world.host.Clock.time < releaseAt, item.isActive);
        }

        float realSeconds = world.host.Clock.unscaledTime - realStart;
        Assert.InRange(realSeconds, (2f / timeScale) - realStep, (2f / timeScale) + realStep);
        Assert.False(item.node.activeSelf);
        Assert.Single(item.calls, "OnDestroyed");
    }

    [Fact]
    public void SpawnOnAHandedOutObject_OnlyMovesIt()
    {
        var item = world.Spawn();

        item.Spawn(new Vector3(7f, -2f, 0f), 120f);

        Assert.Equal(new Vector3(7f, -2f, 0f), item.transform.position);
        Assert.Equal(120f, item.transform.rotation, 4);
        Assert.Single(item.calls, "OnSpawned(shown)");
        Assert.True(item.node.activeSelf);
    }

    [Fact]
    public void SpawnOnAReleasedObject_ClearsItsExpiryAndShowsIt_WithoutAPool()
    {
        var item = world.Spawn();
        item.Destroy(5f);
        // Calling the hook directly releases the object while its 5 second expiry is still
        // pending. Spawn must clear that, or the 6 seconds below would release it again.
        item.OnDestroyed();

        item.Spawn(new Vector3(1f, 1f, 0f), 0f);
        world.host.StepSeconds(6f);

        Assert.True(item.isActive);
        Assert.True(item.node.activeSelf);
        Assert.Equal(-1f, item.deathTime);
        // Without a pool, OnSpawned runs while the node is still hidden; a pool shows the node
        // first.
        Assert.Equal(["OnStart", "OnSpawned(shown)", "OnDestroyed", "OnSpawned(hidden)"], item.calls.Where(c => c != "Update"));
    }

    [Fact]
    public void ShownAgainBySetActiveAlone_AfterItsExpiry_ReleasesItselfOnItsNextFrame()
    {
        var item = world.Spawn();
        item.Destroy(0.5f);
        world.host.StepSeconds(1f);
        Assert.False(item.isActive);

        // Shows the node without going through Spawn, so the old expiry stays set and has already
        // passed. The next frame therefore releases it a second time.
        item.active = true;
        Assert.True(item.node.activeSelf);
        world.host.StepFrames(1);

        Assert.False(item.isActive);
        Assert.Equal(2, item.calls.Count(c => c == "OnDestroyed"));
    }

    [Fact]
    public void ObjectPlacedInAScene_GetsOnStartAndOnSpawnedBeforeItsFirstFrame_Once()
    {
        var placed = new Node("placed", world.scene).AddComponent<RecordingPooled>();
        // Adding the component runs no hooks; they wait for the first frame in which the node is
        // shown.
        Assert.Empty(placed.calls);

        world.host.StepFrames(5);

        Assert.Equal(["OnStart", "OnSpawned(shown)", "Update"], placed.calls);
        Assert.True(placed.started);
    }

    [Fact]
    public void ObjectPlacedHidden_GetsItsHooksInTheFirstFrameItIsShown()
    {
        var node = new Node("placed", world.scene);
        node.SetActive(false);
        var placed = node.AddComponent<RecordingPooled>();
        world.host.StepFrames(3);
        Assert.Empty(placed.calls);

        node.SetActive(true);
        world.host.StepFrames(3);

        Assert.Equal(["OnStart", "OnSpawned(shown)", "Update"], placed.calls);
    }
}
