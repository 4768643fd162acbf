using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Rendering;
using Texture = Tessera.Engine.Rendering.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// Turns the loaded scenes' sprites and lines into one vertex and index list in world space, cut
/// into <see cref="DrawRange"/>s wherever the texture changes. The draw order is sorting order;
/// within it, texture by texture in the order the textures were first seen; then hierarchy order.
/// Each renderer's vertices carry a z that rises with its place in that order, so that a depth
/// buffer keeps the order while opaque sprites (an opaque tint on a texture without transparent
/// texels) are drawn first, texture by texture whatever their sorting order: a field of pieces and
/// the layer of overlaps above it take one draw call per texture. Lines and other sprites follow in
/// draw order. Colours are premultiplied by alpha. The arrays are kept from frame to frame, so a
/// steady scene builds without allocating.
/// </summary>
public sealed class WorldMeshBuilder
{
    /// <summary>The most vertices one range holds, the reach of a 16-bit index.</summary>
    public const int MaxVerticesPerRange = MeshBuffer.MaxVerticesPerRange;

    /// <summary>Bits of a sort key below the texture's rank: the renderer's place in the hierarchy.</summary>
    private const int IndexBits = 20;

    /// <summary>The most renderers whose place fits below the texture rank; beyond it, plain hierarchy order.</summary>
    private const int MaxGroupedItems = 1 << IndexBits;

    /// <summary>The most texture ranks that fit between the place and the sorting order; later textures share the last.</summary>
    private const int MaxTextureRank = (1 << (32 - IndexBits)) - 1;

    /// <summary>Beyond this ratio of miter length to half width a corner is cut shorter.</summary>
    private const float MiterLimit = 2f;

    private static readonly Vector2[] QuadCorners = [Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY];
    private static readonly ushort[] QuadTriangles = [0, 1, 2, 0, 2, 3];

    private Renderer[] items = new Renderer[256];
    private long[] keys = new long[256];
    private long[] opaqueKeys = new long[256];
    private bool[] opaqueItems = new bool[256];
    private float depthStep;
    private int itemCount;
    private readonly MeshBuffer mesh = new();
    private Vector2[] linePoints = new Vector2[64];
    private float[] lineDistances = new float[64];
    private Camera? foundCamera;
    private readonly Dictionary<Texture, int> textureRanks = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, (int version, bool opaque)> textureOpacity = new(ReferenceEqualityComparer.Instance);

    /// <summary>The mesh of the last build, ready for a <see cref="MeshDrawer"/>.</summary>
    public MeshBuffer meshBuffer => mesh;

    /// <summary>The vertices of the last build; the first <see cref="vertexCount"/> are in use.</summary>
    public VertexPositionColorTexture[] vertices => mesh.vertices;

    public int vertexCount => mesh.vertexCount;

    /// <summary>The indices of the last build, each relative to its range's base vertex.</summary>
    public ushort[] indices => mesh.indices;

    public int indexCount => mesh.indexCount;

    /// <summary>The draw calls of the last build, in order.</summary>
    public ReadOnlySpan<DrawRange> ranges => mesh.ranges;

    public int rangeCount => mesh.rangeCount;

