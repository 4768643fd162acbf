using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Game;

namespace Tessera.Game.Tests.Pool;

/// <summary>
/// A host with a "Game" scene holding a pooler tagged "Pool", and a detached template at (3, 4, 0)
/// turned 30°. Any error the engine logs (a hook that threw) fails the test.
/// </summary>
internal sealed class PoolScene : IDisposable
{
    public static readonly Vector3 TemplatePosition = new(3f, 4f, 0f);

    public const float TemplateRotation = 30f;

    private readonly LogCapture log = Log.Capture();

    public PoolScene()
    {
        host.MakeCurrent();
        scene = host.SceneManager.CreateScene("Game");
        var poolNode = new Node("pool", scene) { tag = ObjectPooler.poolTag };
        pool = poolNode.AddComponent<ObjectPooler>();
        var templateNode = new Node("tpl");
        templateNode.transform.SetPositionAndRotation(TemplatePosition, TemplateRotation);
        template = templateNode.AddComponent<RecordingPooled>();
    }

    public EngineHost host { get; } = new();

    public Scene scene { get; }

    public ObjectPooler pool { get; }

    public RecordingPooled template { get; }

    public List<PoolObject> instances => pool.poolDic[template];

    public RecordingPooled Spawn() => pool.Spawn(template, Vector3.Zero, 0f);

    public void Dispose()
    {
        log.Dispose();
        Assert.Empty(log.Errors);
    }
}
