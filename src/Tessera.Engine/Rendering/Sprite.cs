using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Engine.Rendering;

/// <summary>
/// A rectangle of a texture shown in the world. By default it draws as a quad; geometry set with
/// <see cref="OverrideGeometry"/> replaces the quad. A geometry vertex is given in texels from the
/// lower-left corner of <see cref="rect"/>; it is shown at (vertex − pivot × rect size) / pixelsPerUnit
/// in the renderer node's own coordinates, and samples the texture at the rect's corner plus the
/// vertex, repeating outside the texture.
/// </summary>
public sealed class Sprite : IEngineAsset
{
    private Vector2[] geometryVertices = [];
    private ushort[] geometryIndices = [];
    private int vertexCount;
    private int indexCount;

    public Sprite(Texture texture, RectF rect, Vector2 pivot, float pixelsPerUnit)
    {
        if (!(pixelsPerUnit > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        }

        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit) =>
        new(texture, new RectF(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public Texture texture { get; }

    /// <summary>The texture rectangle, in texels.</summary>
    public RectF rect { get; }

    /// <summary>The pivot as a fraction of the rect's size.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>True once geometry replaced the quad.</summary>
    public bool hasGeometry { get; private set; }

    /// <summary>Counts geometry changes, for renderers that cache meshes.</summary>
    public int version { get; private set; }

    public ReadOnlySpan<Vector2> vertices => geometryVertices.AsSpan(0, vertexCount);

    public ReadOnlySpan<ushort> triangles => geometryIndices.AsSpan(0, indexCount);

    /// <summary>
    /// Replaces the drawn geometry: vertices in texel space, three 16-bit indices per triangle. The
    /// sprite copies them into buffers of its own that only grow, so a shape rebuilt every frame
    /// does not allocate.
    /// </summary>
    /// <exception cref="ArgumentException">The indices are not whole triangles or point outside the vertices.</exception>
    public void OverrideGeometry(ReadOnlySpan<Vector2> newVertices, ReadOnlySpan<ushort> newTriangles)
    {
        if (newTriangles.Length % 3 != 0)
        {
            throw new ArgumentException($"{newTriangles.Length} indices do not make whole triangles.", nameof(newTriangles));
        }

        foreach (var index in newTriangles)
        {
            if (index >= newVertices.Length)
            {
                throw new ArgumentException($"Index {index} points past the {newVertices.Length} vertices.", nameof(newTriangles));
            }
        }

        if (geometryVertices.Length < newVertices.Length)
        {
            geometryVertices = new Vector2[Math.Max(newVertices.Length, geometryVertices.Length * 2)];
        }

        if (geometryIndices.Length < newTriangles.Length)
        {
            geometryIndices = new ushort[Math.Max(newTriangles.Length, geometryIndices.Length * 2)];
        }

        newVertices.CopyTo(geometryVertices);
        newTriangles.CopyTo(geometryIndices);
        vertexCount = newVertices.Length;
        indexCount = newTriangles.Length;
        hasGeometry = true;
        version++;
    }

    /// <summary>Where a geometry vertex shows in the renderer node's own coordinates.</summary>
    public Vector2 VertexToLocal(Vector2 vertex) =>
        (vertex - (pivot * new Vector2(rect.width, rect.height))) / pixelsPerUnit;

    /// <summary>The texture coordinate (in texture sizes, not wrapped) a geometry vertex samples; v grows upward.</summary>
    public Vector2 VertexToUv(Vector2 vertex) =>
        new((rect.x + vertex.X) / texture.width, (rect.y + vertex.Y) / texture.height);
}
