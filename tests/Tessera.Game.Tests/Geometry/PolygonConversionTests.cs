/*
 * Checks how piece shapes in world units become the integer rings used for clipping, and how they
 * come back. A polygon's points are turned and moved by its transform's world pose, scaled by
 * 10000 and cut toward zero; without a live transform they count as world points already. The way
 * back divides by the same scale and, given a transform, undoes its pose. Other tests cover ring
 * lists that are merged, cloned or reused, where object identity matters as much as value, and the
 * breadth measure computed from area and outline.
 */
using System.Numerics;
using Clipper2Lib;
using Tessera.Engine.Core;

namespace Tessera.Game.Tests.Geometry;

/// <summary>
/// Expected integers are written out at 10000 units per world unit, not computed from the
/// production scale, so a change of scale fails here.
/// </summary>
public class PolygonConversionTests
{
    /// <summary>
    /// Truncation differs from flooring only below zero: -0.00009 scales to -0.9 and must give 0,
    /// where flooring would give -1.
    /// </summary>
    [Theory]
    [InlineData(1.23456f, 12345)]
    [InlineData(-1.23456f, -12345)]
    [InlineData(-0.00009f, 0)]
    [InlineData(-1.5f, -15000)]
    [InlineData(0.99999f, 9999)]
    [InlineData(-0.99999f, -9999)]
    [InlineData(3f, 30000)]
    public void ToIntPoint_TruncatesTowardZero(float coordinate, long expected)
    {
        // The second axis gets the negated input, so every row tests both signs and shows that the
        // two axes truncate alike.
        var point = PolygonData.ToIntPoint(new Vector2(coordinate, -coordinate));

        Assert.Equal(expected, point.X);
        Assert.Equal(-expected, point.Y);
    }

    // The world point may fall one unit short on an axis: the single-precision rotation can leave the
    // product just inside a whole number before the truncation.
    [Theory]
    [InlineData(1f, 2f, 0f, 1f, 0.5f, -0.25f, 15000, 17500, false)]
    [InlineData(1f, 2f, 90f, 1f, 1f, 0f, 10000, 30000, true)]
    [InlineData(1f, 2f, 0f, 2f, 0.5f, -0.25f, 15000, 17500, false)]
    [InlineData(1f, 2f, 90f, 2f, 1f, 0f, 10000, 30000, true)]
    [InlineData(-3f, 0.5f, 180f, 1f, 1f, 1f, -40000, -5000, true)]
    public void ToIntPoints_PlacesByPositionAndRotation_IgnoringScale(
        float px, float py, float rotation, float scale, float x, float y, long expectedX, long expectedY, bool mayFallShort)
    {
        // In the second row the local point (1, 0) turned by 90° becomes (0, 1), and adding (1, 2)
        // gives (1, 3), hence 10000 and 30000. The rows with scale 2 expect the same numbers as
        // those with scale 1, and the depth of 7 must leave no trace.
        var node = new Node("piece");
        node.transform.localPosition = new Vector3(px, py, 7f);
        node.transform.localRotation = rotation;
        node.transform.localScale = new Vector3(scale, scale, scale);
        var data = Shapes.Data([new Vector2(x, y), new Vector2(x, y), new Vector2(x, y)]);
        data.transform = node.transform;

        var point = data.ToIntPoints()[0][0];

        AssertTruncated(expectedX, point.X, mayFallShort);
        AssertTruncated(expectedY, point.Y, mayFallShort);
    }

    // Falling short means one unit toward zero, as truncation does, never one unit away from it.
    private static void AssertTruncated(long expected, long actual, bool mayFallShort)
    {
        // Taking the sign of the expected value moves the other bound toward zero: -40000 allows
        // -40000 to -39999. When no shortfall is allowed the step is 0 and both bounds meet, so
        // the match must be exact.
        long shortBy = mayFallShort ? Math.Sign(expected) : 0;
        Assert.InRange(actual, Math.Min(expected, expected - shortBy), Math.Max(expected, expected - shortBy));
    }