    /// <summary>The different textures the last build draws with (untextured ranges count as one).</summary>
    public int textureCount
    {
        get
        {
            var ranges = mesh.ranges;
            int count = 0;
            for (int i = 0; i < ranges.Length; i++)
            {
                int j = 0;
                while (j < i && ranges[j].texture != ranges[i].texture)
                {
                    j++;
                }

                if (j == i)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>
    /// Whether the last build draws something out of its place in draw order, so that the depth
    /// buffer must keep the order: false when the opaque sprites, texture by texture, come in draw
    /// order anyway and before everything else.
    /// </summary>
    public bool needsDepth { get; private set; }

    /// <summary>The renderers drawn by the last build, in draw order.</summary>
    public ReadOnlySpan<Renderer> drawOrder => items.AsSpan(0, itemCount);

    /// <summary>The first active, enabled camera tagged "MainCamera" found by the last build, or null.</summary>
    public Camera? camera => foundCamera;

    /// <summary>Collects and meshes everything <paramref name="host"/> has to draw this frame.</summary>
    public void Build(EngineHost host)
    {
        Collect(host);
        mesh.Clear();
        depthStep = 2f / (itemCount + 2);
        if (opaqueKeys.Length < itemCount)
        {
            Array.Resize(ref opaqueKeys, items.Length);
            Array.Resize(ref opaqueItems, items.Length);
        }

        int opaqueCount = 0;
        for (int i = 0; i < itemCount; i++)
        {
            opaqueItems[i] = items[i] is SpriteRenderer sprite && IsOpaque(sprite);
            if (opaqueItems[i])
            {
                opaqueKeys[opaqueCount++] = ((long)TextureRank(items[i]) << 32) | (uint)i;
            }
        }

        Array.Sort(opaqueKeys, 0, opaqueCount);
        needsDepth = false;
        for (int k = 0; k < opaqueCount; k++)
        {
            int i = (int)(opaqueKeys[k] & uint.MaxValue);
            needsDepth |= i != k;
            AddSprite((SpriteRenderer)items[i], Depth(i), opaque: true);
        }

        for (int i = 0; i < itemCount; i++)
        {
            switch (items[i])
            {
                case SpriteRenderer sprite when !opaqueItems[i]:
                    AddSprite(sprite, Depth(i), opaque: false);
                    break;
                case LineRenderer line:
                    AddLine(line, Depth(i));
                    break;
            }
        }
    }

    /// <summary>The z of the renderer at <paramref name="place"/> in draw order: from just above −1 to just below 1, later ones higher.</summary>
    private float Depth(int place) => -1f + ((place + 1) * depthStep);

    /// <summary>Whether the sprite covers all it is drawn on: an opaque tint on a texture whose every texel is opaque.</summary>
    private bool IsOpaque(SpriteRenderer renderer)
    {
        var texture = renderer.sprite?.texture;
        if (texture == null || renderer.color.a < 1f)
        {
            return false;
        }

        if (!textureOpacity.TryGetValue(texture, out var known) || known.version != texture.version)
        {
            var pixels = texture.rawPixels;
            bool opaque = true;
            for (int i = 3; i < pixels.Length && opaque; i += 4)
            {
                opaque = pixels[i] == byte.MaxValue;
            }

            known = (texture.version, opaque);
            textureOpacity[texture] = known;
        }

        return known.opaque;
    }

    private void Collect(EngineHost host)
    {
        Array.Clear(items, 0, itemCount);
        itemCount = 0;
        foundCamera = null;
        var scenes = host.SceneManager.loadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var scene = scenes[s];
            if (!scene.isLoaded)
            {
                continue;
            }

            var roots = scene.rootTransforms;
            for (int r = 0; r < roots.Count; r++)
            {
                CollectNode(roots[r].node);
            }
        }

        // Within one sorting order the renderers of one texture are drawn together, textures in the
        // order they were first seen (so pieces stack the same way frame after frame), and each
        // texture's renderers in hierarchy order: a field of pieces takes one draw call per texture.
        bool grouped = itemCount <= MaxGroupedItems;
        for (int i = 0; i < itemCount; i++)
        {
            long within = grouped ? ((long)TextureRank(items[i]) << IndexBits) | (uint)i : (uint)i;
            keys[i] = ((long)items[i].sortingOrder << 32) | within;
        }

        Array.Sort(keys, items, 0, itemCount);
    }

    /// <summary>The texture's rank, fixed the first time it is seen; 0 for lines and untextured sprites.</summary>
    private int TextureRank(Renderer renderer)
    {
        var texture = (renderer as SpriteRenderer)?.sprite?.texture;
        if (texture == null)
        {
            return 0;
        }

        if (!textureRanks.TryGetValue(texture, out int rank))
        {
            rank = Math.Min(textureRanks.Count + 1, MaxTextureRank);
            textureRanks.Add(texture, rank);
        }

        return rank;
    }

    private void CollectNode(Node node)
    {
        if (!node.activeSelf || node.IsDestroyed)
        {
            return;
        }

        var components = node.components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.enabled || component.IsDestroyed)
            {
                continue;
            }

            if (component is Renderer renderer)
            {
                if (itemCount == items.Length)
                {
                    Array.Resize(ref items, items.Length * 2);
                    Array.Resize(ref keys, keys.Length * 2);
                }

                items[itemCount++] = renderer;
            }
            else if (foundCamera == null && component is Camera cam && cam.tag == Camera.MainCameraTag)
            {
                foundCamera = cam;
            }
        }

        var transform = node.transform;
        for (int i = 0; i < transform.childCount; i++)
        {
            CollectNode(transform.GetChild(i).node);
        }
    }

    private void AddSprite(SpriteRenderer renderer, float z, bool opaque)
    {
        var sprite = renderer.sprite;
        if (sprite == null)
        {
            return;
        }

        ReadOnlySpan<Vector2> source = sprite.hasGeometry ? sprite.vertices : QuadCorners;
        ReadOnlySpan<ushort> triangles = sprite.hasGeometry ? sprite.triangles : QuadTriangles;
        if (triangles.Length == 0)
        {
            return;
        }

        var size = new Vector2(sprite.rect.width, sprite.rect.height);
        var matrix = renderer.transform.localToWorldMatrix;
        var color = Premultiply(renderer.color);
        ref var range = ref BeginRange(sprite.texture, source.Length, triangles.Length, opaque);
        int first = range.vertexCount;
        for (int i = 0; i < source.Length; i++)
        {
            var texel = sprite.hasGeometry ? source[i] : source[i] * size;
            var world = Vector2.Transform(sprite.VertexToLocal(texel), matrix);
            var uv = sprite.VertexToUv(texel);
            mesh.AddVertex(new VertexPositionColorTexture(new XnaVector3(world.X, world.Y, z), color, new XnaVector2(uv.X, uv.Y)));
        }

        range.vertexCount += source.Length;
        for (int i = 0; i < triangles.Length; i++)
        {
            mesh.AddIndex(first + triangles[i]);
        }

        range.indexCount += triangles.Length;
    }

