using Clipper2Lib;
using CsCheck;
using Xunit.Abstractions;

namespace Tessera.Game.Tests.Geometry;

/// <summary>
/// Random scenes of pieces, new ones every run. A failure names its seed; setting the environment
/// variable CsCheck_Seed to it replays that run exactly, and a case worth keeping goes into the
/// fixtures of <see cref="RegressionTests"/>.
/// </summary>
public class GeometryPropertyTests(ITestOutputHelper output)
{
    private const int Cases = 2000;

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

            long drift = Shapes.RoundingBound(kept, subject, clip) + Shapes.RoundingBound(covered, subject, clip);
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

                Assert.True(build(), $"no fill for {Clipper.Paths64ToString(rings)}");
                Assert.True(2 * Clipper.Area(rings) == fill.doubledArea, $"filled {fill.doubledArea} of {2 * Clipper.Area(rings)} for {Clipper.Paths64ToString(rings)}");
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
}
