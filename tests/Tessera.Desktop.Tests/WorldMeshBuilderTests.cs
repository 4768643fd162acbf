/*
 * Checks how WorldMeshBuilder turns the active scenes' sprites and lines into vertices, indices
 * and draw ranges. Each test puts nodes into a scene through AddSprite and AddLine, calls Build on
 * the host, and reads the results back from the builder's own properties, so an assertion speaks
 * of the latest Build. xUnit creates the class anew for each test, which gives every test an empty
 * scene and a fresh builder. Tests that build more than once do so on purpose, to see what carries
 * over between frames.
 */
using System.Numerics;
using Tessera.Desktop.Rendering;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Rendering;

namespace Tessera.Desktop.Tests;

public class WorldMeshBuilderTests
{
    private readonly EngineHost host = new();
    private readonly Scene scene;
    /// <summary>
    /// Twice as wide as high, so that mixing up width and height shows in the texture coordinates.
    /// </summary>
    private readonly Texture textureA = new(8, 4, "a");
    private readonly Texture textureB = new(2, 2, "b");
    private readonly WorldMeshBuilder builder = new();

    public WorldMeshBuilderTests()
    {
        scene = host.SceneManager.CreateScene("test");
    }

    [Fact]
    public void Build_OrdersBySortingOrderThenScenesThenDepthFirstSiblings()
    {
        var a = AddSprite("A", 0);
        var a1 = AddSprite("A1", 0, a.node.transform);
        var a2 = AddSprite("A2", 0, a.node.transform);
        var b = AddSprite("B", 0);
        var b1 = AddSprite("B1", 1, b.node.transform);
        // Makes sibling order differ from creation order: A2 must now be drawn before A1.
        a2.transform.SetAsFirstSibling();
        AddSprite("Hidden", 0).node.SetActive(false);
        AddSprite("Disabled", 0).enabled = false;
        var second = host.SceneManager.CreateScene("second");
        var c = AddSprite("C", -1, null, second);
        // Added last and nested under B, yet expected first: it shares the lowest order, -1, with
        // C, and its scene was created before C's.
        var early = AddSprite("Early", -1, b.node.transform);

        builder.Build(host);

        // Order -1 gives Early and C, order 0 gives A with its children and then B, and order 1
        // gives B1. The inactive node and the disabled renderer are absent.
        Assert.Equal(
            new[] { early.name, c.name, a.name, a2.name, a1.name, b.name, b1.name },
            builder.drawOrder.ToArray().Select(r => r.name));
    }

    [Fact]
    public void Build_PlacesTheQuadThroughTheWorldMatrixAndPremultipliesTheTint()
    {
        var parent = new Node("Parent", scene);
        parent.transform.localPosition = new Vector3(10f, 0f, 0f);
        parent.transform.localRotation = 90f;
        var renderer = AddSprite("Quad", 0, parent.transform);
        // A rect of 4 × 2 texels at 2 texels a unit makes a quad of 2 × 1 units, centred on its
        // pivot.
        renderer.sprite = new Sprite(textureA, new RectF(2, 1, 4, 2), new Vector2(0.5f, 0.5f), 2f);
        renderer.color = new Color(1f, 0.5f, 0f, 0.5f);

        builder.Build(host);

        // The rect's lower-left texel corner, (-1, -0.5) from the pivot in units, turned a quarter left.
        AssertVertex(0, new Vector2(10.5f, -1f), new Vector2(0.25f, 0.25f));
        // The opposite corner, (1, 0.5), turns to (-0.5, 1) and moves to x 9.5. Its texel is (6,
        // 3), which over 8 × 4 gives 0.75 both ways.
        AssertVertex(2, new Vector2(9.5f, 1f), new Vector2(0.75f, 0.75f));
        var color = builder.vertices[0].Color;
        // Red is 1 × 0.5 × 255, rounded to 128, and green is 0.5 × 0.5 × 255, rounded to 64; alpha
        // itself is not multiplied.
        Assert.Equal((128, 64, 0, 128), (color.R, color.G, color.B, color.A));
        // Two triangles that share the diagonal from corner 0 to corner 2.
        Assert.Equal(new ushort[] { 0, 1, 2, 0, 2, 3 }, builder.indices[..6]);
    }

