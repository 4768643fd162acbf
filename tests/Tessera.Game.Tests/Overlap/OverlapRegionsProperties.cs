using Clipper2Lib;
using CsCheck;
using Tessera.Game.Tests.Geometry;

namespace Tessera.Game.Tests.Overlap;

/// <summary>
/// The coverage count against the plain construction (every pair intersected, the results united).
/// The two round the corners where outlines cross once and twice, and the library's rounding also
/// depends on every other corner in the same operation, so the outlines agree to within the integer
/// grid rather than to the unit: as a rule a region differs by at most a unit along its outline.
/// Where two outlines cross at a shallow angle, half a unit of rounding slides the crossing far
/// along them, and either construction may stray further (each, now and then, from the overlap
/// worked out on a finer grid).
/// </summary>
public class OverlapRegionsProperties
{
    private const int Cases = 500;

    /// <summary>
    /// A piece as the game makes them: 8 to 20 corners spread round a centre near the origin (so its
    /// outline never crosses itself), sometimes with a square hole well inside.
    /// </summary>
    private static readonly Gen<Paths64> Piece =
        Gen.Select(
            Gen.Int[-15000, 15000],
            Gen.Int[-15000, 15000],
            Gen.Select(Gen.Double[0, 0.8], Gen.Int[3000, 10000]).Array[8, 20],
            Gen.Bool)
        .Select((cx, cy, corners, holed) =>
        {
            var ring = new Path64(corners.Length);
            for (int k = 0; k < corners.Length; k++)
            {
                var (jitter, r) = corners[k];
                double a = (k + jitter) * 2 * Math.PI / corners.Length;
                ring.Add(new Point64(cx + (long)(r * Math.Cos(a)), cy + (long)(r * Math.Sin(a))));
            }

            return holed ? [ring, Shapes.Hole(cx - 1000, cy - 1000, cx + 1000, cy + 1000)] : new Paths64 { ring };
        });

    /// <summary>
    /// Shapes no piece should have but a buggy cut might give: corners on whole degrees (repeated
    /// and collinear corners), holes that reach out of a thin outline, outlines wound backwards.
    /// </summary>
    private static readonly Gen<Paths64> Degenerate =
        Gen.Select(
            Gen.Int[-15000, 15000],
            Gen.Int[-15000, 15000],
            Gen.Select(Gen.Int[0, 359], Gen.Int[0, 10000]).Array[3, 20],
            Gen.Bool,
            Gen.Bool)
        .Select((cx, cy, corners, holed, backwards) =>
        {
            var ring = new Path64(corners.Length);
            foreach (var (degrees, r) in corners.OrderBy(c => c.Item1))
            {
                double a = degrees * Math.PI / 180.0;
                ring.Add(new Point64(cx + (long)(r * Math.Cos(a)), cy + (long)(r * Math.Sin(a))));
            }

            var set = new Paths64 { backwards ? Clipper.ReversePath(ring) : ring };
            if (holed)
            {
                set.Add(Shapes.Hole(cx - 2000, cy - 2000, cx + 2000, cy + 2000));
            }

            return set;
        });

