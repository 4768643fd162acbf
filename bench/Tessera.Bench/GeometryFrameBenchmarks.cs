using BenchmarkDotNet.Attributes;
using Clipper2Lib;
using Tessera.Game;

namespace Tessera.Bench;

/// <summary>
/// What the geometry allocates in a frame of level 9's steady play (the careful bot on the level's
/// own spawners, the level frozen after the warm-up): a whole headless frame, the overlap
/// builder's rebuild alone, and the geometry of a build frame, every central piece cut by the
/// others whose boxes meet its own and split into its remains, as the build does it (the remains
/// are not made into pieces, so the field stays as it is from one operation to the next). The
/// overlap count's field (every piece whose box meets another's, and the frame round them) is
/// also counted alone, by the boolean library's union and by the exact area that checks it.
/// </summary>
[MemoryDiagnoser]
public class GeometryFrameBenchmarks
{
    private GameField field = null!;
    private List<Paths64> snapshot = [];
    private bool[] central = [];
    private readonly CentralCut cut = new();
    private readonly Paths64 countField = [];
    private readonly Clipper64 clipper = new();
    private readonly Paths64 count = [];
    private readonly CoverArea area = new();

    [GlobalSetup]
    public void Setup()
    {
        field = new GameField(level: 9, seed: 5, warmUpSeconds: 20f);
        field.Freeze();
        snapshot = Extensions.ToIntPoints(Extensions.ToData(field.game.currentPolygons));
        central = field.game.currentPolygons.Select(p => p.transform.position.LengthSquared() <= field.game.radius).ToArray();
        var boxes = snapshot.Select(Clipper.GetBounds).ToList();
        var meeting = snapshot.Where((_, i) => boxes.Where((_, j) => j != i).Any(b => Boxes.Meet(boxes[i], b))).ToList();
        countField.AddRange(meeting.SelectMany(set => set));
        var extent = Clipper.GetBounds(countField);
        countField.Add([new(extent.left - 1, extent.top - 1), new(extent.left - 1, extent.bottom + 1), new(extent.right + 1, extent.bottom + 1), new(extent.right + 1, extent.top - 1)]);
        Console.WriteLine($"// live pieces {snapshot.Count}, central {central.Count(c => c)}, overlap pieces {field.builder.currentPolygons.Count}, count field {meeting.Count} pieces, {countField.Sum(r => r.Count)} corners");
    }

    /// <summary>The overlap count's union alone, on the field of the moment the setup took.</summary>
    [Benchmark]
    public int OverlapCountUnion()
    {
        clipper.Clear();
        clipper.AddSubject(countField);
        clipper.Execute(ClipType.Union, FillRule.Positive, count);
        return count.Count;
    }

    /// <summary>The exact area that checks the count, on the same field.</summary>
    [Benchmark]
    public double OverlapCountArea() => area.Doubled(countField);

    [Benchmark]
    public void PlayFrame()
    {
        field.host.MakeCurrent();
        field.host.Step(BenchHosts.Frame);
    }

    [Benchmark]
    public void OverlapRebuild()
    {
        field.host.MakeCurrent();
        field.builder.BuildOverlappedPolygon();
    }

    /// <summary>The cut of a build on the pieces of the moment the setup took (on the thread pool's workers, as the build does it).</summary>
    [Benchmark]
    public int CutGeometry()
    {
        cut.Clear();
        for (int i = snapshot.Count - 1; i >= 0; i--)
        {
            if (central[i])
            {
                cut.Choose(i);
            }
        }

        cut.Run(snapshot, field.game.shardBreadth);
        int remains = 0;
        for (int k = 0; k < cut.count; k++)
        {
            remains += cut.Remains(k).Count;
        }

        return remains;
    }
}