    [Fact]
    public void Build_DrawsOverrideGeometryAfterOtherPiecesWithShiftedIndicesAndUnwrappedUvs()
    {
        AddSprite("Quad", 0);
        var triangle = AddSprite("Triangle", 1);
        var sprite = new Sprite(textureA, new RectF(0, 0, 8, 4), Vector2.Zero, 4f);
        // The points are in texels. The one at x 16 lies beyond the 8-texel texture: at 4 texels a
        // unit it is placed at x 4, and its u is 16 / 8 = 2, which must not be wrapped or clamped
        // to 1.
        sprite.OverrideGeometry([new(0, 0), new(16, 0), new(0, 8)], [0, 2, 1]);
        triangle.sprite = sprite;

        builder.Build(host);

        // Four vertices of the quad, then three of the triangle.
        Assert.Equal(7, builder.vertexCount);
        AssertVertex(5, new Vector2(4f, 0f), new Vector2(2f, 0f));
        AssertVertex(6, new Vector2(0f, 2f), new Vector2(0f, 2f));
        // The triangle's own 0, 2, 1, each raised by the quad's 4 vertices; the quad's 6 indices
        // come first.
        Assert.Equal(new ushort[] { 4, 6, 5 }, builder.indices[6..9]);
    }

    [Fact]
    public void Build_StartsADrawCallOnlyWhereTheTextureChangesInDrawOrder()
    {
        AddSprite("A0", 0);
        AddSprite("A1", 1);
        AddSprite("B", 2).sprite = Sprite.Create(textureB, 1f);
        AddSprite("A2", 3);
        AddLine("Line0", 4, loop: false, new(0, 0, 0), new(1, 0, 0));
        AddLine("Line1", 5, loop: true, new(0, 0, 0), new(1, 0, 0), new(1, 1, 0));
        // The 6 assigned here replaces the 5 passed in, so A3 sorts after Line1 instead of sharing
        // its order.
        AddSprite("A3", 5).sortingOrder = 6;

        builder.Build(host);

        // A0 and A1 share a call, and so do the two lines, which have no texture. A2 cannot join
        // the first call because B is drawn between them.
        Assert.Equal(
            new Texture?[] { textureA, textureB, textureA, null, textureA },
            builder.ranges.ToArray().Select(r => r.texture));
        var ranges = builder.ranges.ToArray();
        // Two quads: 2 × 4 vertices and 2 × 6 indices.
        Assert.Equal((0, 8, 0, 12), (ranges[0].baseVertex, ranges[0].vertexCount, ranges[0].startIndex, ranges[0].indexCount));
        // Line0 has a pair of vertices for each of its 2 points. Line1 has 3 points and repeats
        // the first to close the loop, which makes 4 pairs.
        Assert.Equal(4 + 8, ranges[3].vertexCount);
        Assert.Equal(ranges[3].baseVertex + ranges[3].vertexCount, ranges[4].baseVertex);
    }

    [Fact]
    public void Build_DrawsEachTextureOfASortingOrderInOneCall_InTheOrderTexturesWereFirstSeen()
    {
        // Pieces of two textures interleaved in the hierarchy, their outlines above them, and a
        // third texture that first appears in a later frame, earlier in the hierarchy.
        var a0 = AddSprite("A0", 0);
        var b0 = AddSprite("B0", 0);
        b0.sprite = Sprite.Create(textureB, 1f);
        var a1 = AddSprite("A1", 0);
        var b1 = AddSprite("B1", 0);
        b1.sprite = Sprite.Create(textureB, 1f);
        AddLine("Outline0", 1, loop: true, new(0, 0, 0), new(1, 0, 0), new(1, 1, 0));
        var over = AddSprite("Over", 1);
        AddLine("Outline1", 1, loop: true, new(0, 0, 0), new(1, 0, 0), new(1, 1, 0));

        builder.Build(host);

        // Within order 0 the A pieces come together ahead of the B pieces. Within order 1 the two
        // outlines share a call, though Over lies between them in the hierarchy.
        Assert.Equal(new[] { "A0", "A1", "B0", "B1", "Outline0", "Outline1", "Over" }, builder.drawOrder.ToArray().Select(r => r.name));
        Assert.Equal(new Texture?[] { textureA, textureB, null, textureA }, builder.ranges.ToArray().Select(r => r.texture));

        var textureC = new Texture(2, 2, "c");
        var c = AddSprite("C", 0);
        c.sprite = Sprite.Create(textureC, 1f);
        // C now leads the hierarchy, but the same builder has already met the other two textures,
        // so C's comes third. A new texture therefore does not reshuffle the calls of those
        // already on screen.
        c.transform.SetAsFirstSibling();
        builder.Build(host);

        Assert.Equal(new Texture?[] { textureA, textureB, textureC, null, textureA }, builder.ranges.ToArray().Select(r => r.texture));
        Assert.Equal([a0.name, a1.name, b0.name, b1.name, c.name], builder.drawOrder[..5].ToArray().Select(r => r.name));
        Assert.Equal(over.name, builder.drawOrder[^1].name);
    }

