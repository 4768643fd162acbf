using Clipper2Lib;
using CsCheck;
using Tessera.Game.Tests.Geometry;
using Tessera.Game.Tests.Overlap;

namespace Tessera.Game.Tests.Pieces;

/// <summary>
/// A shape made into a piece keeps its fill and its area. Piece creation takes the shape's integer
/// world rings through floats into the piece's local points, and the fill takes those back to
/// integers, truncating: a corner within a unit of another ring's edge can end up across it.
/// </summary>
public class CreationAreaTests
{
    /// <summary>Shapes (world integer rings) whose rings the round trip of creation made cross, and the area the piece must have.</summary>
    public static TheoryData<string, string, float, float> CrossedByTheRoundTrip => new()
    {
        {
            "a hole corner 0.3 units inside the outline",
            "4893,1623 1324,4449 14467,6084 2899,11739 -6718,-2045\n-1412,185 -1004,622 3497,2728",
            0f,
            0.932f
        },
        {
            "a piece turned so that a hole corner lands a ten-thousandth of a unit across the outline",
            "-121,-12656 -5800,-10961 -7506,-9019 -12358,-5470 -13111,-12076 -14314,-12968 -16471,-17348 -10298,-17822 -8343,-23362 -4865,-23418 -1690,-19195\n-4346,-11397 -1340,-17735 -3756,-21938 -8913,-14554",
            354.88916f,
            1.102f
        },
    };

    [Theory]
    [MemberData(nameof(CrossedByTheRoundTrip))]
    public void Piece_OfAShapeTheRoundTripCrossed_HasItsFillAndItsArea(string fixture, string listing, float turn, float area)
    {
        var f = new PieceFixture();
        f.square.transform.rotation = turn;
        var piece = PolygonData.CreatePolygon(PolygonData.FromIntPointsPathes(Shapes.Rings(listing)), f.square, f.pool)!;

        f.host.Step(0.01f);

        Assert.True(Math.Abs(piece.area - area) < 0.001f, $"{fixture}: area {piece.area}, not {area}");
        var fill = new PolygonFill();
        Assert.True(fill.Build(piece.data, 1f, 0f), fixture);
        Assert.Equal(fill.area, TrianglesArea(fill), 4);
    }

    /// <summary>
    /// Random outlines round a centre anywhere in the field, each with a hole from the centre to
    /// corners on the outline's edges moved inwards by at most three units, made into pieces turned any way:
    /// each piece has a fill whose triangles cover its area, and that area is the shape's own
    /// (worked out exactly on the integer rings) to within the round trip's unit along the outlines.
    /// </summary>
    [Fact]
    public void Pieces_WithHolesCloseToTheirOutline_KeepTheirAreaThroughCreation()
    {
        var f = new PieceFixture();
        var fill = new PolygonFill();
        var shapes =
            Gen.Select(
                Gen.Int[-15000, 15000],
                Gen.Int[-15000, 15000],
                Gen.Select(Gen.Double[0, 0.8], Gen.Int[3000, 10000]).Array[5, 16],
                Gen.Int[0, 15],
                Gen.Select(Gen.Double[0.1, 0.9], Gen.Double[0, 3]).Array[2, 3],
                Gen.Float[0f, 360f])
            .Select((cx, cy, corners, first, near, turn) =>
            {
                var outline = new Path64(corners.Length);
                for (int k = 0; k < corners.Length; k++)
                {
                    var (jitter, r) = corners[k];
                    double a = (k + jitter) * 2 * Math.PI / corners.Length;
                    outline.Add(new Point64(cx + (long)(r * Math.Cos(a)), cy + (long)(r * Math.Sin(a))));
                }

                // The centre, and corners on edges of the outline one after the other, pulled in
                // along the edge's inward normal.
                var hole = new Path64 { new(cx, cy) };
                for (int k = 0; k < near.Length; k++)
                {
                    var (t, inward) = near[k];
                    int edge = first + k;
                    var a = outline[edge % outline.Count];
                    var b = outline[(edge + 1) % outline.Count];
                    double dx = b.X - a.X, dy = b.Y - a.Y, length = Math.Sqrt((dx * dx) + (dy * dy));
                    hole.Add(new Point64((long)Math.Round(a.X + (t * dx) - (inward * dy / length)), (long)Math.Round(a.Y + (t * dy) + (inward * dx / length))));
                }

                return (rings: new Paths64 { outline, IntArea.Doubled(hole) > 0 ? Clipper.ReversePath(hole) : hole }, turn);
            })
            .Where(shape => Segments.Apart(shape.rings) && shape.rings[1].All(p => Clipper.PointInPolygon(p, shape.rings[0]) == PointInPolygonResult.IsInside));

        shapes.Sample(
            (rings, turn) =>
            {
                f.square.transform.rotation = turn;
                var piece = PolygonData.CreatePolygon(PolygonData.FromIntPointsPathes(rings), f.square, f.pool)!;
                f.host.Step(0.01f);

                double expected = IntArea.Doubled(rings) / (2.0 * PolygonData.multiper * PolygonData.multiper);
                double allowance = 2.0 * OverlapRegionsProperties.Perimeter(rings) / (PolygonData.multiper * PolygonData.multiper);
                Assert.True(Math.Abs(piece.area - expected) <= allowance, $"area {piece.area}, not {expected}, of {Clipper.Paths64ToString(rings)} turned {turn}");
                Assert.True(fill.Build(piece.data, 1f, 0f));
                Assert.True(Math.Abs(TrianglesArea(fill) - fill.area) <= 1e-4 * fill.area, $"triangles of {Clipper.Paths64ToString(rings)} cover {TrianglesArea(fill)} of {fill.area}");
                piece.Destroy(0f);
            },
            iter: 1000,
            threads: 1);
    }

    /// <summary>The total area of the fill's triangles, from their vertices (one texel per local unit).</summary>
    private static double TrianglesArea(PolygonFill fill)
    {
        var v = fill.vertices;
        double sum = 0;
        for (int t = 0; t < fill.triangleCount; t++)
        {
            var (a, b, c) = (v[3 * t], v[(3 * t) + 1], v[(3 * t) + 2]);
            sum += Math.Abs((((double)b.X - a.X) * ((double)c.Y - a.Y)) - (((double)b.Y - a.Y) * ((double)c.X - a.X))) / 2;
        }

        return sum;
    }
}
