using Tessera.Game;

namespace Tessera.Game.Tests.Pool;

/// <summary>
/// A pooled kind that writes down its hooks, so tests can assert their exact sequence. The record is
/// the instance's own: a copy of a template that already ran starts with an empty one.
/// </summary>
public class RecordingPooled : PoolObject
{
    [NonSerialized]
    public List<string> calls = [];

    [NonSerialized]
    public int updates;

    public override void OnStart()
    {
        base.OnStart();
        calls.Add("OnStart");
    }

    public override void OnSpawned()
    {
        base.OnSpawned();
        calls.Add(node.activeSelf ? "OnSpawned(shown)" : "OnSpawned(hidden)");
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        calls.Add("OnDestroyed");
    }

    public override void Update()
    {
        base.Update();
        if (updates++ == 0)
        {
            calls.Add("Update");
        }
    }
}