    [Fact]
    public void Build_DrawsOpaqueSpritesTextureByTextureAcrossSortingOrders_AtTheDepthOfTheirPlace()
    {
        // Pieces of two opaque textures with outlines above them, and a layer above both of an
        // opaque piece, a see-through one and their outlines, as the game's overlaps lie over its pieces.
        var opaqueA = Opaque(new Texture(2, 2, "opaque a"));
        var opaqueB = Opaque(new Texture(2, 2, "opaque b"));
        var a0 = AddSprite("A0", 0);
        a0.sprite = Sprite.Create(opaqueA, 1f);
        var b0 = AddSprite("B0", 0);
        b0.sprite = Sprite.Create(opaqueB, 1f);
        var outline = AddLine("Outline", 1, loop: true, new(0, 0, 0), new(1, 0, 0), new(1, 1, 0));

        // Alone, the pieces come texture by texture in draw order anyway: no depth needed.
        builder.Build(host);
        Assert.Equal(new Texture?[] { opaqueA, opaqueB, null }, builder.ranges.ToArray().Select(r => r.texture));
        Assert.False(builder.needsDepth);

        // Over uses the same opaque texture as A0 but lies above Outline, so sharing A0's call
        // means drawing it before something it must cover.
        var over = AddSprite("Over", 5);
        over.sprite = Sprite.Create(opaqueA, 1f);
        var seeThrough = AddSprite("SeeThrough", 5);
        seeThrough.sprite = Sprite.Create(opaqueB, 1f);
        seeThrough.color = new Color(1f, 1f, 1f, 0.5f);
        // Keeps the textureA given by AddSprite, whose pixels this test never sets; it is expected
        // among the pieces that are not opaque.
        var clear = AddSprite("Clear", 5);
        var overOutline = AddLine("OverOutline", 6, loop: true, new(0, 0, 0), new(1, 0, 0), new(1, 1, 0));

        builder.Build(host);

        // One call for each opaque texture whatever the orders, then the rest in draw order.
        var ranges = builder.ranges.ToArray();
        // The first call holds A0 and Over, the second B0. SeeThrough has an opaque texture too,
        // but its half-transparent tint keeps it out of the second call and in its place after the
        // outline.
        Assert.Equal(new Texture?[] { opaqueA, opaqueB, null, opaqueB, textureA, null }, ranges.Select(r => r.texture));
        Assert.Equal(new[] { true, true, false, false, false, false }, ranges.Select(r => r.opaque));
        // Over is now drawn ahead of Outline, and only a depth test can keep the outline from
        // covering it.
        Assert.True(builder.needsDepth);
        // The draw order still lists the pieces by sorting order; only the calls depart from it.
        Assert.Equal(new[] { "A0", "B0", "Outline", "Over", "SeeThrough", "Clear", "OverOutline" }, builder.drawOrder.ToArray().Select(r => r.name));

        // The depth rises along the draw order, inside the view's depth range.
        Renderer[] drawn = [a0, b0, outline, over, seeThrough, clear, overOutline];
        for (int k = 0; k < drawn.Length; k++)
        {
            // Sets the pieces 100 units apart, so that DepthOf can tell their vertices by x alone.
            drawn[k].transform.localPosition = new Vector3(100f * k, 0f, 0f);
        }

        builder.Build(host);
        float[] depths = [.. drawn.Select(DepthOf)];
        Assert.Equal(depths.Order(), depths);
        // Equal neighbours would pass the sorted comparison above, so ties are ruled out
        // separately.
        Assert.Equal(depths.Length, depths.Distinct().Count());
        Assert.All(depths, z => Assert.InRange(z, -0.999f, 0.999f));

        // A texture with one see-through texel, or a tint that is, keeps its place in draw order.
        opaqueA.SetPixel(1, 1, new Color(1f, 1f, 1f, 0.5f));
        opaqueA.Apply();
        builder.Build(host);
        // Only B0 is still drawn as opaque. A0 and Over have lost their shared call and stand on
        // either side of the outline, which gives seven ranges instead of six.
        Assert.Equal(new Texture?[] { opaqueB, opaqueA, null, opaqueA, opaqueB, textureA, null }, builder.ranges.ToArray().Select(r => r.texture));
    }

    /// <summary>The one z of the vertices drawn for <paramref name="renderer"/>, which sits alone near its own x.</summary>
    private float DepthOf(Renderer renderer)
    {
        // Needs a Build after the renderer was last moved, since the vertices hold the positions
        // of that build.
        float x = renderer.transform.position.X;
        var zs = builder.vertices[..builder.vertexCount].Where(v => MathF.Abs(v.Position.X - x) < 10f).Select(v => v.Position.Z).Distinct();
        // Fails when no vertex is near as well as when the piece's vertices differ in depth.
        return Assert.Single(zs);
    }