    /// <summary>
    /// A frame (a box with a box hole that half the time reaches its outline), a bar over part of it
    /// and needles through its hole: triangles one to three units wide at the base, narrower than a
    /// unit along most of their length, passing through a point of the hole at any angle. Such a
    /// needle under the bar splits the hole into pockets that only the bar covers.
    /// </summary>
    private static readonly Gen<List<Paths64>> NeedledFrame =
        Gen.Select(
            Gen.Select(Gen.Int[-8000, 2000], Gen.Int[-8000, 2000], Gen.Int[3000, 10000], Gen.Int[3000, 10000], Gen.Bool),
            Gen.Select(Gen.Double[-0.5, 0.8], Gen.Double[-0.5, 0.8], Gen.Double[0.3, 1.5], Gen.Double[0.3, 1.5]),
            Gen.Select(Gen.Double[0.1, 0.9], Gen.Double[0.1, 0.9], Gen.Double[0, Math.PI], Gen.Int[3000, 20000], Gen.Int[3000, 20000], Gen.Int[-2, 2], Gen.Int[-2, 2]).Array[1, 3])
        .Select((frame, bar, needles) =>
        {
            var (x, y, w, h, touching) = frame;
            long hx0 = touching ? x : x + (w / 10), hy0 = y + (h / 3), hx1 = x + (w / 2), hy1 = y + (2 * h / 3);
            var (bx, by, bw, bh) = bar;
            var sets = new List<Paths64>
            {
                new() { Shapes.Box(x, y, x + w, y + h), Shapes.Hole(hx0, hy0, hx1, hy1) },
                new() { Shapes.Box(x + (long)(bx * w), y + (long)(by * h), x + (long)((bx + bw) * w), y + (long)((by + bh) * h)) },
            };
            foreach (var (u, v, angle, before, after, dx, dy) in needles)
            {
                double cx = hx0 + (u * (hx1 - hx0)), cy = hy0 + (v * (hy1 - hy0));
                var basePoint = new Point64((long)(cx - (before * Math.Cos(angle))), (long)(cy - (before * Math.Sin(angle))));
                var tip = new Point64((long)(cx + (after * Math.Cos(angle))), (long)(cy + (after * Math.Sin(angle))));
                Path64 ring = [basePoint, tip, new(basePoint.X + dx, basePoint.Y + (dx == 0 && dy == 0 ? 1 : dy))];
                sets.Add([IntArea.Doubled(ring) < 0 ? Clipper.ReversePath(ring) : ring]);
            }

            return sets;
        });

    [Fact]
    public void Regions_CoverThePlacesThePairsCover_ToWithinTheGrid() =>
        AgreeWithThePairs(Piece.List[0, 24], (expected, actual) => IntArea.Doubled(Xor(expected, actual)));

    // Ten times as many fields as the other properties, the same every run, drawn at once from one
    // seed: a field whose regions filled in a pocket came up about once in ten thousand, and random
    // fields still differ from the pairs a little beyond the bound about once in fifty thousand
    // (by 531 twice-units² where 486 were allowed, and 310 where 289 were).
    [Fact]
    public void DegenerateShapes_GiveWellFormedRegions_OfThePairsArea() =>
        AgreeWithThePairs(Degenerate.List[0, 12], (expected, actual) => IntArea.Doubled(actual) - IntArea.Doubled(expected), seed: "0N0XIzNsQ0O2", cases: 10 * Cases);

    // The library's flat result may list a hole before its outline (a random field of pieces and a
    // needled frame did); the regions put each outline first, then its holes, as the tree does.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FlatResult_WithAHoleListedBeforeItsOutline_IsTakenApartOutlineFirst(bool holeFirst)
    {
        var outline = Clipper.MakePath([0L, 0, 100, 0, 100, 100, 0, 100]);
        var hole = Clipper.MakePath([20L, 20, 20, 80, 80, 80, 80, 20]);
        var apart = Clipper.MakePath([200L, 0, 300, 0, 300, 100, 200, 100]);
        var into = new Paths64();

        bool taken = new OverlapRegions().TakeApart(holeFirst ? [hole, apart, outline] : [outline, apart, hole], into);

        Assert.True(taken);
        Assert.Equal([outline, hole, apart], into);
    }

    // The first field found where the library's mending of its own output dropped a pocket.
    [Fact]
    public void DegenerateShapes_OfTheFieldThatFilledAPocket_GiveThePairsArea() =>
        AgreeWithThePairs(Degenerate.List[0, 12], (expected, actual) => IntArea.Doubled(actual) - IntArea.Doubled(expected), seed: "4qr46YbtC9i1", cases: 1);

