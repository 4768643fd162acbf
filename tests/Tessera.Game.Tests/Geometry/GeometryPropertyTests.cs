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
    /// polygons are counted, must stay rare, and fill the region they wind around.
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
                    Shapes.AssertFillsTheRegion(rings, fill, build());
                    return;
                }

                Assert.True(build(), $"no fill for {Clipper.Paths64ToString(rings)}");
                Assert.True(2 * Clipper.Area(rings) == fill.doubledArea, $"filled {fill.doubledArea} of {2 * Clipper.Area(rings)} for {Clipper.Paths64ToString(rings)}");
            }
        }, iter: Cases, writeLine: output.WriteLine);

        output.WriteLine($"{polygons} polygons, {flawed} of them flawed by the library or the float round trip");
        Assert.InRange(flawed, 0, polygons / 200);
    }

    /// <summary>
    /// Random simple outlines, convex to deeply notched (corners at random angles and distances round
    /// a centre), with up to three square holes near the centre when the outline surely holds them:
    /// the fill's triangles cover every point of the shape exactly once and no other point. A sum of
    /// areas alone would pass triangles that overlap where others leave a gap.
    /// </summary>
    [Fact]
    public void Shapes_AreCoveredOnceByTheirTriangles()
    {
        var outlines = Gen.Select(Gen.Double[0, 0.9], Gen.Int[1000, 10000]).Array[3, 40].Select(corners =>
        {
            var ring = new Path64();
            for (int k = 0; k < corners.Length; k++)
            {
                var (jitter, radius) = corners[k];
                double a = (k + jitter) * 2 * Math.PI / corners.Length;
                ring.Add(new Point64((long)(radius * Math.Cos(a)), (long)(radius * Math.Sin(a))));
            }

            return ring;
        });

        // With eight corners or more, every gap between neighbours is under 86 degrees, so the
        // outline holds the disc of radius 730 round the centre, and these squares with it.
        var holes = Gen.Select(Gen.Int[-300, 300], Gen.Int[-300, 300], Gen.Int[50, 150]).Array[0, 3]
            .Select(squares => squares.Select(q => Shapes.Hole(q.Item1, q.Item2, q.Item1 + q.Item3, q.Item2 + q.Item3)).ToList());
        Gen.Select(outlines, holes, Gen.Int).Sample(
            (ring, squares, seed) =>
            {
                var shape = new Paths64 { ring };
                if (ring.Count >= 8 && squares.All(a => squares.All(b => a == b || !Boxes.Meet(Clipper.GetBounds(a), Clipper.GetBounds(b)))))
                {
                    shape.AddRange(squares);
                }

                if (!Segments.Apart([ring]))
                {
                    return;
                }

                var fill = new PolygonFill();
                Assert.True(fill.Build(shape, PolygonData.multiper, 0f), $"no fill for {Clipper.Paths64ToString(shape)}");

                // The vertices are the rings' integer corners again (scale one unit per unit), so the
                // tests below are exact; a point on the edge of any triangle says nothing and is skipped.
                var v = fill.vertices.ToArray().Select(q => new Point64((long)Math.Round(q.X), (long)Math.Round(q.Y))).ToArray();
                var random = new Random(seed);
                for (int k = 0; k < 200; k++)
                {
                    // Half the points near the centre, where the holes are.
                    int reach = k % 2 == 0 ? 11000 : 800;
                    var p = new Point64(random.Next(-reach, reach), random.Next(-reach, reach));
                    var where = shape.Select(r => Clipper.PointInPolygon(p, r)).ToList();
                    int covering = 0;
                    bool onEdge = where.Contains(PointInPolygonResult.IsOn);
                    for (int t = 0; t < fill.triangleCount; t++)
                    {
                        long d1 = IntArea.Doubled(v[3 * t], v[(3 * t) + 1], p);
                        long d2 = IntArea.Doubled(v[(3 * t) + 1], v[(3 * t) + 2], p);
                        long d3 = IntArea.Doubled(v[(3 * t) + 2], v[3 * t], p);
                        bool inside = (d1 > 0 && d2 > 0 && d3 > 0) || (d1 < 0 && d2 < 0 && d3 < 0);
                        onEdge |= !inside && (d1 >= 0 && d2 >= 0 && d3 >= 0 || d1 <= 0 && d2 <= 0 && d3 <= 0);
                        covering += inside ? 1 : 0;
                    }

                    bool solid = where[0] == PointInPolygonResult.IsInside && where.Skip(1).All(w => w == PointInPolygonResult.IsOutside);
                    if (!onEdge)
                    {
                        Assert.True(covering == (solid ? 1 : 0), $"{covering} triangles cover {p} (in the shape: {solid}) of {Clipper.Paths64ToString(shape)}");
                    }
                }
            },
            iter: Cases,
            writeLine: output.WriteLine);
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
