using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;

namespace Tessera.Engine.Tests.Hosting;

/// <summary>
/// The run list is kept up to date change by change rather than rebuilt; whatever the changes, the
/// frame's hooks must still run in the documented order: execution order first, then scenes in
/// load order, then depth first by sibling index, and only for active nodes' enabled components.
/// </summary>
public class RunListTests
{
    private class Ticker : Component
    {
        public List<Component>? log;

        public override void Update() => log?.Add(this);
    }

    [ExecutionOrder(-5)]
    private sealed class EarlyTicker : Ticker
    {
    }

    [ExecutionOrder(3)]
    private sealed class LateTicker : Ticker
    {
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void RandomChanges_KeepTheDocumentedUpdateOrder(int seed)
    {
        var random = new Random(seed);
        var host = new EngineHost();
        Scene[] scenes = [host.SceneManager.CreateScene("first"), host.SceneManager.CreateScene("second")];
        var log = new List<Component>();
        var nodes = new List<Node>();
        for (int i = 0; i < 14; i++)
        {
            var node = i < 4 || random.Next(3) == 0
                ? new Node($"n{i}", scenes[i % 2])
                : new Node($"n{i}", nodes[random.Next(nodes.Count)].transform);
            AddRandomComponent(node, random, log);
            nodes.Add(node);
        }

        host.Step(0.01f);
        for (int frame = 0; frame < 200; frame++)
        {
            for (int change = random.Next(1, 4); change > 0; change--)
            {
                Change(random, nodes, scenes, log);
            }

            log.Clear();
            host.Step(0.01f);

            Assert.Equal(Expected(host), log);
            AssertSiblingIndices(host);
        }

        // The changes were carried out one by one; a rebuild is only for the scenes' own changes.
        Assert.True(host.runListRebuilds <= 3, $"{host.runListRebuilds} full rebuilds");
    }

    [Theory]
    [InlineData(6, 1)]
    [InlineData(40, 20)] // a build's frame: many pieces shown and hidden at once, each marked several times
    public void PooledSpawnAndRelease_KeepTheOrderWithoutARebuild(int count, int spawnsAFrame)
    {
        var host = new EngineHost();
        var scene = host.SceneManager.CreateScene("game");
        var log = new List<Component>();
        var pieces = new List<Node>();
        for (int i = 0; i < count; i++)
        {
            var piece = new Node($"piece {i}", scene);
            piece.AddComponent<Ticker>().log = log;
            new Node("outline", piece.transform).AddComponent<LateTicker>().log = log;
            piece.AddComponent<EarlyTicker>().log = log;
            pieces.Add(piece);
        }

        host.Step(0.01f);
        int rebuilds = host.runListRebuilds;

        // Release some, spawn others as the pool does: to the top level, last, shown; then a frame.
        void ReleaseAndSpawn(int frame)
        {
            for (int i = 0; i < spawnsAFrame; i++)
            {
                int k = (frame * spawnsAFrame) + i;
                pieces[k % count].SetActive(false);
                var spawned = pieces[((k * 5) + 2) % count];
                spawned.transform.SetParent(null);
                spawned.transform.SetAsLastSibling();
                spawned.SetActive(true);
            }

            log.Clear();
            host.Step(0.01f);
        }

        for (int frame = 0; frame < 30; frame++)
        {
            ReleaseAndSpawn(frame);

            Assert.Equal(Expected(host), log);
        }

        Assert.Equal(rebuilds, host.runListRebuilds);

        // Nor does following the pool's changes make garbage. The fewest bytes of three rounds: the
        // runtime's own bookkeeping as it recompiles a hot method on a loaded machine falls in one
        // round, while garbage of the run list's falls in every one.
        long fewest = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < 30; frame++)
            {
                ReleaseAndSpawn(frame);
            }

            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
    }