    [Fact]
    public void ToIntPoints_UsesTheWorldPoseThroughParents()
    {
        var parent = new Node("parent");
        parent.transform.localPosition = new Vector3(10f, 0f, 0f);
        parent.transform.localRotation = 90f;
        var child = new Node("child", parent.transform);
        child.transform.localPosition = new Vector3(2f, 0f, 0f);
        var data = Shapes.Data([new Vector2(1f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0f)]);
        data.transform = child.transform;

        var ring = data.ToIntPoints()[0];

        // The child sits at (10, 2) turned by 90°: local x points up, local y points left.
        Assert.InRange(ring[0].X, 99_999, 100_000);
        // Each range reaches one unit below the exact value, because rotation in single precision
        // can land just under it before truncation.
        Assert.InRange(ring[0].Y, 29_999, 30_000);
        Assert.InRange(ring[1].X, 89_999, 90_000);
        Assert.InRange(ring[1].Y, 19_999, 20_000);
    }

    [Fact]
    public void ToIntPoints_WithoutTransformOrWithADestroyedOne_TakesThePointsAsWorldPoints()
    {
        var data = Shapes.Data(Shapes.BoxPath(0.5f, -0.25f, 1f, 1f));
        var expected = new Paths64 { Shapes.Box(5000, -2500, 10000, 10000) };

        Assert.Equal(expected, data.ToIntPoints());

        // The polygon still refers to the destroyed node's transform. If its position of (4, 4)
        // were still applied, every coordinate would shift by 40000.
        var node = new Node("gone");
        node.transform.localPosition = new Vector3(4f, 4f, 0f);
        data.transform = node.transform;
        node.Destroy();

        Assert.Equal(expected, data.ToIntPoints());
    }

    /// <summary>
    /// Truncation loses less than one unit, 0.0001, on each axis, and turning back can mix the two
    /// losses into about 0.00014, so rotated rows allow 0.0002. The unrotated row uses values that
    /// survive exactly and allows nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 0f, 0.5f, -0.25f, 0f)]
    [InlineData(1f, 2f, 90f, 1f, 0f, 0.0002f)]
    [InlineData(-7.5f, 3.25f, 33f, -0.8f, 1.6f, 0.0002f)]
    public void FromIntPointsPathes_WithTheSameTransform_GivesTheLocalPointsBack(
        float px, float py, float rotation, float x, float y, float tolerance)
    {
        var node = new Node("piece");
        node.transform.localPosition = new Vector3(px, py, 0f);
        node.transform.localRotation = rotation;
        // The scale of 2 must be ignored in both directions; if only one of them applied it, the
        // points would come back doubled or halved.
        node.transform.localScale = new Vector3(2f, 2f, 2f);
        var data = Shapes.Data([new Vector2(x, y), new Vector2(x + 1f, y), new Vector2(x, y + 1f)]);
        data.transform = node.transform;

        var back = PolygonData.FromIntPointsPathes(node.transform, data.ToIntPoints());

        Assert.Same(node.transform, back.transform);
        var point = back.pathes[0].points[0];
        Assert.InRange(point.X, x - tolerance, x + tolerance);
        Assert.InRange(point.Y, y - tolerance, y + tolerance);
    }

    [Fact]
    public void FromIntPointsPathes_WithoutTransform_DividesEachCoordinateByTheScale()
    {
        // The numbers are read in pairs as x and y, so -5 and 0 form the point (-0.0005, 0).
        var data = PolygonData.FromIntPointsPathes(new Paths64 { Shapes.Ring(15000, 17500, -5, 0, 12345, -99999) });

        Assert.Null(data.transform);
        Assert.Equal([new Vector2(1.5f, 1.75f), new Vector2(-0.0005f, 0f), new Vector2(1.2345f, -9.9999f)], data.pathes[0].points);
    }

    [Fact]
    public void RingListOperations_ShareTheRingObjectsAndKeepTheirOrder()
    {
        var a = Shapes.BoxPath(0f, 0f, 1f, 1f);
        var b = Shapes.BoxPath(2f, 2f, 3f, 3f);
        var c = Shapes.BoxPath(5f, 5f, 6f, 6f);
        var first = Shapes.Data(a);
        first.transform = new Node("owner").transform;
        var second = new PolygonData();
        second.AddPath(b);
        second.AddPathes([c]);

        var merged = PolygonData.Merge([first, second]);

        Assert.Same(first.transform, merged.transform);
        Assert.Equal([a, b, c], merged.pathes);
        Assert.Equal([.. a.points, .. b.points, .. c.points], merged.GetAllPoints());
        var sets = Extensions.ToIntPoints([first, second]);
        Assert.Equal(2, sets.Count);
        Assert.Equal(3, Extensions.Merge(sets).Count);
        // The last ring of the second set follows one ring of the first set and one of its own, so
        // it lands at index 2 as the same object.
        Assert.Same(sets[1][1], Extensions.Merge(sets)[2]);
    }

