/*
 * Checks the arithmetic that turns anchors, pivot, size and offset into rects, first in canvas
 * units and then in pixels. The local AddRect creates a node with a RectTransform and sets its
 * five layout values; tests then read canvasRect or pixelRect and compare it after
 * UiFixture.Round. Placement goes from parent to child, starting at the canvas, which measures
 * 1080 × 1920 units in the default fixture. The origin is the lower-left corner and y points up.
 * Where a test needs another screen size, it builds its own fixture.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.UI;

public class RectTransformTests
{
    private static RectTransform AddRect(UiFixture ui, Node parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        var rect = new Node("rect", parent.transform).AddComponent<RectTransform>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.sizeDelta = sizeDelta;
        rect.anchoredPosition = anchoredPosition;
        return rect;
    }

    /// <summary>
    /// Columns are name, anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition and expected
    /// rect. Size is the anchor span times the parent's size plus sizeDelta. The pivot point lies
    /// at the pivot's fraction of the anchor span, plus anchoredPosition. In the last row the width
    /// is 1080 - 100 = 980, the pivot point is at x 0.25 × 1080 + 30 = 300, and the left edge is
    /// 300 - 0.25 × 980 = 55.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Placements => new()
    {
        { "centred default", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 100), Vector2.Zero, new(490, 910, 100, 100) },
        { "lower-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 50), new(10, 20), new(10, 20, 200, 50) },
        { "upper-right corner, pivot at its own corner", Vector2.One, Vector2.One, Vector2.One, new(200, 50), new(-10, -20), new(870, 1850, 200, 50) },
        { "upper-right corner, centred pivot", Vector2.One, Vector2.One, new(0.5f, 0.5f), new(200, 50), Vector2.Zero, new(980, 1895, 200, 50) },
        { "stretched with margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-40, -100), Vector2.Zero, new(20, 50, 1040, 1820) },
        { "top bar", new(0, 1), new(1, 1), new(0.5f, 1), new(-40, 160), new(0, -20), new(20, 1740, 1040, 160) },
        { "middle half, pivot left", new(0.25f, 0.5f), new(0.75f, 0.5f), new(0, 0.5f), new(10, 40), new(5, 0), new(275, 940, 550, 40) },
        { "stretched, pivot off-centre, moved", Vector2.Zero, Vector2.One, new(0.25f, 0.75f), new(-100, -100), new(30, -40), new(55, 35, 980, 1820) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void CanvasRect_FollowsAnchorsPivotSizeAndOffset(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position, RectF expected)
    {
        var ui = new UiFixture();
        var rect = AddRect(ui, ui.canvas.node, anchorMin, anchorMax, pivot, sizeDelta, position);

        // Assert.True is used so that a failure shows the case name and the unrounded rect.
        Assert.True(expected == UiFixture.Round(rect.canvasRect), $"{name}: {rect.canvasRect}");
    }

    [Fact]
    public void NestedRects_PlaceInTheirParentsRect_AndOffsetsSetTheCorners()
    {
        var ui = new UiFixture();
        var parent = AddRect(ui, ui.canvas.node, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(400, 300), new(100, 200));
        var corner = AddRect(ui, parent.node, Vector2.One, Vector2.One, Vector2.One, new(50, 50), Vector2.Zero);
        // The uneven pivot makes the offset setters prove themselves: each must move its own
        // corner and leave the opposite one, whatever share of the size lies on either side of the
        // pivot.
        var inset = AddRect(ui, corner.node, Vector2.Zero, Vector2.One, new(0.3f, 0.6f), Vector2.Zero, Vector2.Zero);
        inset.offsetMin = new Vector2(5, 4);
        inset.offsetMax = new Vector2(-3, -2);

        // A plain node between two rects passes its parent's rect straight through.
        var plain = new Node("plain", parent.transform);
        var beneath = AddRect(ui, plain, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(20, 10), Vector2.Zero);

        Assert.Equal(new RectF(450, 450, 50, 50), UiFixture.Round(corner.canvasRect));
        // The parent rect is 50 × 50 at (450, 450), so the inset starts at (455, 454) and measures
        // 50 - 5 - 3 = 42 by 50 - 4 - 2 = 44.
        Assert.Equal(new RectF(455, 454, 42, 44), UiFixture.Round(inset.canvasRect));
        Assert.Equal((new Vector2(5, 4), new Vector2(-3, -2)), (inset.offsetMin, inset.offsetMax));
        // Bottom centre of the 400 wide parent at x 100 is x 300, less half the width of 20, which
        // gives 290.
        Assert.Equal(new RectF(290, 200, 20, 10), UiFixture.Round(beneath.canvasRect));
    }

    /// <summary>
    /// Columns are name, local position, rotation in degrees, scale and expected rect. The rect is
    /// 100 × 50 with its lower-left pivot at (100, 100), and canvasRect is the upright box around
    /// the result. A quarter turn is anticlockwise, so the width points up and the height points
    /// left, giving x 50 to 100. In the third row the pivot first moves to (110, 95), and the rect
    /// then extends left and down from it to (10, 45).
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3, RectF> Transforms => new()
    {
        { "scale about a corner pivot", Vector3.Zero, 0f, new(2, 2, 1), new(100, 100, 200, 100) },
        { "quarter turn about a corner pivot", Vector3.Zero, 90f, Vector3.One, new(50, 100, 50, 100) },
        { "half turn, then moved by the transform", new(10, -5, 0), 180f, Vector3.One, new(10, 45, 100, 50) },
        { "mirrored in x", Vector3.Zero, 0f, new(-1, 1, 1), new(0, 100, 100, 50) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void TransformScaleRotationAndPosition_ApplyAroundThePivot(string name, Vector3 localPosition, float rotation, Vector3 scale, RectF expected)
    {
        var ui = new UiFixture();
        var rect = AddRect(ui, ui.canvas.node, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(100, 100));
        rect.transform.localPosition = localPosition;
        rect.transform.localRotation = rotation;
        // The canvas position still includes anchoredPosition; localPosition is added on top of it
        // and does not replace it.
        rect.transform.localScale = scale;

        Assert.True(expected == UiFixture.Round(rect.canvasRect), $"{name}: {rect.canvasRect}");
    }

    /// <summary>
    /// Without the scale the child would be 100 × 100 at (640, 1060). Both its size and its
    /// distance from the panel's pivot must halve.
    /// </summary>
    [Fact]
    public void ParentScale_GrowsChildrenAboutTheParentsPivot()
    {
        var ui = new UiFixture();
        var panel = AddRect(ui, ui.canvas.node, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(400, 400), Vector2.Zero);
        var child = AddRect(ui, panel.node, Vector2.One, Vector2.One, Vector2.One, new(100, 100), Vector2.Zero);
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);

        // The panel shrinks to 200 × 200 about the screen centre (540, 960); its corner child shrinks with it.
        Assert.Equal(new RectF(590, 1010, 50, 50), UiFixture.Round(child.canvasRect));
    }

    /// <summary>
    /// Columns are viewport width, height, expected scale and the pixel rect of a 100 × 100 box in
    /// the upper-right corner. The scale is the smaller of width / 1080 and height / 1920. For 1000
    /// × 1000 that is 1000 / 1920, so the box is 52.083 pixels wide and starts at 1000 - 52.083 =
    /// 947.917.
    /// </summary>
    public static TheoryData<int, int, float, RectF> Viewports => new()
    {
        { 1080, 1920, 1f, new(980, 1820, 100, 100) },
        { 540, 960, 0.5f, new(490, 910, 50, 50) },
        { 575, 1023, 575f / 1080f, new(521.759f, 969.759f, 53.241f, 53.241f) },
        { 1200, 1920, 1f, new(1100, 1820, 100, 100) },
        { 720, 1920, 720f / 1080f, new(653.333f, 1853.333f, 66.667f, 66.667f) },
        { 1080, 2400, 1f, new(980, 2300, 100, 100) },
        { 1000, 1000, 1000f / 1920f, new(947.917f, 947.917f, 52.083f, 52.083f) },
    };

    [Theory]
    [MemberData(nameof(Viewports))]
    public void ScaledCanvas_FitsTheReferenceAreaAndCoversTheViewport(int width, int height, float scale, RectF cornerPixels)
    {
        var ui = new UiFixture(width, height);
        var corner = AddRect(ui, ui.canvas.node, Vector2.One, Vector2.One, Vector2.One, new(100, 100), Vector2.Zero);
        // Stretched over the canvas, this rect must equal the viewport in pixels, which shows that
        // the canvas grows past the reference area when the proportions differ.
        var full = AddRect(ui, ui.canvas.node, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var centre = AddRect(ui, ui.canvas.node, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(1080, 1920), Vector2.Zero);

        Assert.Equal(scale, ui.canvas.scaleFactor, 5);
        Assert.Equal(cornerPixels, UiFixture.Round(corner.pixelRect));
        Assert.Equal(new RectF(0, 0, width, height), UiFixture.Round(full.pixelRect));

        // The reference area itself always fits whole, centred.
        var reference = centre.pixelRect;
        // The margin of 0.01 pixels absorbs float rounding, since the reference area touches the
        // viewport's edges on at least one axis.
        Assert.True(reference.x >= -0.01f && reference.y >= -0.01f && reference.xMax <= width + 0.01f && reference.yMax <= height + 0.01f, $"{reference}");
        Assert.Equal(width / 2f, reference.x + (reference.width / 2f), 2);
    }

    /// <summary>
    /// The viewport of 540 × 1200 gives a scale of min(0.5, 0.625) = 0.5, so the canvas measures
    /// 1080 × 2400 units. The size and position set on the canvas node's own RectTransform must
    /// have no effect on that.
    /// </summary>
    [Fact]
    public void CanvasNode_CoversTheWholeCanvasWhateverItsOwnRect()
    {
        var ui = new UiFixture(540, 1200);
        var own = ui.canvas.node.AddComponent<RectTransform>();
        own.sizeDelta = new Vector2(10, 10);
        own.anchoredPosition = new Vector2(300, 300);

        Assert.Equal(new RectF(0, 0, 1080, 2400), UiFixture.Round(own.canvasRect));
    }
}