    [Fact]
    public void NodeMovedToAnotherHostsScene_RunsThereOnly()
    {
        var log = new List<Component>();
        var first = new EngineHost();
        var second = new EngineHost();
        var from = first.SceneManager.CreateScene("from");
        var to = second.SceneManager.CreateScene("to");
        var moved = new Node("moved", from);
        moved.AddComponent<Ticker>().log = log;
        var stays = new Node("stays", from);
        stays.AddComponent<Ticker>().log = log;
        var home = new Node("home", to);
        home.AddComponent<Ticker>().log = log;
        first.Step(0.01f);
        second.Step(0.01f);

        moved.transform.SetParent(home.transform);
        log.Clear();
        second.Step(0.01f); // the host it joined refreshes first
        first.Step(0.01f);

        Assert.Equal(["to:home", "to:home/moved", "from:stays"], log.Select(c => c.node.path));
    }

    private static void AddRandomComponent(Node node, Random random, List<Component> log)
    {
        switch (random.Next(4))
        {
            case 0:
                node.AddComponent<EarlyTicker>().log = log;
                break;
            case 1:
                node.AddComponent<LateTicker>().log = log;
                break;
            default:
                node.AddComponent<Ticker>().log = log;
                break;
        }
    }

    private static void Change(Random random, List<Node> nodes, Scene[] scenes, List<Component> log)
    {
        var live = nodes.Where(n => !n.IsDestroyed).ToList();
        var node = live[random.Next(live.Count)];
        switch (random.Next(9))
        {
            case 0:
            case 1:
                node.SetActive(!node.activeSelf);
                break;
            case 2:
                var parent = live[random.Next(live.Count)];
                if (!parent.transform.IsChildOf(node.transform))
                {
                    node.transform.SetParent(parent.transform);
                }

                break;
            case 3:
                node.transform.SetParent(null);
                break;
            case 4:
                node.transform.SetSiblingIndex(random.Next(4));
                break;
            case 5:
                var component = node.components[random.Next(node.components.Count)];
                component.enabled = !component.enabled;
                break;
            case 6:
                AddRandomComponent(node, random, log);
                break;
            case 7:
                // A copy's plain fields are its own: it gets the shared log back.
                var copy = Node.Instantiate(node, new Vector3(1, 2, 0), 0f, scene: scenes[random.Next(2)]);
                foreach (var ticker in copy.GetComponentsInChildren<Ticker>(includeInactive: true))
                {
                    ticker.log = log;
                }

                nodes.Add(copy);
                break;
            default:
                if (live.Count > 8)
                {
                    node.Destroy();
                }

                break;
        }
    }

    // The order worked out from the hierarchy itself, as the documentation states it.
    private static List<Component> Expected(EngineHost host)
    {
        var walk = new List<Component>();
        void Visit(Node node)
        {
            if (!node.activeSelf || node.IsDestroyed)
            {
                return;
            }

            walk.AddRange(node.components.Where(c => c.enabled));
            for (int i = 0; i < node.transform.childCount; i++)
            {
                Visit(node.transform.GetChild(i).node);
            }
        }

        foreach (var scene in host.SceneManager.loadedScenes)
        {
            foreach (var root in scene.GetRootNodes())
            {
                Visit(root);
            }
        }

        return walk.OrderBy(c => c switch { EarlyTicker => -5, LateTicker => 3, _ => 0 }).ToList();
    }

    private static void AssertSiblingIndices(EngineHost host)
    {
        foreach (var scene in host.SceneManager.loadedScenes)
        {
            var roots = scene.GetRootNodes();
            for (int i = 0; i < roots.Length; i++)
            {
                Assert.Equal(i, roots[i].transform.GetSiblingIndex());
                AssertChildIndices(roots[i].transform);
            }
        }
    }

    private static void AssertChildIndices(Transform parent)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            Assert.Equal(i, parent.GetChild(i).GetSiblingIndex());
            AssertChildIndices(parent.GetChild(i));
        }
    }
}
