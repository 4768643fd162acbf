using System.Globalization;
using BenchmarkDotNet.Attributes;

namespace Tessera.Bench;

/// <summary>
/// What one frame costs and what it leaves behind, measured over many frames in a row; the
/// clean-up prints the per-frame allocation, the collections by generation and the pool's growth
/// over every frame stepped.
/// </summary>
public abstract class FrameTimeBenchmarks
{
    private long allocatedBefore;
    private int[] collectionsBefore = [];
    private int instancesBefore;
    private Dictionary<string, int> templatesBefore = [];
    private long liveSum;
    private long overlapSum;

    internal GameField field = null!;

    internal int frames { get; private set; }

    /// <summary>Starts counting after the field's own warm-up.</summary>
    internal void StartCounting()
    {
        frames = 0;
        liveSum = 0;
        overlapSum = 0;
        instancesBefore = field.pooledInstances;
        templatesBefore = field.InstancesByTemplate();
        collectionsBefore = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
    }

    /// <summary>One frame, and the load it carried.</summary>
    internal void CountedFrame(int overlapPieces)
    {
        field.Frame();
        Count(overlapPieces);
    }

    /// <summary>Counts a frame stepped elsewhere.</summary>
    internal void Count(int overlapPieces)
    {
        frames++;
        liveSum += field.game.currentPolygons.Count;
        overlapSum += overlapPieces;
    }

    /// <summary>"// name: N frames, ... allocated per frame, collections, pool growth".</summary>
    internal void Report(string name)
    {
        // Every thread's bytes: a build's cut runs on the thread pool's workers.
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        int n = Math.Max(1, frames);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"// {name}: {frames} frames, live pieces {(double)liveSum / n:0.0} a frame, overlap pieces {(double)overlapSum / n:0.0} a frame, " +
            $"allocated {allocated / 1024.0 / n:0.00} KB a frame, collections gen0 {GC.CollectionCount(0) - collectionsBefore[0]} " +
            $"gen1 {GC.CollectionCount(1) - collectionsBefore[1]} gen2 {GC.CollectionCount(2) - collectionsBefore[2]}, " +
            $"pool instances {instancesBefore} -> {field.pooledInstances}"));
        var grown = field.InstancesByTemplate()
            .Where(kv => kv.Value != templatesBefore.GetValueOrDefault(kv.Key))
            .Select(kv => $"{kv.Key} {templatesBefore.GetValueOrDefault(kv.Key)} -> {kv.Value}");
        Console.WriteLine($"// {name}: grown pools: {string.Join(", ", grown)}");
    }
}

/// <summary>
/// The real game scene played by the careful bot on a level's own spawners (typical load), frame
/// after frame for a minute, after twenty seconds of warm-up. The level is frozen so that the
/// minute stays a minute of play.
/// </summary>
[Config(typeof(MinuteOfFramesConfig))]
public class PlayFrameTimes : FrameTimeBenchmarks
{
    [Params(0, 9)]
    public int level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        field = new GameField(level, seed: 5, warmUpSeconds: 20f);
        field.Freeze();
        StartCounting();
    }

    [Benchmark]
    public void PlayFrame() => CountedFrame(field.builder.currentPolygons.Count);

    [GlobalCleanup]
    public void Cleanup() => Report($"play, level {level}");
}

/// <summary>
/// The real game scene with a crowd of the level's pieces parked in the overlap zone (stress
/// load), every one overlapping others, turning so that every frame has new overlaps: whole
/// frames with the game's builder against the same frames with the plain pairwise construction.
/// </summary>
[Config(typeof(ThousandFramesConfig))]
public class CrowdFrameTimes : FrameTimeBenchmarks
{
    private LiteralOverlapBuilder? literal;

    [Params(10, 20, 40)]
    public int pieces { get; set; }

    [GlobalSetup(Target = nameof(LiteralFrame))]
    public void SetupLiteral()
    {
        Crowd();
        literal = LiteralOverlapBuilder.Replace(field.builder);
        field.Frame();
        StartCounting();
    }

    [GlobalSetup(Target = nameof(BuilderFrame))]
    public void SetupBuilder()
    {
        Crowd();
        field.Frame();
        StartCounting();
    }

    [Benchmark(Baseline = true)]
    public void LiteralFrame() => CountedFrame(literal!.currentPolygons.Count);

    [Benchmark]
    public void BuilderFrame() => CountedFrame(field.builder.currentPolygons.Count);

    [GlobalCleanup]
    public void Cleanup()
    {
        var (selected, alone) = field.CrowdOverlaps();
        Console.WriteLine($"// crowd of {pieces}: at the start {crowdAtStart.selected} in the zone, {crowdAtStart.alone} overlapping none; at the end {selected}, {alone}");
        Report($"crowd of {pieces}, {(literal == null ? "builder" : "literal")}");
    }

    private (int selected, int alone) crowdAtStart;

    private void Crowd()
    {
        field = new GameField(level: 3, seed: 5, warmUpSeconds: 8f);
        field.Crowd(pieces, seed: 17);
        crowdAtStart = field.CrowdOverlaps();
    }
}

/// <summary>
/// Ten minutes of play at 60 frames a second as one operation, after a minute of warm-up: the
/// careful bot on level 0 or 9 with the level frozen (steady play on the level's own spawners), or
/// playing through the levels from level 0 as they come (finishes, game overs, level loads). The
/// clean-up reports collections by generation, the allocation per frame and what the pools made.
/// </summary>
[Config(typeof(SoakConfig))]
public class SoakBenchmarks : FrameTimeBenchmarks
{
    private const int Frames = 36000;

    /// <summary>The level played, frozen; -1 plays through the levels from level 0.</summary>
    [Params(0, 9, -1)]
    public int level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        field = new GameField(Math.Max(0, level), seed: 5, warmUpSeconds: 60f);
        if (level >= 0)
        {
            field.Freeze();
        }

        StartCounting();
    }

    [Benchmark]
    public void TenMinutes()
    {
        for (int i = 0; i < Frames; i++)
        {
            CountedFrame(field.builder.currentPolygons.Count);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Report(level >= 0 ? $"soak, level {level} frozen" : $"soak through the levels from 0 (reached level {field.game.currentLevelIndex})");
}