    private void AddLine(LineRenderer line, float z)
    {
        float halfWidth = line.width * 0.5f;
        if (!(halfWidth > 0f))
        {
            return;
        }

        int count = GatherLinePoints(line);
        if (count < 2)
        {
            return;
        }

        bool loop = line.loop && count > 2;
        int pairs = loop ? count + 1 : count;
        float total = lineDistances[pairs - 1];
        for (int i = 0; i < pairs; i++)
        {
            int p = i % count;
            var point = linePoints[p];
            var offset = JoinOffset(p, count, loop) * halfWidth;
            float t = total > 0f ? lineDistances[i] / total : 0f;
            var color = Premultiply(line.colorGradient.Evaluate(t) * line.color);

            ref var range = ref BeginRange(null, i == 0 ? 2 : 4, i == 0 ? 0 : 6, opaque: false);
            if (i > 0 && range.vertexCount == 0)
            {
                // A new range began in mid-line: repeat the previous pair so the segment has both ends.
                int previous = vertexCount - 2;
                mesh.AddVertex(mesh.vertices[previous]);
                mesh.AddVertex(mesh.vertices[previous + 1]);
                range.vertexCount = 2;
            }

            mesh.AddVertex(new VertexPositionColorTexture(new XnaVector3(point.X + offset.X, point.Y + offset.Y, z), color, XnaVector2.Zero));
            mesh.AddVertex(new VertexPositionColorTexture(new XnaVector3(point.X - offset.X, point.Y - offset.Y, z), color, XnaVector2.Zero));
            range.vertexCount += 2;
            if (i > 0)
            {
                int a = range.vertexCount - 4;
                mesh.AddIndex(a);
                mesh.AddIndex(a + 1);
                mesh.AddIndex(a + 2);
                mesh.AddIndex(a + 2);
                mesh.AddIndex(a + 1);
                mesh.AddIndex(a + 3);
                range.indexCount += 6;
            }
        }
    }

    /// <summary>
    /// Copies the line's points into world space, dropping repeats (they have no direction), and
    /// fills the cumulative distances, with one more entry for the closing segment of a loop.
    /// </summary>
    private int GatherLinePoints(LineRenderer line)
    {
        var positions = line.positions;
        if (linePoints.Length < positions.Length + 1)
        {
            Array.Resize(ref linePoints, positions.Length + 1);
            Array.Resize(ref lineDistances, positions.Length + 2);
        }

        var matrix = line.transform.localToWorldMatrix;
        int count = 0;
        for (int i = 0; i < positions.Length; i++)
        {
            var world = Vector2.Transform(new Vector2(positions[i].X, positions[i].Y), matrix);
            if (count > 0 && Vector2.DistanceSquared(world, linePoints[count - 1]) < 1e-12f)
            {
                continue;
            }

            linePoints[count++] = world;
        }

        if (line.loop && count > 2 && Vector2.DistanceSquared(linePoints[0], linePoints[count - 1]) < 1e-12f)
        {
            count--;
        }

        lineDistances[0] = 0f;
        for (int i = 1; i <= count; i++)
        {
            var from = linePoints[i - 1];
            var to = linePoints[i % count];
            lineDistances[i] = lineDistances[i - 1] + Vector2.Distance(from, to);
        }

        return count;
    }

    /// <summary>The offset, in half widths, from the centre line to the left edge at point <paramref name="p"/>.</summary>
    private Vector2 JoinOffset(int p, int count, bool loop)
    {
        bool hasPrevious = loop || p > 0;
        bool hasNext = loop || p < count - 1;
        var incoming = hasPrevious ? Direction(linePoints[(p - 1 + count) % count], linePoints[p]) : Vector2.Zero;
        var outgoing = hasNext ? Direction(linePoints[p], linePoints[(p + 1) % count]) : Vector2.Zero;
        if (!hasPrevious)
        {
            return Left(outgoing);
        }

        if (!hasNext)
        {
            return Left(incoming);
        }

        var miter = Left(incoming) + Left(outgoing);
        float length = miter.Length();
        if (length < 1e-4f)
        {
            // The line turns straight back: square off at the point.
            return Left(incoming);
        }

        miter /= length;
        float cos = Vector2.Dot(miter, Left(outgoing));
        float scale = cos > 1f / MiterLimit ? 1f / cos : MiterLimit;
        return miter * scale;
    }

    private static Vector2 Direction(Vector2 from, Vector2 to) => Vector2.Normalize(to - from);

    private static Vector2 Left(Vector2 direction) => new(-direction.Y, direction.X);

    /// <summary>
    /// The current range if it can take the piece, else a new one. Two spare vertices let a line that
    /// continues into a new range repeat its last pair there.
    /// </summary>
    private ref DrawRange BeginRange(Texture? texture, int newVertices, int newIndices, bool opaque) =>
        ref mesh.BeginRange(texture, newVertices + 2, newIndices, opaque);

    private static XnaColor Premultiply(Engine.Rendering.Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new XnaColor(ToByte(Math.Clamp(c.r, 0f, 1f) * a), ToByte(Math.Clamp(c.g, 0f, 1f) * a), ToByte(Math.Clamp(c.b, 0f, 1f) * a), ToByte(a));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
