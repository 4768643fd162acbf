using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Clipper2Lib;
using Tessera.Game;

namespace Tessera.Bench;

/// <summary>
/// The overlap builder's rebuild on the same field of live pieces, done the plain way (every pair
/// intersected, all results united with themselves, Baseline) and by the builder. "Regions" is the
/// shape work alone; "Rebuild" adds releasing last frame's overlap pieces and taking new ones from
/// the pool, as a frame does. "Frame" is one whole headless frame of that field with the builder in
/// it: physics steps, the rebuild, and the fills and areas of the new overlap pieces after it.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
[CategoriesColumn]
public class OverlapBenchmarks
{
    private OverlapField field = null!;
    private readonly List<Paths64> sets = [];
    private readonly List<Polygon> literalPieces = [];
    private readonly OverlapRegions regions = new();

    [Params(5, 10, 20, 40)]
    public int pieces { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        field = new OverlapField(pieces, seed: 7);
        sets.Clear();
        foreach (var piece in field.game.currentPolygons)
        {
            sets.Add(piece.data.ToIntPoints());
        }
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Regions")]
    public int RegionsLiteral() => Extensions.ToPolygonData(LiteralRegions(sets)).Count;

    [Benchmark]
    [BenchmarkCategory("Regions")]
    public int RegionsBuilder() => Extensions.ToPolygonData(regions.Build(sets)).Count;

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Rebuild")]
    public int RebuildLiteral()
    {
        foreach (var piece in literalPieces)
        {
            piece.Destroy(0f);
        }

        literalPieces.Clear();
        var live = field.game.currentPolygons;
        var selected = new List<Polygon>();
        foreach (var piece in live)
        {
            if (piece.transform.position.LengthSquared() <= field.builder.radius)
            {
                selected.Add(piece);
            }
        }

        var union = LiteralRegions(Extensions.ToIntPoints(Extensions.ToData(selected)));
        literalPieces.AddRange(Extensions.CreateAll(Extensions.ToPolygonData(union), field.template, field.pool));
        return literalPieces.Count;
    }

    [Benchmark]
    [BenchmarkCategory("Rebuild")]
    public int RebuildBuilder()
    {
        field.builder.BuildOverlappedPolygon();
        return field.builder.currentPolygons.Count;
    }

    [Benchmark]
    [BenchmarkCategory("Frame")]
    public int FrameBuilder()
    {
        field.host.Step(1f / 60f);
        return field.builder.currentPolygons.Count;
    }

    /// <summary>Every pair intersected, in order, and all their rings united with themselves in one operation.</summary>
    private static Paths64 LiteralRegions(IReadOnlyList<Paths64> pieceSets)
    {
        var pairs = new List<Paths64>();
        for (int i = 0; i < pieceSets.Count; i++)
        {
            for (int j = i + 1; j < pieceSets.Count; j++)
            {
                pairs.Add(PolygonData.ClipPolygon(pieceSets[i], pieceSets[j], ClipType.Intersection));
            }
        }

        var all = Extensions.Merge(pairs);
        return PolygonData.ClipPolygon(all, all, ClipType.Union);
    }
}
