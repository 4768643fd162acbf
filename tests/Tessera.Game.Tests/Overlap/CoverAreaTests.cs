using Clipper2Lib;
using Tessera.Game.Tests.Geometry;

namespace Tessera.Game.Tests.Overlap;

/// <summary>
/// The exact area of the places rings wind round positively, on fields small enough to work out by
/// hand: where edges meet, touch or run along one another, where a vertical edge stands inside the
/// field, and where a ring crosses itself or goes round twice; and the region's outline, what the
/// overlap regions allow the grid. Fields of random pieces are in <see cref="OverlapRegionsProperties"/>.
/// </summary>
public class CoverAreaTests
{
    // A frame wound as a hole round every fixture: with it, the places covered twice or more.
    private static readonly Path64 Frame = Shapes.Hole(-100, -100, 100, 100);

    public static TheoryData<string, Paths64, double, double?> Fields => new()
    {
        { "two overlapping squares", [Shapes.Box(0, 0, 10, 10), Shapes.Box(5, 5, 15, 15)], 2 * 175, 30 },
        { "two overlapping squares, covered twice", [Shapes.Box(0, 0, 10, 10), Shapes.Box(5, 5, 15, 15), Frame], 2 * 25, 10 },
        { "a square inside a square, covered twice", [Shapes.Box(0, 0, 10, 10), Shapes.Box(2, 2, 4, 4), Frame], 2 * 4, 4 },
        { "a square in a square's hole", [Shapes.Box(0, 0, 10, 10), Shapes.Hole(2, 2, 8, 8), Shapes.Box(3, 3, 5, 5)], 2 * (100 - 36 + 4), 36 },
        { "a diamond over a square, crossing off the corners", [Shapes.Ring(5, -2, 12, 5, 5, 12, -2, 5), Shapes.Box(0, 0, 10, 10), Frame], 2 * (100 - 18), 8 + (12 * Math.Sqrt(2)) },
        { "a vertical edge inside the outline", [Shapes.Ring(0, 0, 20, 0, 20, 10, 10, 10, 10, 20, 0, 20)], 2 * 300, 40 },
        { "a vertical edge through another shape", [Shapes.Ring(0, 0, 20, 0, 20, 10, 10, 10, 10, 20, 0, 20), Shapes.Box(5, 5, 15, 15), Frame], 2 * 75, 20 },
        { "two squares sharing an edge", [Shapes.Box(0, 0, 10, 10), Shapes.Box(10, 0, 20, 10)], 2 * 200, 40 },
        { "two squares sharing an edge, covered twice nowhere", [Shapes.Box(0, 0, 10, 10), Shapes.Box(10, 0, 20, 10), Frame], 0, 0 },
        { "a square with a slanted edge shared by a triangle", [Shapes.Ring(0, 0, 10, 0, 10, 10), Shapes.Ring(0, 0, 10, 10, 0, 10)], 2 * 100, null },
        { "a ring touching itself at a corner", [Shapes.Ring(0, 0, 10, 0, 10, 10, 20, 10, 20, 20, 10, 20, 10, 10, 0, 10)], 2 * 200, 40 },
        { "a bow tie, one loop wound each way", [Shapes.Ring(0, 0, 10, 10, 10, 0, 0, 10)], 2 * 25, 2 * Math.Sqrt(50) },
        { "two bow ties crossing at one point", [Shapes.Ring(0, 0, 10, 10, 10, 0, 0, 10), Shapes.Ring(0, 3, 10, 7, 10, 3, 0, 7)], 2 * 25, 2 * Math.Sqrt(50) },
        { "two bow ties crossing at one point, covered twice", [Shapes.Ring(0, 0, 10, 10, 10, 0, 0, 10), Shapes.Ring(0, 3, 10, 7, 10, 3, 0, 7), Frame], 2 * 10, 2 * Math.Sqrt(29) },
        { "a ring wound twice, covered twice", [Shapes.Ring(0, 0, 10, 0, 10, 10, 0, 10, 0, 0, 10, 0, 10, 10, 0, 10), Frame], 2 * 100, 20 },
        { "a ring wound twice backwards", [Shapes.Ring(0, 10, 10, 10, 10, 0, 0, 0, 0, 10, 10, 10, 10, 0, 0, 0)], 0, 0 },
        { "a spike out and back, a repeated corner", [Shapes.Ring(0, 0, 10, 0, 15, 0, 10, 0, 10, 10, 10, 10, 0, 10)], 2 * 100, null },
        { "nothing", [], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void Area_OfTheFieldsPositiveFill_IsExact(string fixture, Paths64 rings, double doubled, double? outline)
    {
        var area = new CoverArea();

        Assert.True(Math.Abs(area.Doubled(rings) - doubled) < 1e-9, $"{fixture}: {area.Doubled(rings)}, not {doubled}");

        // Its outline without the vertical edges (edges wound both ways along one line may count or not).
        Assert.True(outline == null || Math.Abs(area.outline - outline.Value) < 1e-9, $"{fixture}: outline {area.outline}, not {outline}");

        // Turned a quarter round and mirrored, the same field covers as much.
        var turned = new Paths64(rings.Select(r => new Path64(r.Select(p => new Point64(-p.Y, p.X)))));
        var mirrored = new Paths64(rings.Select(r => new Path64(r.Select(p => new Point64(p.Y, p.X)).Reverse())));
        Assert.True(Math.Abs(area.Doubled(turned) - doubled) < 1e-9, $"{fixture}, turned: {area.Doubled(turned)}");
        Assert.True(Math.Abs(area.Doubled(mirrored) - doubled) < 1e-9, $"{fixture}, mirrored: {area.Doubled(mirrored)}");
    }

    /// <summary>The work runs every frame: once its storage has grown to a field, a field of that size or smaller allocates nothing.</summary>
    [Fact]
    public void Area_KeepsItsStorage_AndAllocatesNothingOnceGrown()
    {
        var random = new Random(3);
        var field = new Paths64();
        for (int k = 0; k < 30; k++)
        {
            var ring = new Path64();
            long cx = random.Next(-5000, 5000), cy = random.Next(-5000, 5000);
            for (int c = 0; c < 12; c++)
            {
                double a = c * Math.PI / 6;
                ring.Add(new Point64(cx + (long)(3000 * Math.Cos(a)), cy + (long)(3000 * Math.Sin(a))));
            }

            field.Add(ring);
        }

        field.Add(Shapes.Hole(-9000, -9000, 9000, 9000));
        Paths64 fewer = [.. field.Take(10)];
        var area = new CoverArea();
        double first = area.Doubled(field);

        long before = GC.GetAllocatedBytesForCurrentThread();
        double again = area.Doubled(field);
        double less = area.Doubled(fewer);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(first, again);
        Assert.InRange(less, 1, first);
        Assert.Equal(0, allocated);
    }
}