    /// <summary>
    /// Runs fields through the builder's regions and the plain construction: random ones, or with a
    /// seed the one field it draws or <paramref name="cases"/> fields drawn from it at once. Every region is
    /// an outer ring followed by its holes, wound as such. The <paramref name="difference"/> of the
    /// two (twice an area) stays within the grid allowance in all but one case in a hundred, and
    /// within a hundredth of the overlap's area in every case: a fault that loses or adds a real
    /// region breaks one or the other at once.
    /// </summary>
    private static void AgreeWithThePairs(Gen<List<Paths64>> fields, Func<Paths64, Paths64, long> difference, string? seed = null, int cases = Cases)
    {
        // One workspace for every case, as the builder keeps one across frames: nothing of an
        // earlier field may leak into a later one.
        var regions = new OverlapRegions();
        int beyondGrid = 0;
        if (seed == null)
        {
            fields.Sample(Field, iter: cases, threads: 1);
        }
        else if (cases == 1)
        {
            fields.Sample(Field, seed: seed, iter: 1, threads: 1);
        }
        else
        {
            fields.Array[cases].Sample(all => Array.ForEach(all, Field), seed: seed, iter: 1, threads: 1);
        }

        Assert.InRange(beyondGrid, 0, cases / 100);

        void Field(List<Paths64> sets)
        {
            var expected = LiteralOverlap.Regions(sets);
            var actual = regions.Build(sets);

            long grid = Perimeter(expected) + Perimeter(actual);
            long d = Math.Abs(difference(expected, actual));
            Assert.InRange(d, 0, grid + (Math.Abs(IntArea.Doubled(expected)) / 100));
            if (d > grid)
            {
                beyondGrid++;
            }

            Assert.All(SolutionRings.Group(actual), g =>
            {
                Assert.True(Clipper.Area(g[0]) >= 0);
                Assert.All(g.Skip(1), hole => Assert.True(Clipper.Area(hole) <= 0));
            });
        }
    }

    /// <summary>
    /// Region by region, not only in total: each cluster of regions (more than a few grid units
    /// across) that overlap across the two constructions covers the same place to within the grid.
    /// The two split a place into the same regions, to within a unit along the outline, in all but
    /// a case or two in a hundred: there two regions of one touch within the grid and the other
    /// joins them, one keeps a thin crumb where outlines cross at a shallow angle that the other
    /// rounded away, or such a crossing slides a little further (never beyond two units). A hole
    /// handed to the wrong region or dropped, a region lost or two separate regions joined breaks
    /// it at once.
    /// </summary>
    [Fact]
    public void Regions_MatchThePairsRegionByRegion()
    {
        var regions = new OverlapRegions();
        int regroupedCases = 0;
        Piece.List[2, 24].Sample(
            sets =>
            {
                bool regrouped = false;
                var expected = Significant(SolutionRings.Group(LiteralOverlap.Regions(sets)));
                var actual = Significant(SolutionRings.Group(regions.Build(sets)));
                var all = expected.Concat(actual).ToList();
                var cluster = Enumerable.Range(0, all.Count).ToArray();
                int Root(int k) => cluster[k] == k ? k : cluster[k] = Root(cluster[k]);
                for (int e = 0; e < expected.Count; e++)
                {
                    for (int a = 0; a < actual.Count; a++)
                    {
                        long shared = IntArea.Doubled(PolygonData.ClipPolygon(expected[e], actual[a], ClipType.Intersection));
                        if (shared > Perimeter(expected[e]) + Perimeter(actual[a]))
                        {
                            cluster[Root(e)] = Root(expected.Count + a);
                        }
                    }
                }

                foreach (var members in Enumerable.Range(0, all.Count).GroupBy(Root))
                {
                    var fromPairs = members.Where(k => k < expected.Count).Select(k => all[k]).ToList();
                    var fromCount = members.Where(k => k >= expected.Count).Select(k => all[k]).ToList();
                    if (fromPairs.Count == 0 || fromCount.Count == 0)
                    {
                        // A crumb where outlines cross at a shallow angle: a sliver at most a
                        // hundredth of a unit across, which the other construction rounded away.
                        var crumb = fromPairs.Concat(fromCount).Single();
                        Assert.True(IntArea.Doubled(crumb) <= 200 * Perimeter(crumb), $"A region of doubled area {IntArea.Doubled(crumb)} along {Perimeter(crumb)} units has no counterpart.");
                        regrouped = true;
                        continue;
                    }

                    var a = Rings(fromPairs.SelectMany(g => g));
                    var b = Rings(fromCount.SelectMany(g => g));
                    long grid = Perimeter(a) + Perimeter(b);
                    long apart = Math.Abs(IntArea.Doubled(Xor(a, b)));
                    Assert.True(apart <= (2 * grid) + (IntArea.Doubled(a) / 100), $"Clusters of {fromPairs.Count} and {fromCount.Count} regions (doubled area {IntArea.Doubled(a)}, {IntArea.Doubled(b)}) differ by {apart}, beyond {grid} along their outlines.");
                    regrouped |= fromPairs.Count != fromCount.Count || apart > grid;
                }

                if (regrouped)
                {
                    regroupedCases++;
                }
            },
            iter: 2 * Cases,
            threads: 1);
        Assert.InRange(regroupedCases, 0, 2 * Cases / 100);
    }

