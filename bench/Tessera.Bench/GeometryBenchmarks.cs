using BenchmarkDotNet.Attributes;
using Clipper2Lib;
using Tessera.Game;

namespace Tessera.Bench;

/// <summary>
/// The geometry of one frame with a given number of pieces in the central zone: the build's cut of
/// every piece by all the others, the overlap builder's regions, and the fills of what they produce.
/// The pieces are random but seeded, so every run measures the same shapes.
/// </summary>
[MemoryDiagnoser]
public class GeometryBenchmarks
{
    private Paths64[] pieces = [];
    private Rect64[] bounds = [];
    private List<Paths64> cutPolygons = [];
    private List<Paths64> overlapPolygons = [];
    private readonly PolygonFill fill = new();

    [Params(5, 10, 20, 40)]
    public int count;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(20261222 + count);
        pieces = new Paths64[count];
        bounds = new Rect64[count];
        for (int i = 0; i < count; i++)
        {
            pieces[i] = RandomPiece(random);
            bounds[i] = Clipper.GetBounds(pieces[i]);
        }

        cutPolygons = [];
        foreach (var kept in CutAll())
        {
            cutPolygons.AddRange(SolutionRings.Group(kept));
        }

        overlapPolygons = SolutionRings.Group(OverlapOf());
    }

    /// <summary>Each piece minus the pieces whose boxes meet its own, as the build does.</summary>
    [Benchmark]
    public int Cut() => CutAll().Sum(kept => kept.Count);

    /// <summary>The fills of every polygon the cut left.</summary>
    [Benchmark]
    public long FillCut() => FillAll(cutPolygons);

    /// <summary>Pairwise intersections of pieces whose boxes meet, united as one set.</summary>
    [Benchmark]
    public int Overlap() => OverlapOf().Count;

    /// <summary>The overlap as first written: every pair intersected, the set united with itself.</summary>
    [Benchmark]
    public int OverlapAllPairs()
    {
        var pairs = new List<Paths64>();
        for (int i = 0; i < count; i++)
        {
            for (int j = i + 1; j < count; j++)
            {
                pairs.Add(PolygonData.ClipPolygon(pieces[i], pieces[j], ClipType.Intersection));
            }
        }

        var all = Extensions.Merge(pairs);
        return PolygonData.ClipPolygon(all, all, ClipType.Union).Count;
    }

    /// <summary>The fills of every overlap region.</summary>
    [Benchmark]
    public long FillOverlap() => FillAll(overlapPolygons);

    private List<Paths64> CutAll()
    {
        var results = new List<Paths64>(count);
        var others = new List<Paths64>(count);
        for (int i = 0; i < count; i++)
        {
            others.Clear();
            for (int j = 0; j < count; j++)
            {
                if (j != i && Meet(bounds[i], bounds[j]))
                {
                    others.Add(pieces[j]);
                }
            }

            results.Add(others.Count == 0 ? pieces[i] : PolygonData.ClipPolygon(pieces[i], Extensions.Merge(others), ClipType.Difference));
        }

        return results;
    }

    private Paths64 OverlapOf()
    {
        var pairs = new List<Paths64>();
        for (int i = 0; i < count; i++)
        {
            for (int j = i + 1; j < count; j++)
            {
                if (Meet(bounds[i], bounds[j]))
                {
                    pairs.Add(PolygonData.ClipPolygon(pieces[i], pieces[j], ClipType.Intersection));
                }
            }
        }

        // Under the non-zero rule the set alone already unites with itself.
        return PolygonData.ClipPolygon(Extensions.Merge(pairs), [], ClipType.Union);
    }

    private long FillAll(List<Paths64> polygons)
    {
        long covered = 0;
        foreach (var polygon in polygons)
        {
            fill.Build(polygon, 100f, 100f);
            covered += fill.doubledArea;
        }

        return covered;
    }

    private static bool Meet(Rect64 a, Rect64 b) => a.left <= b.right && b.left <= a.right && a.top <= b.bottom && b.top <= a.bottom;

    // A star-shaped piece of 8–20 vertices, 0.5–1.5 units across each way, inside the central zone.
    private static Paths64 RandomPiece(Random random)
    {
        int n = random.Next(8, 21);
        double cx = (random.NextDouble() * 4.4) - 2.2;
        double cy = (random.NextDouble() * 4.4) - 2.2;
        double turn = random.NextDouble() * 2 * Math.PI;
        var ring = new Path64(n);
        for (int i = 0; i < n; i++)
        {
            double angle = turn + (2 * Math.PI * (i + (random.NextDouble() * 0.45)) / n);
            double radius = 0.5 + random.NextDouble();
            ring.Add(new Point64((long)((cx + (radius * Math.Cos(angle))) * PolygonData.multiper), (long)((cy + (radius * Math.Sin(angle))) * PolygonData.multiper)));
        }

        return [ring];
    }
}