    [Fact]
    public void TriangulatorRing_IsTheLocalRingInIntegerUnits()
    {
        var path = Shapes.BoxPath(-0.5f, -0.25f, 0.5f, 0.25f);

        var polygon = path.ToPolygon();

        Assert.Equal(new Paths64 { Shapes.Box(-5000, -2500, 5000, 2500) }, polygon);
    }

    [Fact]
    public void ClonedTemplate_CopiesTheRingsAndDropsTheTransform()
    {
        var template = new Node("template");
        var holder = template.AddComponent<ShapeHolder>();
        holder.data = Shapes.Data(Shapes.BoxPath(0f, 0f, 1f, 1f));
        // The template's own transform is set so that the clone has something to drop. Had the
        // clone kept it, its rings would be converted at the template's pose instead of its own.
        holder.data.transform = template.transform;

        var clone = Node.Instantiate(template, new Vector3(3f, 0f, 0f), 0f).GetComponent<ShapeHolder>()!;

        Assert.NotSame(holder.data, clone.data);
        Assert.NotSame(holder.data.pathes[0], clone.data!.pathes[0]);
        Assert.Equal(holder.data.pathes[0].points, clone.data.pathes[0].points);
        Assert.Null(clone.data.transform);
    }

    [Fact]
    public void ToIntPoints_IntoRingsOfAnEarlierShape_GivesWhatAFreshConversionGives()
    {
        var framed = Shapes.Data(Shapes.BoxPath(0f, 0f, 4f, 4f), Shapes.BoxPath(1f, 1f, 2f, 2f), Shapes.BoxPath(2.5f, 2.5f, 3f, 3f));
        var square = Shapes.Data(Shapes.BoxPath(-1f, -1f, 1f, 1f));
        var rings = new Paths64();

        framed.ToIntPoints(rings);
        var first = rings[0];
        // The list shrinks from three rings to one here and grows back afterwards. A leftover ring
        // would count as part of the square, and the first ring must be refilled in place, not
        // replaced.
        square.ToIntPoints(rings);

        Assert.Same(first, rings[0]);
        Assert.Equal(square.ToIntPoints(), rings);
        framed.ToIntPoints(rings);
        Assert.Equal(framed.ToIntPoints(), rings);
    }

    /// <summary>
    /// The reversed bar shows that winding must not change the sign of the result. For the sliver,
    /// 2 × 0.0006 / 6.0004 is just under 0.0002, so breadth comes close to the thickness of a long
    /// thin shape.
    /// </summary>
    public static TheoryData<string, PolygonData, float> Breadths => new()
    {
        // Twice the area over the whole outline: 2 × 1 / 5.
        { "bar", Shapes.Data(Shapes.BoxPath(0f, 0f, 2f, 0.5f)), 0.4f },
        { "bar wound the other way", Shapes.Data(new PolygonPath([new(0f, 0f), new(0f, 0.5f), new(2f, 0.5f), new(2f, 0f)])), 0.4f },

        // The hole takes its area away and adds its outline: 2 × 12 / 24.
        { "frame", Shapes.Data(Shapes.BoxPath(0f, 0f, 4f, 4f), new PolygonPath([new(1f, 1f), new(1f, 3f), new(3f, 3f), new(3f, 1f)])), 1f },
        { "sliver", Shapes.Data(Shapes.BoxPath(0f, 0f, 3f, 0.0002f)), 0.0002f },
        { "no ring", new PolygonData(), 0f },
    };

    /// <summary>
    /// The tolerance is a thousandth of the expected value, so the polygon without rings must give
    /// exactly 0; a NaN from dividing zero by zero would fail the comparison.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breadths))]
    public void Breadth_IsTwiceTheAreaOverTheOutline(string shape, PolygonData data, float expected) =>
        Assert.True(MathF.Abs(expected - data.Breadth()) <= expected * 1e-3f, $"{shape}: {data.Breadth()}");

    /// <summary>
    /// Gives the cloning test a component whose polygon field is copied when the node is
    /// instantiated.
    /// </summary>
    private sealed class ShapeHolder : Component
    {
        public PolygonData? data;
    }
}