    /// <summary>
    /// Point by point, without the library: in fields of a frame, a bar, needles and pieces, a point
    /// the regions hold is covered by two shapes or more, and a point two or more shapes cover is in
    /// the regions. Points within a few units of any outline are left to the grid. The points are
    /// drawn over each region's box (so a pocket the regions wrongly hold is hit) and over the field.
    /// </summary>
    [Fact]
    public void Regions_HoldExactlyThePointsTwoOrMoreShapesCover()
    {
        var regions = new OverlapRegions();
        Gen.Select(NeedledFrame, Piece.List[0, 3], Gen.Int).Select((field, pieces, seed) => (field.Concat(pieces).ToList(), seed)).Sample(
            (sets, seed) =>
            {
                var result = regions.Build(sets);
                var random = new Random(seed);
                var boxes = SolutionRings.Group(result).Select(Clipper.GetBounds).Append(Clipper.GetBounds(new Paths64(sets.SelectMany(s => s)))).ToList();
                foreach (var box in boxes)
                {
                    for (int k = 0; k < 60; k++)
                    {
                        var p = new Point64(random.NextInt64(box.left, box.right + 1), random.NextInt64(box.top, box.bottom + 1));
                        if (Coverage.Clearance(sets.Append(result), p) < 4)
                        {
                            continue;
                        }

                        int covering = Coverage.Count(sets, p);
                        Assert.True(Coverage.Covers(result, p) == covering >= 2, $"{p} is covered by {covering} shapes; the regions {(covering >= 2 ? "miss" : "hold")} it, in\n{string.Join("\n", sets.Select(Clipper.Paths64ToString))}");
                    }
                }
            },
            iter: 2 * Cases,
            threads: 1);
    }

