/*
 * Checks the vertices, indices and texture ranges that UiMeshBuilder makes from a canvas. Each
 * test adds graphics to the shared canvas, calls Build with a viewport size in pixels, and then
 * reads the builder's mesh. A viewport of 1080 by 1920 makes one canvas unit one pixel, so most
 * expected positions equal the numbers given to AddImage. The fields are fresh for each test,
 * because the test framework makes a new instance every time.
 */
using System.Numerics;
using Tessera.Desktop.Rendering;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;

namespace Tessera.Desktop.Tests;

public class UiMeshBuilderTests
{
    private readonly EngineHost host = new();
    private readonly Scene scene;
    private readonly Canvas canvas;
    private readonly Texture panel = new(48, 48, "panel");
    private readonly Texture other = new(8, 8, "other");
    private readonly UiMeshBuilder builder = new();

    public UiMeshBuilderTests()
    {
        scene = host.SceneManager.CreateScene("ui");
        canvas = new Node("Canvas", scene).AddComponent<Canvas>();
    }

    /// <summary>
    /// Anchors and pivot are all zero, so x and y place the image's corner with the smallest
    /// coordinates, measured from the same corner of its parent. Without a texture the image gets
    /// no sprite and is drawn as plain colour.
    /// </summary>
    private Image AddImage(string name, float x, float y, float width, float height, Node? parent = null, Texture? texture = null)
    {
        var rect = new Node(name, (parent ?? canvas.node).transform).AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(x, y);
        rect.sizeDelta = new Vector2(width, height);
        var image = rect.node.AddComponent<Image>();
        if (texture != null)
        {
            image.sprite = Sprite.Create(texture, 1f);
        }

        return image;
    }

    /// <summary>
    /// Rounding hides float error, so tests can compare exactly; expected texture coordinates that
    /// are not short decimals must be rounded to four places too. It reads the latest Build.
    /// </summary>
    private (float x, float y, float u, float v) Vertex(int i)
    {
        var v = builder.mesh.vertices[i];
        return (MathF.Round(v.Position.X, 3), MathF.Round(v.Position.Y, 3), MathF.Round(v.TextureCoordinate.X, 4), MathF.Round(v.TextureCoordinate.Y, 4));
    }

    /// <summary>
    /// When both borders fit they keep their size: start 10, length 100, borders 30 and 10 give 10,
    /// 40, 100, 110. When they do not, both shrink by length over their sum: 40 and 20 in a length
    /// of 30 are halved to 20 and 10, so the two inner lines meet at 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 20f, 20f, new[] { 0f, 20f, 80f, 100f })]
    [InlineData(10f, 100f, 30f, 10f, new[] { 10f, 40f, 100f, 110f })]
    [InlineData(0f, 20f, 20f, 20f, new[] { 0f, 10f, 10f, 20f })]
    [InlineData(0f, 30f, 40f, 20f, new[] { 0f, 20f, 20f, 30f })]
    [InlineData(5f, 50f, 0f, 0f, new[] { 5f, 5f, 55f, 55f })]
    public void SliceLines_ShrinkBordersInProportionWhenTheyDoNotFit(float start, float length, float borderStart, float borderEnd, float[] expected)
    {
        var lines = new float[4];

        UiMeshBuilder.SliceLines(start, length, borderStart, borderEnd, lines);

        Assert.Equal(expected, lines);
    }

    [Fact]
    public void SlicedImage_IsAFourByFourGrid_WithBordersInCanvasUnitsScaledToPixels()
    {
        var image = AddImage("Panel", 100, 100, 200, 100, texture: panel);
        image.type = ImageType.Sliced;
        image.border = new Vector4(20f, 8f, 20f, 12f);

        // Half the reference size: one canvas unit is half a pixel.
        builder.Build(host, 540, 960);

        // Four lines each way give 16 shared vertices, and nine cells of two triangles give 54
        // indices.
        Assert.Equal(16, builder.mesh.vertexCount);
        Assert.Equal(54, builder.mesh.indexCount);
        // The image spans 100 to 300 across, which is 50 to 150 pixels, and its borders of 20
        // become 10 pixels. In height the borders of 8 and 12 become 4 and 6 pixels.
        float[] xs = [50f, 60f, 140f, 150f];
        float[] ys = [50f, 54f, 94f, 100f];
        // Texture coordinates use the unscaled borders over the 48 texels: 20/48 from one side and
        // (48 - 20)/48 at the other.
        float[] us = [0f, 20f / 48f, 28f / 48f, 1f];
        float[] vs = [0f, 8f / 48f, 36f / 48f, 1f];
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
            {
                Assert.Equal((xs[column], ys[row], MathF.Round(us[column], 4), MathF.Round(vs[row], 4)), Vertex((row * 4) + column));
            }
        }

