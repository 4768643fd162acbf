using Clipper2Lib;
using CsCheck;
using Xunit.Abstractions;

namespace Tessera.Game.Tests.Geometry;

public class GeometryPropertyTests(ITestOutputHelper output)
{
    private const int Cases = 2000;
    private const double CrossingDrift = 1.5;

    private static readonly Gen<(RandomPiece piece, RandomPiece[] others)> Scenes =
        Gen.Select(RandomPiece.Gen, RandomPiece.Gen.Array[1, 6]);

    [Fact]
    public void Cut_KeptAreaPlusCoveredArea_IsThePiecesArea()
    {
        Scenes.Sample((piece, others) =>
        {
            var subject = piece.ToData().ToIntPoints();
            var clip = Extensions.Merge(Extensions.ToIntPoints(others.Select(o => o.ToData()).ToList()));

            var kept = PolygonData.ClipPolygon(subject, clip, ClipType.Difference);
            var covered = PolygonData.ClipPolygon(subject, clip, ClipType.Intersection);

            long drift = RoundingBound(kept, subject, clip) + RoundingBound(covered, subject, clip);
            long error = Shapes.Doubled(kept) + Shapes.Doubled(covered) - Shapes.Doubled(subject);
            Assert.True(Math.Abs(error) <= drift, $"error {error} drift {drift}\nsubject {Clipper.Paths64ToString(subject)}\nclip {Clipper.Paths64ToString(clip)}\nkept {Clipper.Paths64ToString(kept)}\ncovered {Clipper.Paths64ToString(covered)}");
        }, iter: Cases, writeLine: output.WriteLine);
    }

    /// <summary>
    /// Every polygon of a cut or of an overlap fills exactly its area, whether taken as the integer rings
    /// of the operation or as the float shape a piece stores. The library itself now and then returns
    /// a ring that crosses itself by less than a unit, or gives a sliver island a neighbour's hole; such
    /// polygons cannot be filled exactly, so they are counted, must stay rare, and must not throw.
    /// </summary>
    [Fact]
    public void EverySplitPolygon_TriangulatesToExactlyItsArea()
    {
        int polygons = 0;
        int flawed = 0;
        Scenes.Sample((piece, others) =>
        {
            var subject = piece.ToData().ToIntPoints();
            var sets = Extensions.ToIntPoints(others.Select(o => o.ToData()).ToList());
            sets.Insert(0, subject);
            var fill = new PolygonFill();

            foreach (var solution in new[] { PolygonData.ClipPolygon(subject, Extensions.Merge(sets[1..]), ClipType.Difference), Overlap(sets) })
            {
                foreach (var group in SolutionRings.Group(solution))
                {
                    Check(group, () => fill.Build(group, 1f, 1f));
                }

                foreach (var polygon in PolygonData.SplitSolution(solution))
                {
                    Check(polygon.ToIntPoints(), () => fill.Build(polygon, 1f, 1f));
                }
            }

            void Check(Paths64 rings, Func<bool> build)
            {
                Interlocked.Increment(ref polygons);
                if (Shapes.CrossesItself(rings) || Clipper.Area(rings) <= 0)
                {
                    Interlocked.Increment(ref flawed);
                    build();
                    return;
                }

                Assert.True(build());
                Assert.Equal(2 * Clipper.Area(rings), fill.doubledArea);
            }
        }, iter: Cases, writeLine: output.WriteLine);

        output.WriteLine($"{polygons} polygons, {flawed} of them flawed by the library or the float round trip");
        Assert.InRange(flawed, 0, polygons / 200);
    }

    // Where pieces overlap: every pairwise intersection, united.
    private static Paths64 Overlap(List<Paths64> sets)
    {
        var pairs = new List<Paths64>();
        for (int i = 0; i < sets.Count; i++)
        {
            for (int j = i + 1; j < sets.Count; j++)
            {
                pairs.Add(PolygonData.ClipPolygon(sets[i], sets[j], ClipType.Intersection));
            }
        }

        var all = Extensions.Merge(pairs);
        return PolygonData.ClipPolygon(all, all, ClipType.Union);
    }

    /// <summary>
    /// How far (in doubled integer area) a result may be from the exact one. Each vertex the operation
    /// made is a crossing of two edges placed on the integer grid; the library puts it within about a
    /// unit of the exact crossing (up to 1.2 measured, so 1.5 here), which moves the doubled area by at
    /// most that distance times the span between the vertex's neighbours; one unit more per vertex
    /// covers neighbouring moves.
    /// </summary>
    private static long RoundingBound(Paths64 result, Paths64 subject, Paths64 clip)
    {
        var given = subject.Concat(clip).SelectMany(r => r).ToHashSet();
        double bound = 0;
        foreach (var ring in result)
        {
            for (int i = 0; i < ring.Count; i++)
            {
                if (given.Contains(ring[i]))
                {
                    continue;
                }

                var before = ring[(i + ring.Count - 1) % ring.Count];
                var after = ring[(i + 1) % ring.Count];
                bound += (CrossingDrift * Math.Sqrt(Clipper.DistanceSqr(before, after))) + 1;
            }
        }

        return (long)Math.Ceiling(bound);
    }
}