    /// <summary>
    /// A builder kept from field to field takes most results from the library's flat result when
    /// the rings are apart, and must give exactly what the tree gives, ring for ring and in the same
    /// order (the order decides which pooled piece shows which region): in fields of pieces with
    /// holes, of degenerate shapes, and of frames, bars and needles whose regions touch and nest.
    /// </summary>
    [Fact]
    public void FlatResults_AreTheTreesRings_InTheTreesOrder()
    {
        var regions = new OverlapRegions();
        var tree = new OverlapRegions { treeOnly = true };
        var fields = Gen.OneOf(
            Piece.List[2, 24],
            Degenerate.List[2, 12],
            Gen.Select(NeedledFrame, Piece.List[0, 3]).Select((field, pieces) => field.Concat(pieces).ToList()));
        int holed = 0;
        fields.Sample(
            sets =>
            {
                int before = regions.flatResults;
                var actual = regions.Build(sets);
                var expected = tree.Build(sets);
                Assert.True(
                    expected.Count == actual.Count && expected.Zip(actual).All(p => p.First.SequenceEqual(p.Second)),
                    $"the {(regions.flatResults > before ? "flat" : "tree's")} result differs:\n{Clipper.Paths64ToString(actual)}\nthe tree's:\n{Clipper.Paths64ToString(expected)}");
                if (regions.flatResults > before && actual.Any(r => IntArea.Doubled(r) < 0))
                {
                    holed++;
                }
            },
            iter: 2 * Cases,
            threads: 1);
        Assert.InRange(regions.flatResults, Cases / 2, 2 * Cases);
        Assert.InRange(holed, Cases / 20, 2 * Cases);
    }

    public static TheoryData<string, Paths64[], Point64, Point64, bool> Pockets => new()
    {
        {
            "a corner of one shape a tenth of a unit off another's outline closes a three-cornered pocket that a third covers alone",
            [
                [Shapes.Ring(-10831, -3893, -16976, 63, -8510, -6730)],
                [Shapes.Ring(-11151, -6562, -15573, 778, -6513, 3898), Shapes.Ring(-12637, 1017, -12637, -2983, -16637, -2983)],
                [Shapes.Ring(-14360, -1621, -10295, -3699, -15670, -4726, -2765, -4821)],
            ],
            new(-11865, -3047),
            new(-12000, -2550),
            true
        },
        {
            "a needle crosses a hole that reaches the frame's outline, cutting off a corner under the bar",
            [
                [Shapes.Ring(12874, -9190, 897, 9151, 12873, -9191)],
                [Shapes.Box(-6300, 2615, 5516, 14431)],
                [Shapes.Box(-370, 3321, 6170, 9861), Shapes.Hole(-370, 5501, 2900, 7681)],
            ],
            new(2800, 7500),
            new(4000, 7500),
            false
        },
        {
            "two needles cross a hole, the pocket between them has two corners on the overlap's outline",
            [
                [Shapes.Box(-1265, -4435, 5931, 4085), Shapes.Hole(-1265, -1595, 2333, 1245)],
                [Shapes.Box(-2279, -4435, 2371, 3611)],
                [Shapes.Ring(-8429, 469, 18564, 1069, -8428, 470)],
                [Shapes.Ring(-16303, -5323, 17004, 6209, -16304, -5323)],
            ],
            new(1716, 842),
            new(0, -3000),
            false
        },
    };

    /// <summary>
    /// Pockets a single shape covers, closed off by outlines that pass within a unit of a corner:
    /// needles narrower than a unit across the hole of a frame under a bar, or a corner beside
    /// another's outline. The pocket stays out; the regions agree with the pairs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pockets))]
    public void PocketsOneShapeCovers_StayOutOfTheRegions(string fixture, Paths64[] sets, Point64 pocket, Point64 overlap, bool lostByTheCount)
    {
        var regions = new OverlapRegions();
        var actual = regions.Build(sets);

        // Where the library loses the pocket, the count's area misses the exact one by far more than
        // the grid allows, and the count is made again on a finer grid; the needles' pockets the
        // count keeps out.
        Assert.Equal(lostByTheCount ? 1 : 0, regions.finerResults);
        Assert.Equal(0, regions.pairResults);
        var expected = LiteralOverlap.Regions(sets);
        Assert.True(Math.Abs(IntArea.Doubled(Xor(expected, actual))) <= Perimeter(expected) + Perimeter(actual), fixture);
        Assert.Equal(1, Coverage.Count(sets, pocket));
        Assert.False(Coverage.Covers(actual, pocket), $"{fixture}: the pocket is covered by one shape only");
        Assert.True(Coverage.Covers(actual, overlap), $"{fixture}: two shapes cover {overlap}");
    }

    /// <summary>
    /// Three pieces of the kind the game makes, in which the count loses a pocket of a million
    /// doubled units that the pairs keep: the count on the finer grid keeps it, and so do the pairs
    /// where they are the resort, each on the finer grid (on whole units they lose it too, in the
    /// field these three came from).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APocketThreePiecesLose_IsKeptByTheFinerGrid(bool countsOnce)
    {
        Paths64[] sets =
        [
            [Shapes.Ring(3811, 14638, 5378, 16813, 6885, 21089, 2712, 20374, 165, 21185, -1466, 19551, -4945, 22164, -4151, 17617, -9465, 16395, -7409, 14638, -3884, 13443, -7921, 8495, -1950, 9741, -2265, 5193, 388, 9032, 3922, 6805, 3911, 10955, 5837, 12295)],
            [Shapes.Ring(-3321, 12413, -6586, 14510, -7754, 18722, -13981, 21082, -15676, 16594, -17648, 14703, -18183, 9169, -14694, 6822, -10615, 7063, -6811, 9075, -2109, 7439), Shapes.Hole(-10849, 11413, -8849, 13413)],
            [Shapes.Ring(41, 7267, -1822, 10027, -3800, 11970, -7580, 11966, -8621, 11935, -10437, 12244, -14158, 15231, -12611, 9583, -14432, 8554, -18275, 7267, -13886, 4831, -12047, 5051, -10792, 3930, -10419, 1516, -7885, -1356, -5427, 376, -3848, 3935, -4419, 6628), Shapes.Hole(-10405, 6267, -8405, 8267)],
        ];
        var regions = new OverlapRegions { countsOnce = countsOnce };

        var actual = regions.Build(sets);

        Assert.Equal((countsOnce ? 0 : 1, countsOnce ? 1 : 0), (regions.finerResults, regions.pairResults));
        var field = new Paths64(sets.SelectMany(s => s));
        var box = Clipper.GetBounds(field);
        field.Add(Shapes.Hole(box.left - 1, box.top - 1, box.right + 1, box.bottom + 1));
        var cover = new CoverArea();
        double exact = cover.Doubled(field);
        Assert.InRange(IntArea.Doubled(actual) - exact, -Perimeter(actual) - cover.outline, Perimeter(actual) + cover.outline);
        var expected = LiteralOverlap.Regions(sets);
        Assert.True(Math.Abs(IntArea.Doubled(Xor(expected, actual))) <= Perimeter(expected) + Perimeter(actual));
    }

    /// <summary>
    /// The exact area of a field's positive fill (each shape reduced to its own region, and a frame
    /// wound as a hole round them all: the places covered twice or more; without the frame, the
    /// places covered at all) against the same union on a grid 2^12 times finer, where rounding a
    /// crossing moves it by at most 0.71/4096 of a unit, and against the library's union itself,
    /// within what the overlap regions allow it (a unit for a unit of either outline; the exact
    /// one, vertical edges left out, is at least the library's, less the grid). The library exceeds that
    /// only where it lost a pocket (about three fields in ten thousand of degenerate shapes or
    /// needles, fewer of pieces), and that is what sends a field to the finer grid.
    /// </summary>
    [Fact]
    public void CoverArea_IsThePositiveFill_OnAFinerGrid_AndTheLibrarysToWithinTheGrid()
    {
        var area = new CoverArea();
        var fields = Gen.OneOf(
            Piece.List[0, 24],
            Degenerate.List[0, 12],
            Gen.Select(NeedledFrame, Piece.List[0, 3]).Select((field, pieces) => field.Concat(pieces).ToList()));
        int lost = 0;
        fields.Sample(
            sets =>
            {
                var field = new Paths64(sets.SelectMany(s => Clipper.Union(s, FillRule.NonZero)));
                var box = Clipper.GetBounds(field);
                foreach (bool framed in new[] { false, true })
                {
                    if (framed)
                    {
                        field.Add(Shapes.Hole(box.left - 1, box.top - 1, box.right + 1, box.bottom + 1));
                    }

                    var union = Clipper.Union(field, FillRule.Positive);
                    double exact = area.Doubled(field);
                    // The finer grid's own rounding goes along the exact outline too: slivers the
                    // library rounds away on whole units leave the union no outline to allow for.
                    double fine = 1 + ((Perimeter(union) + area.outline) / 2000.0);
                    Assert.InRange(exact - Shapes.RegionDoubled(field), -fine, fine);
                    if (Math.Abs(exact - IntArea.Doubled(union)) > Perimeter(union) + area.outline)
                    {
                        // The library lost a pocket: its union, and so its outline, is not the field's.
                        lost++;
                    }
                    else
                    {
                        // The exact outline may be longer (slivers the library rounds away), never much shorter.
                        Assert.True(area.outline >= (0.99 * (Perimeter(union) - Vertical(union))) - 2, $"outline {area.outline} along {Perimeter(union)}");
                    }
                }
            },
            iter: 2 * Cases,
            threads: 1);
        Assert.InRange(lost, 0, Cases / 100);
    }

    /// <summary>
    /// Two triangles that overlap in a sliver under a unit wide, which the grid rounds away whole:
    /// the count comes out empty, as the pairs do, and is right to within the grid, so the field
    /// stays with the count (the result's own outline, none, allows nothing).
    /// </summary>
    [Theory]
    [InlineData(new long[] { 11, 1, 5, 1, 0, 0 }, new long[] { 10, 9, 5, 0, 9, 3 })]
    [InlineData(new long[] { 11, 1, 6, 9, 1, 0 }, new long[] { 1, 11, 4, 5, 6, 8 })]
    public void ASliverTheGridRoundsAway_LeavesTheFieldToTheCount(long[] first, long[] second)
    {
        var regions = new OverlapRegions();

        var result = regions.Build([[Shapes.Ring(first)], [Shapes.Ring(second)]]);

        Assert.Empty(result);
        Assert.Equal(0, regions.pairResults);
        Assert.InRange(new CoverArea().Doubled([Shapes.Ring(first), Shapes.Ring(second), Shapes.Hole(-1, -1, 13, 13)]), 0.5, 3);
    }

    [Fact]
    public void SeparateClusters_ComeOutAsTheirOwnRegions_WithHolesAfterTheirOuter()
    {
        // Two clusters far apart; in one a square over a frame's hole overlaps it in a ring.
        var frame = new Paths64 { Shapes.Box(0, 0, 40, 40), Shapes.Hole(10, 10, 30, 30) };
        var square = new Paths64 { Shapes.Box(5, 5, 35, 35) };
        var far = new Paths64 { Shapes.Box(1000, 0, 1010, 10) };
        var farToo = new Paths64 { Shapes.Box(1005, 5, 1015, 15) };
        var alone = new Paths64 { Shapes.Box(-500, -500, -400, -400) };

        var groups = SolutionRings.Group(new OverlapRegions().Build([frame, far, alone, square, farToo]));

        var byArea = groups.OrderByDescending(IntArea.Doubled).ToArray();
        Assert.Equal([2, 1], byArea.Select(g => g.Count));
        Assert.Equal(2 * ((30 * 30) - (20 * 20)), IntArea.Doubled(byArea[0]));
        Assert.Equal(2 * 25, IntArea.Doubled(byArea[1]));
    }

    /// <summary>Rings (x, y pairs) that may skip their own union only when they wind once round a simple inside.</summary>
    [Theory]
    [InlineData(true, new long[] { 0, 0, 10, 0, 10, 10, 0, 10 })]
    [InlineData(true, new long[] { 0, 0, 10, 0, 10, 5, 10, 10, 0, 10 })] // a corner on a straight edge
    [InlineData(false, new long[] { 0, 0, 0, 10, 10, 10, 10, 0 })] // wound backwards
    [InlineData(false, new long[] { 0, 0, 10, 10, 10, 0, 0, 10 })] // a bow tie
    [InlineData(false, new long[] { 0, 0, 10, 0, 10, 0, 10, 10, 0, 10 })] // a repeated corner
    [InlineData(false, new long[] { 0, 0, 10, 0, 15, 0, 10, 0, 10, 10, 0, 10 })] // a spike out and back
    [InlineData(true, new long[] { 0, 0, 10, 0, 10, 10 })]
    [InlineData(false, new long[] { 0, 0, 20, 0, 20, 20, 12, 20, 10, 0, 8, 20, 0, 20 })] // a notch whose tip touches an edge
    public void SimpleRings_AreTheirOwnRegion_AndNothingElse(bool own, long[] coordinates)
    {
        var ring = new Path64();
        for (int k = 0; k < coordinates.Length; k += 2)
        {
            ring.Add(new Point64(coordinates[k], coordinates[k + 1]));
        }

        Assert.Equal(own, OverlapRegions.IsOwnRegion([ring]));
    }

    public static TheoryData<string, Paths64, bool> HoledSets => new()
    {
        { "a hole inside", [Shapes.Box(0, 0, 10, 10), Shapes.Hole(2, 2, 4, 4)], true },
        { "two holes side by side", [Shapes.Box(0, 0, 10, 10), Shapes.Hole(2, 2, 4, 4), Shapes.Hole(6, 6, 8, 8)], true },
        { "a hole wound like the outline, which covers twice", [Shapes.Box(0, 0, 10, 10), Shapes.Box(2, 2, 4, 4)], false },
        { "a hole outside", [Shapes.Box(0, 0, 10, 10), Shapes.Hole(20, 2, 24, 4)], false },
        { "a hole across the outline", [Shapes.Box(0, 0, 10, 10), Shapes.Hole(8, 2, 12, 4)], false },
        { "a hole touching the outline", [Shapes.Box(0, 0, 10, 10), Shapes.Hole(0, 2, 4, 4)], false },
        { "a hole inside another", [Shapes.Box(0, 0, 10, 10), Shapes.Hole(1, 1, 9, 9), Shapes.Hole(3, 3, 5, 5)], false },
    };

    /// <summary>Sets with holes may skip their own union only where holes lie clear inside the outline and of each other.</summary>
    [Theory]
    [MemberData(nameof(HoledSets))]
    public void HoledSets_AreTheirOwnRegion_OnlyWithTheirHolesClearInside(string fixture, Paths64 set, bool own)
    {
        Assert.True(own == OverlapRegions.IsOwnRegion(set), fixture);

        // Whatever the answer, the set overlaps a copy of itself in exactly what it covers.
        var region = new OverlapRegions().Build([set, set]);
        Assert.Equal(IntArea.Doubled(Clipper.Union(set, FillRule.NonZero)), IntArea.Doubled(region));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void StackedCopies_OverlapOnceInTheirOwnShape(int copies)
    {
        var sets = Enumerable.Range(0, copies).Select(_ => new Paths64 { Shapes.Box(0, 0, 100, 50) }).ToList();

        var groups = SolutionRings.Group(new OverlapRegions().Build(sets));

        var region = Assert.Single(groups);
        Assert.Equal(2 * 100 * 50, IntArea.Doubled(region));
    }

    /// <summary>
    /// The regions more than a few grid units across on average (area over outline): the rest are
    /// slivers and crumbs of the rounding, which either construction may leave or drop.
    /// </summary>
    private static List<Paths64> Significant(List<Paths64> groups) =>
        groups.Where(g => IntArea.Doubled(g) > 4 * Perimeter(g)).ToList();

    private static Paths64 Rings(IEnumerable<Path64> rings) => [.. rings];

    /// <summary>The length of the rings' edges that are vertical to within the grid (a crossing rounded to the next unit tilts a vertical edge).</summary>
    private static long Vertical(Paths64 rings) =>
        rings.Sum(ring => ring.Select((a, i) => (a, b: ring[(i + 1) % ring.Count])).Where(e => Math.Abs(e.a.X - e.b.X) <= 2).Sum(e => Math.Abs(e.b.Y - e.a.Y)));

    /// <summary>The length of every ring, in grid units, rounded up.</summary>
    internal static long Perimeter(Paths64 rings)
    {
        double length = 0;
        foreach (var ring in rings)
        {
            for (int i = 0; i < ring.Count; i++)
            {
                var a = ring[i];
                var b = ring[(i + 1) % ring.Count];
                length += Math.Sqrt(((double)(b.X - a.X) * (b.X - a.X)) + ((double)(b.Y - a.Y) * (b.Y - a.Y)));
            }
        }

        return (long)Math.Ceiling(length);
    }

    /// <summary>
    /// The slivers where exactly one of two results lies. A sliver along a whole outline comes out as
    /// an outer with a hole, so only the signed total is its area; it can dip just below zero where
    /// the library orients a sliver of zero width backwards.
    /// </summary>
    private static Paths64 Xor(Paths64 a, Paths64 b) => PolygonData.ClipPolygon(a, b, ClipType.Xor);
}
