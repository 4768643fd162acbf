using BenchmarkDotNet.Attributes;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Game;
using Tessera.Game.Content;

namespace Tessera.Bench;

/// <summary>
/// The real game scene on level 0, played by the careful bot for twenty seconds of warm-up: the
/// overlap builder's rebuild with the pieces the level's spawners produce, and a whole headless
/// frame, against an empty frame. After the warm-up the level neither times out nor drains, so
/// every measured frame is a frame of play.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBenchmarks
{
    private EngineHost play = null!;
    private EngineHost empty = null!;
    private OverlapBuilder builder = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameContent.Register();
        GameRandom.Seed(5);
        play = new EngineHost();
        play.MakeCurrent();
        play.SceneManager.sceneLoaded += scene =>
        {
            if (scene.name == GameScene.Name)
            {
                new Node("Auto Player", scene).AddComponent<AutoPlayer>();
            }
        };
        play.SceneManager.LoadSceneAsync(GameScene.Name);
        play.StepSeconds(20f);
        builder = GameManager.instance!.overlapBuilder!;

        // The measured frames must stay inside the play: no time-out, no game over.
        var level = GameManager.instance.currentLevel!;
        level.time = 1e9f;
        level.energyLoss = 0f;
        Console.WriteLine($"// live pieces {GameManager.instance.currentPolygons.Count}, overlap pieces {builder.currentPolygons.Count}");

        empty = BenchHosts.Empty();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => empty.Step(BenchHosts.Frame);

    [Benchmark]
    public void OverlapRebuild()
    {
        play.MakeCurrent();
        builder.BuildOverlappedPolygon();
    }

    [Benchmark]
    public void PlayFrame()
    {
        play.MakeCurrent();
        play.Step(BenchHosts.Frame);
    }
}
