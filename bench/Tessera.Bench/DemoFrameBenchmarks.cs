using BenchmarkDotNet.Attributes;
using Tessera.Engine.Hosting;
using Tessera.Game;
using Tessera.Game.Content;
using Tessera.Game.Content.Demo;

namespace Tessera.Bench;

/// <summary>
/// One headless frame of the showcase field (spawning, physics, cuts, fills) against one frame of
/// an empty scene, after half a minute of warm-up so the pool has all it needs.
/// </summary>
[MemoryDiagnoser]
public class DemoFrameBenchmarks
{
    private EngineHost showcase = null!;
    private EngineHost empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameContent.Register();
        GameRandom.Seed(11);
        showcase = new EngineHost();
        showcase.MakeCurrent();
        showcase.SceneManager.LoadSceneAsync(DemoScene.Name);
        showcase.StepSeconds(30f);

        empty = BenchHosts.Empty();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => empty.Step(BenchHosts.Frame);

    [Benchmark]
    public void ShowcaseFrame()
    {
        showcase.MakeCurrent();
        showcase.Step(BenchHosts.Frame);
    }
}