    /// <summary>
    /// Fills the given texture with one colour that has no transparency, applies it and returns the
    /// same object.
    /// </summary>
    private static Texture Opaque(Texture texture)
    {
        for (int y = 0; y < texture.height; y++)
        {
            for (int x = 0; x < texture.width; x++)
            {
                texture.SetPixel(x, y, new Color(0.5f, 0.25f, 1f));
            }
        }

        texture.Apply();
        return texture;
    }

    [Fact]
    public void Build_ColoursALineAlongItsLengthInTheNodesSpace()
    {
        // The points are unevenly spaced, 1 and then 3 units apart, so that colouring by length
        // differs from colouring by point number.
        var line = AddLine("Line", 0, loop: false, new(0, 0, 0), new(1, 0, 0), new(4, 0, 0));
        line.transform.localPosition = new Vector3(1f, 1f, 0f);
        line.width = 0.5f;
        line.colorGradient = Gradient.Between(new Color(1f, 0f, 0f), new Color(0f, 0f, 1f));
        line.color = new Color(1f, 1f, 1f, 0.5f);

        builder.Build(host);

        // A pair of vertices for each of 3 points, and 6 indices for each of 2 segments.
        Assert.Equal(6, builder.vertexCount);
        Assert.Equal(12, builder.indexCount);
        // The node's offset puts the first point at (1, 1), and half the width, 0.25, goes to
        // either side: the left vertex of a pair comes first, then the right one.
        AssertVertex(0, new Vector2(1f, 1.25f), Vector2.Zero);
        AssertVertex(1, new Vector2(1f, 0.75f), Vector2.Zero);
        AssertVertex(3, new Vector2(2f, 0.75f), Vector2.Zero);
        AssertVertex(5, new Vector2(5f, 0.75f), Vector2.Zero);
        var start = builder.vertices[0].Color;
        var quarter = builder.vertices[2].Color;
        var end = builder.vertices[5].Color;
        Assert.Equal((128, 0, 0, 128), (start.R, start.G, start.B, start.A));
        // The middle point is 1 unit along a length of 4, so its colour is three quarters red and
        // one quarter blue. Times the alpha of 0.5 that is 0.375 and 0.125, or 96 and 32 of 255;
        // going by point number would give equal parts.
        Assert.Equal((96, 0, 32, 128), (quarter.R, quarter.G, quarter.B, quarter.A));
        Assert.Equal((0, 0, 128, 128), (end.R, end.G, end.B, end.A));
    }

    [Fact]
    public void Build_ClosesALoopWithMiteredCorners()
    {
        var line = AddLine("Square", 0, loop: true, new(0, 0, 0), new(2, 0, 0), new(2, 2, 0), new(0, 2, 0));
        line.width = 0.2f;
        line.colorGradient = Gradient.Between(new Color(1f, 0f, 0f), new Color(0f, 0f, 1f));

        builder.Build(host);

        // Five pairs for four corners, because the first corner is repeated to close the loop;
        // four sides take 24 indices.
        Assert.Equal(10, builder.vertexCount);
        Assert.Equal(24, builder.indexCount);

        // Each corner's edges meet the neighbouring sides' edges exactly, inside and out.
        AssertVertex(0, new Vector2(0.1f, 0.1f), Vector2.Zero);
        AssertVertex(1, new Vector2(-0.1f, -0.1f), Vector2.Zero);
        AssertVertex(4, new Vector2(1.9f, 1.9f), Vector2.Zero);
        AssertVertex(5, new Vector2(2.1f, 2.1f), Vector2.Zero);
        // The closing pair lies exactly on the first pair but cannot share its vertices: it
        // carries the gradient's end, blue, where the first carries red.
        AssertVertex(8, new Vector2(0.1f, 0.1f), Vector2.Zero);
        Assert.Equal(255, builder.vertices[0].Color.R);
        Assert.Equal(255, builder.vertices[8].Color.B);
        Assert.Equal(0, builder.vertices[8].Color.R);
    }

    [Fact]
    public void Build_SplitsALineTooLongForSixteenBitIndicesWithoutLosingASegment()
    {
        // At two vertices a point this makes 80000, more than the 65536 that a 16-bit index can
        // tell apart.
        var points = new Vector3[40000];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = new Vector3(i * 0.01f, i % 2 * 0.01f, 0f);
        }

        AddLine("Long", 0, loop: false, points);

