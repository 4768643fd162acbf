/*
 * Drives ObjectPooler in a running engine host and checks which instance each spawn hands out, in
 * what state and in what place. Each test gets a fresh PoolScene, because xUnit makes a new test
 * object per test. A typical test spawns copies of the template, releases them with Destroy(0f)
 * and spawns again. It then compares two records: world.instances, the pool's own list for the
 * template, and item.calls, the hooks each copy has logged. The order of both matters, since the
 * pool searches its list from the earliest made entry.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Game;

namespace Tessera.Game.Tests.Pool;

public sealed class ObjectPoolerTests : IDisposable
{
    private readonly PoolScene world = new();

    /// <summary>
    /// xUnit calls this after each test. PoolScene.Dispose asserts that the engine logged no
    /// errors, so a hook that threw fails the test even when its own asserts passed.
    /// </summary>
    public void Dispose() => world.Dispose();

    [Fact]
    public void FirstSpawn_MakesListAndOneInstance_WithOnStartThenOnSpawnedOnce()
    {
        // The pool adds the template's key on the first spawn. Reading world.instances before that
        // would throw, because it indexes poolDic directly.
        Assert.False(world.pool.poolDic.ContainsKey(world.template));

        var item = world.Spawn();
        // RecordingPooled logs just its first update, so three frames still leave one "Update"
        // entry. A start or spawn hook repeated in a later frame would show up as an extra entry.
        world.host.StepFrames(3);

        Assert.Equal([item], world.instances);
        Assert.NotSame(world.template, item);
        Assert.Equal(["OnStart", "OnSpawned(shown)", "Update"], item.calls);
        Assert.Empty(world.template.calls);
    }

    [Fact]
    public void SpawnsWithoutRelease_GiveSeparateInstances_AndAReleasedOneIsReusedWithoutOnStart()
    {
        var first = world.Spawn();
        var second = world.Spawn();
        Assert.NotSame(first, second);

        // Destroy(0f) releases inside the call, so the next spawn can take this instance without a
        // frame in between.
        first.Destroy(0f);
        var third = world.Spawn();

        Assert.Same(first, third);
        Assert.Equal([first, second], world.instances);
        Assert.Equal(["OnStart", "OnSpawned(shown)", "OnDestroyed", "OnSpawned(shown)"], first.calls);
    }

    [Fact]
    public void SpawnWithAPreparation_RunsItShownAndBeforeOnSpawned_OnANewAndOnAReusedInstance()
    {
        var at = new Vector3(-2f, 1f, 0f);
        // The mark arrives through Spawn's state argument, so the static function captures
        // nothing. It writes into the item's own call list, which fixes its place among the hooks
        // and records the visibility and position it saw.
        static void Prepare(RecordingPooled item, string mark) =>
            item.calls.Add($"{mark}({(item.node.activeSelf ? "shown" : "hidden")}, {item.transform.position.X})");

        var made = world.pool.Spawn(world.template, at, 0f, null, "prepare", Prepare);
        made.Destroy(0f);
        // A different mark proves that the preparation runs anew on reuse with the new argument,
        // and not just when the instance is made.
        var reused = world.pool.Spawn(world.template, at, 0f, null, "again", Prepare);

        Assert.Same(made, reused);
        Assert.Equal(
            ["OnStart", "prepare(shown, -2)", "OnSpawned(shown)", "OnDestroyed", "again(shown, -2)", "OnSpawned(shown)"],
            made.calls);
    }

    [Fact]
    public void Reuse_TakesTheEarliestMadeReleasedInstance_NotTheLongestReleased()
    {
        var a = world.Spawn();
        var b = world.Spawn();
        var c = world.Spawn();
        // The list order is a, b, c, while the release order is c, then a. A pool that went by
        // release time would hand out c first; going by list order gives a, then c, and passes
        // over b, which is still handed out.
        c.Destroy(0f);
        world.host.StepFrames(1);
        a.Destroy(0f);

        Assert.Same(a, world.Spawn());
        Assert.Same(c, world.Spawn());
        Assert.True(b.isActive);
        Assert.Equal(3, world.instances.Count);
    }

    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(2, 3, 3)]
    [InlineData(4, 3, 4)]
    public void Prewarm_MakesTheMissingInstances_Released_AndTouchesNoneHandedOut(int handedOut, int count, int instances)
    {
        // ToList makes the spawns happen here, once. Left lazy, the query would spawn again each
        // time it was enumerated.
        var busy = Enumerable.Range(0, handedOut).Select(_ => world.Spawn()).ToList();

        // The count is a total to reach, not a number to add, and handed-out instances count
        // towards it. With 2 out and a count of 3 one is made; with 4 out none is; with 0 out the
        // list itself has to be created too.
        world.pool.Prewarm(world.template, count);

        Assert.Equal(instances, world.instances.Count);
        Assert.All(busy, item => Assert.Equal(["OnStart", "OnSpawned(shown)"], item.calls));
        // Except keeps the list's order, so made runs from earliest to latest. The later
        // comparison with the spawned sequence depends on that.
        var made = world.instances.Except(busy).Cast<RecordingPooled>().ToList();
        Assert.All(made, item =>
        {
            Assert.False(item.isActive);
            Assert.Equal(["OnStart", "OnSpawned(shown)", "OnDestroyed"], item.calls);
        });

        // Later spawns take the prewarmed ones, earliest made first, without making more.
        var spawned = made.Select(_ => world.Spawn()).ToList();
        Assert.Equal(made, spawned);
        Assert.Equal(instances, world.instances.Count);
    }

    [Fact]
    public void SteadyReleaseAndSpawn_ReusesWithoutMakingInstances()
    {
        var live = new List<RecordingPooled> { world.Spawn(), world.Spawn(), world.Spawn() };
        for (int frame = 0; frame < 20; frame++)
        {
            // All three are released before any spawn, so the pool has three free instances each
            // round. Without reuse, 20 rounds would leave 3 + 60 = 63 instances.
            foreach (var item in live)
            {
                item.Destroy(0f);
            }

            live = [world.Spawn(), world.Spawn(), world.Spawn()];
            world.host.StepFrames(1);
        }

        Assert.Equal(3, world.instances.Count);
    }

    [Fact]
    public void SpawnWithoutParent_PlacesAtTopLevelOfThePoolersScene_LastAmongRoots()
    {
        var level = world.host.SceneManager.CreateScene("L_0");
        var holder = new Node("holder", level);
        // The instance starts under a parent in another scene, so reusing it without a parent has
        // to undo the parent, the scene and the pose.
        var item = world.pool.Spawn(world.template, new Vector3(1f, 2f, 0f), 45f, holder.transform);
        item.Destroy(0f);

        var again = world.pool.Spawn(world.template, new Vector3(5f, 6f, 0f), 90f);

        Assert.Same(item, again);
        Assert.Null(again.transform.parent);
        Assert.Same(world.scene, again.node.scene);
        // The pooler's own node is also a root of this scene, so being last shows that the
        // instance was placed behind the existing roots.
        Assert.Same(again.node, world.scene.GetRootNodes()[^1]);
        Assert.Equal(0, holder.transform.childCount);
        Assert.Equal(new Vector3(5f, 6f, 0f), again.transform.position);
        Assert.Equal(90f, again.transform.rotation, 4);
    }

    [Fact]
    public void UnloadingALevel_KeepsTopLevelPooledInstances()
    {
        var level = world.host.SceneManager.CreateScene("L_0");
        _ = new Node("spawner", level);
        // Spawned without a parent, the instance belongs to the pooler's scene and not to the
        // level created just before, so unloading the level must leave it alone.
        var item = world.pool.Spawn(world.template, Vector3.Zero, 0f);

        world.host.SceneManager.UnloadSceneAsync(level);
        world.host.StepFrames(2);

        Assert.False(item.IsDestroyed);
        Assert.True(item.node.activeInHierarchy);
    }

    [Fact]
    public void TemplateForms_UseTheTemplatesWorldPose_UnderTheParentWhenGiven()
    {
        var parent = new Node("parent", world.scene);
        // The parent is moved and turned so that world and local pose differ. If the template's
        // 30° were applied as a local rotation, the child would end at 120°.
        parent.transform.SetPositionAndRotation(new Vector3(10f, 0f, 0f), 90f);
        // Takes sibling index 0, so index 1 for the child shows that it was appended last.
        _ = new Node("older sibling", parent.transform);

        var top = world.pool.Spawn(world.template);
        var child = world.pool.Spawn(world.template, parent.transform);

        Assert.Null(top.transform.parent);
        Assert.Same(parent.transform, child.transform.parent);
        Assert.Equal(1, child.transform.GetSiblingIndex());
        foreach (var item in new[] { top, child })
        {
            Assert.True(Vector3.Distance(PoolScene.TemplatePosition, item.transform.position) < 1e-4f);
            Assert.Equal(PoolScene.TemplateRotation, item.transform.rotation, 3);
        }
    }

    [Fact]
    public void ReusedInstanceUnderTheSameParent_MovesToTheLastSiblingPlace()
    {
        var parent = new Node("parent", world.scene);
        var first = world.pool.Spawn(world.template, parent.transform);
        // Fills index 1 behind first. When first is reused it has to move from index 0 to 1, even
        // though its parent stays the same.
        _ = world.pool.Spawn(world.template, parent.transform);
        first.Destroy(0f);

        var again = world.pool.Spawn(world.template, parent.transform);

        Assert.Same(first, again);
        Assert.Equal(1, again.transform.GetSiblingIndex());
    }

    [Fact]
    public void HiddenTemplate_YieldsShownCopies_AndStaysHidden()
    {
        // A plain copy of a hidden node would be hidden as well. The pool has to show the copy
        // before OnSpawned runs, without changing the template.
        world.template.node.SetActive(false);

        var item = world.Spawn();
        world.host.StepFrames(1);

        Assert.True(item.node.activeInHierarchy);
        Assert.True(item.isActive);
        Assert.Equal(["OnStart", "OnSpawned(shown)", "Update"], item.calls);
        Assert.False(world.template.node.activeSelf);
    }

    [Fact]
    public void TemplatePlacedInTheScene_HiddenBySetActive_YieldsShownCopies()
    {
        var owner = new Node("hearts", world.scene);
        var cellNode = new Node("cell", owner.transform);
        var cell = cellNode.AddComponent<RecordingPooled>();
        // Unlike the detached template, this one lives in a scene and runs its hooks in this
        // frame. The copy's log must still start empty and the copy must get its own OnStart.
        world.host.StepFrames(1);
        cell.SetActive(false);

        var copy = world.pool.Spawn(cell, owner.transform);
        world.host.StepFrames(1);

        Assert.True(copy.isActive);
        Assert.True(copy.node.activeInHierarchy);
        Assert.False(cellNode.activeSelf);
        Assert.Equal(["OnStart", "OnSpawned(shown)", "Update"], copy.calls);
    }

    [Fact]
    public void InstanceDestroyedByTheEngine_IsSkippedAndDropped_SoThePoolStopsGrowing()
    {
        var level = world.host.SceneManager.CreateScene("L_0");
        var holder = new Node("holder", level);
        var doomed = world.pool.Spawn(world.template, holder.transform);
        var survivor = world.Spawn();
        // Both are released, and doomed stands first in the list. The next spawn therefore meets
        // the destroyed entry before it reaches survivor.
        doomed.Destroy(0f);
        survivor.Destroy(0f);
        world.host.SceneManager.UnloadSceneAsync(level);
        world.host.StepFrames(1);
        Assert.True(doomed.IsDestroyed);

        var reused = world.Spawn();
        for (int i = 0; i < 10; i++)
        {
            reused.Destroy(0f);
            Assert.Same(reused, world.Spawn());
        }

        Assert.Same(survivor, reused);
        // The destroyed entry has to leave the list, not just be passed over, or dead entries
        // would pile up with each level.
        Assert.Equal([survivor], world.instances);
    }

    [Fact]
    public void OnlyDestroyedEntry_IsReplacedByOneNewInstance()
    {
        var item = world.Spawn();
        // Destroys the node itself, whereas Destroy(0f) on the item just releases it to the pool.
        // The item was never released, so the pool has to notice the destruction on its own.
        item.node.Destroy();

        var replacement = world.Spawn();
        replacement.Destroy(0f);

        Assert.Same(replacement, world.Spawn());
        Assert.Equal([replacement], world.instances);
        Assert.Equal(["OnStart", "OnSpawned(shown)", "OnDestroyed", "OnSpawned(shown)"], replacement.calls);
    }

    [Fact]
    public void Instance_IsTheLastPoolerCreatedOnANodeTaggedPool()
    {
        Assert.Same(world.pool, ObjectPooler.instance);

        var later = new Node("second pool", world.scene) { tag = ObjectPooler.poolTag }.AddComponent<ObjectPooler>();
        // Created last but without the tag, so it must not take over the static instance. The
        // tagged pooler before it does, which shows that both tag and order count.
        var untagged = new Node("piece pool", world.scene).AddComponent<ObjectPooler>();

        Assert.Same(later, ObjectPooler.instance);
        Assert.NotSame(untagged, ObjectPooler.instance);
    }

    [Fact]
    public void ClonedPooler_StartsWithAnEmptyMap()
    {
        var piece = new Node("piece");
        var piecePool = piece.AddComponent<ObjectPooler>();
        var outline = new Node("outline").AddComponent<RecordingPooled>();
        piecePool.AddPool(outline);

        // The source pooler is used before it is cloned. If the clone shared or copied the map, it
        // would hand out instances that belong to the source.
        var copy = Node.Instantiate(piece, Vector3.Zero, 0f, null, world.scene).GetComponent<ObjectPooler>()!;

        Assert.Empty(copy.poolDic);
        Assert.NotSame(piecePool.poolDic, copy.poolDic);
    }
}