        // The centre cell joins the inner corners.
        Assert.Equal(new ushort[] { 5, 6, 10, 5, 10, 9 }, builder.mesh.indices[24..30]);
    }

    [Fact]
    public void FilledImage_CutsWidthAndTextureAlike_AndAnEmptyFillDrawsNothing()
    {
        var bar = AddImage("Bar", 0, 0, 400, 40, texture: panel);
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.25f;
        var empty = AddImage("Empty", 0, 100, 400, 40, texture: panel);
        empty.type = ImageType.Filled;
        empty.fillAmount = 0f;

        builder.Build(host, 1080, 1920);

        Assert.Equal(4, builder.mesh.vertexCount);
        // A quarter of 400 is 100, and u stops at 0.25 too, so the picture is cut off rather than
        // squeezed. Vertex 3 is the corner with the largest x and y.
        Assert.Equal((100f, 40f, 0.25f, 1f), Vertex(3));
    }

    [Fact]
    public void Build_OrdersCanvasesBySortingOrder_AndBatchesRunsOfOneTexture()
    {
        var top = new Node("Top", scene).AddComponent<Canvas>();
        top.sortingOrder = 1;
        // Placed first among its siblings, this canvas would be drawn first by hierarchy order;
        // only its sorting order puts it last.
        top.transform.SetAsFirstSibling();
        AddImage("A", 0, 0, 10, 10, texture: panel);
        AddImage("B", 0, 0, 10, 10, texture: panel);
        AddImage("Plain", 0, 0, 10, 10);
        AddImage("On top", 0, 0, 10, 10, top.node, other);

        builder.Build(host, 1080, 1920);

        var ranges = builder.mesh.ranges.ToArray();
        Assert.Equal(new Texture?[] { panel, null, other }, ranges.Select(r => r.texture));
        // A and B share a texture and merge into one range of 8 vertices. Plain has no texture and
        // breaks the run, so the next ranges start at vertices 8 and 12.
        Assert.Equal(new[] { 8, 4, 4 }, ranges.Select(r => r.vertexCount));
        Assert.Equal(new[] { 0, 8, 12 }, ranges.Select(r => r.baseVertex));
        // The second quad repeats the pattern 0, 1, 3, 0, 3, 2 with 4 added, as it follows A in
        // the same range.
        Assert.Equal(new ushort[] { 4, 5, 7, 4, 7, 6 }, builder.mesh.indices[6..12]);
    }

    [Fact]
    public void Colour_IsTintedFadedByGroupsAndPremultiplied_AndInvisibleGraphicsAreSkipped()
    {
        var group = AddImage("Group", 0, 0, 10, 10);
        // The group's own image is invisible and adds no vertices, yet its child must still be
        // drawn, faded by the group's alpha.
        group.color = Color.clear;
        group.node.AddComponent<CanvasGroup>().alpha = 0.5f;
        var child = AddImage("Child", 0, 0, 10, 10, group.node);
        child.color = new Color(1f, 0.5f, 1f, 1f);
        child.tint = new Color(0.5f, 1f, 1f, 1f);

        builder.Build(host, 1080, 1920);

        Assert.Equal(4, builder.mesh.vertexCount);
        var c = builder.mesh.vertices[0].Color;
        // Colour times tint is (0.5, 0.5, 1) and the group makes alpha 0.5. Multiplying by that
        // alpha gives (0.25, 0.25, 0.5, 0.5), or 64, 64, 128, 128 in bytes.
        Assert.Equal((64, 64, 128, 128), (c.R, c.G, c.B, c.A));
    }

    [Fact]
    public void RotatedImage_TurnsAboutItsPivot()
    {
        var image = AddImage("Turned", 100, 100, 40, 20);
        image.transform.localRotation = 90f;

        builder.Build(host, 1080, 1920);

        // The pivot is the corner at (100, 100), so vertex 0 stays put. The 40 units of width now
        // run up y to 140, and the 20 of height run back along x to 80.
        Assert.Equal((100f, 100f), (Vertex(0).x, Vertex(0).y));
        Assert.Equal((100f, 140f), (Vertex(1).x, Vertex(1).y));
        Assert.Equal((80f, 100f), (Vertex(2).x, Vertex(2).y));
    }

    /// <summary>Two glyphs side by side on one line, 30 units high, from an atlas of 64 × 32.</summary>
    private sealed class TwoGlyphs(Texture atlas) : ITextLayoutEngine
    {
        /// <summary>
        /// The arguments are ignored, so the glyph positions are fixed and only the label's
        /// placement of the block is tested. The quads reach from -30 to 0 in y, below the block's
        /// top edge.
        /// </summary>
        public TextLayout Layout(string text, float fontSize, float maxWidth, TextAlignment alignment, bool wrap) =>
            new([new GlyphQuad(atlas, new RectF(0, 0, 16, 32), new RectF(0, -30, 15, 30)), new GlyphQuad(atlas, new RectF(16, 0, 16, 32), new RectF(15, -30, 15, 30))], new Vector2(30, 30));
    }

    [Fact]
    public void LabelGlyphs_AreQuadsFromTheAtlas_PlacedByTheLabelsAlignment()
    {
        var atlas = new Texture(64, 32, "atlas");
        // The layout engine must be in place before Build, which is when the test needs the
        // label's glyphs.
        UiServices.For(host).textLayout = new TwoGlyphs(atlas);
        var rect = new Node("Label", canvas.transform).AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(100, 200);
        rect.sizeDelta = new Vector2(300, 100);
        var label = rect.node.AddComponent<Label>();
        label.text = "ab";
        label.alignment = TextAlignment.LowerLeft;

        builder.Build(host, 1080, 1920);

        Assert.Equal(atlas, builder.mesh.ranges[0].texture);
        Assert.Equal(8, builder.mesh.vertexCount);
        Assert.Equal((100f, 200f, 0f, 0f), Vertex(0));
        // The last corner of the second glyph lies at 100 + 15 + 15 across and 200 + 30 in height;
        // its atlas corner (32, 32) gives u 32/64 and v 32/32. Lower alignment rests the block on
        // the rectangle's edge at 200, not against the one at 300.
        Assert.Equal((130f, 230f, 0.5f, 1f), Vertex(7));
    }
}