        builder.Build(host);

        var ranges = builder.ranges.ToArray();
        Assert.Equal(2, ranges.Length);
        // All 39999 segments keep their two triangles, so the cut neither drops nor doubles one.
        Assert.Equal((points.Length - 1) * 6, ranges.Sum(r => r.indexCount));
        foreach (var range in ranges)
        {
            Assert.True(range.vertexCount <= WorldMeshBuilder.MaxVerticesPerRange);
            for (int i = range.startIndex; i < range.startIndex + range.indexCount; i++)
            {
                // Indices count from the range's own base vertex, so they are held against its
                // vertex count and not the whole buffer's.
                Assert.True(builder.indices[i] < range.vertexCount);
            }
        }

        // The second range repeats the pair where the first ended, so the segment across the cut is drawn.
        var lastOfFirst = builder.vertices[ranges[0].baseVertex + ranges[0].vertexCount - 1];
        // The last vertex of the first range is the second of its pair, hence the + 1 in the next
        // range.
        Assert.Equal(lastOfFirst.Position, builder.vertices[ranges[1].baseVertex + 1].Position);
    }

    [Fact]
    public void Build_FindsTheActiveCameraTaggedMainCamera()
    {
        // Two decoys come before the right camera: one has the tag but is inactive, the other is
        // active but has no tag. Testing only one of the two conditions would pick a wrong camera.
        var hidden = new Node("Hidden", scene) { tag = Camera.MainCameraTag };
        hidden.AddComponent<Camera>();
        hidden.SetActive(false);
        new Node("Untagged", scene).AddComponent<Camera>();
        var main = new Node("Main", scene) { tag = Camera.MainCameraTag }.AddComponent<Camera>();

        builder.Build(host);

        Assert.Same(main, builder.camera);
    }

    [Fact]
    public void Build_OfASteadyScene_DoesNotAllocatePerPiece()
    {
        var root = new Node("Pieces", scene);
        for (int i = 0; i < 500; i++)
        {
            // Orders and textures alternate, so the builder has real sorting and grouping to do in
            // each build.
            var piece = AddSprite($"Piece {i}", i % 7, root.transform);
            piece.sprite = Sprite.Create(i % 2 == 0 ? textureA : textureB, 4f);
        }

        AddLine("Outline", 3, loop: true, new(0, 0, 0), new(1, 0, 0), new(1, 1, 0));
        // These builds come before the measurement, so that buffers grown and textures first met
        // in them do not count.
        builder.Build(host);
        builder.Build(host);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            builder.Build(host);
        }

        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 20;
        // The bound is for a whole build of 501 pieces: even one small object for each piece would
        // come to thousands of bytes.
        Assert.True(perFrame < 256, $"A build allocated {perFrame} bytes.");
        // Shows that the cheap builds still drew everything: 500 quads, and 4 pairs for the closed
        // outline of 3 points.
        Assert.Equal(500 * 4 + 8, builder.vertexCount);
    }

    /// <summary>
    /// Adds a node with a sprite of the whole textureA at one texel a unit. A given parent decides
    /// the place and inScene is then ignored; with neither, the node becomes a root of the test's
    /// first scene.
    /// </summary>
    private SpriteRenderer AddSprite(string name, int sortingOrder, Transform? parent = null, Scene? inScene = null)
    {
        var node = parent == null ? new Node(name, inScene ?? scene) : new Node(name, parent);
        var renderer = node.AddComponent<SpriteRenderer>();
        renderer.sprite = Sprite.Create(textureA, 1f);
        renderer.sortingOrder = sortingOrder;
        return renderer;
    }

    /// <summary>
    /// Adds the line as a root of the first scene; the points are in the node's own space, so
    /// moving the node moves the line.
    /// </summary>
    private LineRenderer AddLine(string name, int sortingOrder, bool loop, params Vector3[] points)
    {
        var line = new Node(name, scene).AddComponent<LineRenderer>();
        line.loop = loop;
        line.sortingOrder = sortingOrder;
        line.SetPositions(points);
        return line;
    }

    /// <summary>
    /// Compares position and texture coordinates to 4 decimals, which absorbs the rounding of
    /// rotations. Depth and colour are not looked at.
    /// </summary>
    private void AssertVertex(int index, Vector2 position, Vector2 uv)
    {
        var v = builder.vertices[index];
        Assert.Equal(position.X, v.Position.X, 4);
        Assert.Equal(position.Y, v.Position.Y, 4);
        Assert.Equal(uv.X, v.TextureCoordinate.X, 4);
        Assert.Equal(uv.Y, v.TextureCoordinate.Y, 4);
    }
}
