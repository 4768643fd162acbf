using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Clipper2Lib;
using Tessera.Engine.Core;
using Tessera.Game;

namespace Tessera.Bench;

/// <summary>
/// The overlap builder's rebuild on the same field of live pieces, done the plain way (every pair
/// intersected, all results united with themselves, Baseline) and by the builder. "Regions" is the
/// shape work alone (and the exact area that checks the builder's count, on its own); "Rebuild" adds releasing last frame's overlap pieces and taking new ones from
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
    private LiteralOverlapBuilder literal = null!;
    private readonly OverlapRegions regions = new();
    private readonly Paths64 countField = [];
    private readonly CoverArea area = new();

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

        // The field the regions count, for the exact area that checks them: every piece and a frame round them all.
        countField.Clear();
        countField.AddRange(sets.SelectMany(set => set));
        var extent = Clipper.GetBounds(countField);
        countField.Add([new(extent.left - 1, extent.top - 1), new(extent.left - 1, extent.bottom + 1), new(extent.right + 1, extent.bottom + 1), new(extent.right + 1, extent.top - 1)]);

        // Switched off: the frame benchmark measures the game's builder alone.
        literal = new Node("Literal Overlap", field.builder.node.scene!).AddComponent<LiteralOverlapBuilder>();
        literal.enabled = false;
        literal.polygons = field.game.currentPolygons;
        literal.radius = field.builder.radius;
        literal.template = field.template;
        literal.pool = field.pool;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Regions")]
    public int RegionsLiteral() => Extensions.ToPolygonData(LiteralOverlapBuilder.Regions(sets)).Count;

    [Benchmark]
    [BenchmarkCategory("Regions")]
    public int RegionsBuilder() => Extensions.ToPolygonData(regions.Build(sets)).Count;

    [Benchmark]
    [BenchmarkCategory("Regions")]
    public double RegionsCheckArea() => area.Doubled(countField);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Rebuild")]
    public int RebuildLiteral() => literal.Rebuild();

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
}
