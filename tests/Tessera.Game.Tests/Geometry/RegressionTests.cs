using Clipper2Lib;

namespace Tessera.Game.Tests.Geometry;

/// <summary>
/// Shapes the random geometry tests once found wrong, kept as plain fixtures in the library's own
/// ring notation.
/// </summary>
public class RegressionTests
{
    /// <summary>
    /// A cut and an overlap of the same piece must share out its area. In each scene a gap between
    /// the other pieces is walled in where a corner of one lies within a unit of another's edge; the
    /// gap is bare ground of the piece, so it stays with the cut and is no part of the overlap.
    /// </summary>
    public static TheoryData<string, string, string, long, long> WalledInGaps => new()
    {
        {
            "corner 0.12 units from a neighbour's edge",
            "447,516 5717,5496 2256,8720 -891,5543 -2884,2655 -7530,10550 -4907,2188 -11857,3869 -12635,-151 -5106,-1102 -9425,-7342 -3844,-2265 -3390,-9971 -88,-9669 -130,-2600 1598,-2787 7151,-2046",
            """
            19980,623 19279,3185 12087,1777 16202,9492 12052,9787 9795,2465 5536,10175 8229,1923 2936,3822 136,1645 2933,-1179 1205,-4759 4084,-8062 6356,-9312 10169,-4912 12830,-11176 13099,-3895 17891,-6142 15254,-1803
            21732,3090 13269,2056 9039,9480 2929,4734 6292,-1926 9524,-6478 13117,-2415 22246,-5107
            18412,117 15461,5415 14296,8523 9194,6693 4161,8278 1010,4766 -1296,2393 2210,-1762 1160,-7754 6639,-4675 9202,-6503 15077,-7455 16223,-2904
            0,-15 -4491,8330 -10796,7213 -14485,4469 -17151,-15 -16793,-6809 -10000,-9028 -3498,-6516
            2265,-13921 8112,-8196 2448,-5137 -399,-4296 -5136,-7595 -4801,-11250 -11021,-13396 -9200,-18205 -1446,-16059 -2003,-24086 2779,-23894 8166,-20060 9941,-17610
            832,-12059 4820,-13761 7568,-11535 9572,-7892 10957,-3618 2054,-3756 2924,-621 1120,868 -1368,841 -5304,1991 -6545,-1718 -9964,-4161 -3579,-6245 -6413,-12206 -2763,-14610
            """,
            -587, 1366
        },
    };

    [Theory]
    [MemberData(nameof(WalledInGaps))]
    public void CutAndOverlap_ShareOutThePiece_WhereAGapIsWalledIn(string fixture, string subjectRings, string clipRings, long gapX, long gapY)
    {
        var subject = Shapes.Rings(subjectRings);
        var clip = Shapes.Rings(clipRings);
        var gap = new Point64(gapX, gapY);

        var kept = PolygonData.ClipPolygon(subject, clip, ClipType.Difference);
        var covered = PolygonData.ClipPolygon(subject, clip, ClipType.Intersection);
        var others = PolygonData.ClipPolygon(clip, clip, ClipType.Union);

        Assert.True(Winding(kept, gap) == 1, $"{fixture}: the cut lost the gap");
        Assert.True(Winding(covered, gap) == 0, $"{fixture}: the overlap covers the gap");
        Assert.True(Winding(others, gap) == 0, $"{fixture}: the union of the others covers the gap");
        long error = Shapes.Doubled(kept) + Shapes.Doubled(covered) - Shapes.Doubled(subject);
        long drift = Shapes.RoundingBound(kept, subject, clip) + Shapes.RoundingBound(covered, subject, clip);
        Assert.True(Math.Abs(error) <= drift, $"{fixture}: error {error} drift {drift}");
    }

    /// <summary>
    /// Slivers a cut leaves, a unit across, are still shapes: they fill exactly their area, and every
    /// vertex of the fill is a corner of the sliver.
    /// </summary>
    [Theory]
    [InlineData("triangle of area one", "7659,6427 7658,6427 7658,6425")]
    [InlineData("strip one unit high", "0,0 1000,0 0,1")]
    [InlineData("frame one unit wide round its hole", "0,0 10,0 10,10 0,10\n1,1 1,9 9,9 9,1")]
    public void Sliver_FillsExactlyItsArea(string fixture, string listing)
    {
        var rings = Shapes.Rings(listing);
        var fill = new PolygonFill();

        Assert.True(fill.Build(rings, 1f, 0f), fixture);

        Assert.Equal(Math.Abs(IntArea.Doubled(rings[0])) - Math.Abs(rings.Skip(1).Sum(IntArea.Doubled)), fill.doubledArea);
        var corners = rings.SelectMany(r => r).Select(p => PolygonData.FromIntPoint(p)).ToHashSet();
        Assert.All(fill.vertices.ToArray(), v => Assert.Contains(v, corners));
    }

    // The sum of the windings of the rings around a point off their edges.
    private static int Winding(Paths64 rings, Point64 point) =>
        rings.Sum(r => Clipper.PointInPolygon(point, r) == PointInPolygonResult.IsInside ? Math.Sign(IntArea.Doubled(r)) : 0);
}
