using Microsoft.Xna.Framework.Graphics;
using Tessera.Engine.Rendering;
using Texture = Tessera.Engine.Rendering.Texture;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// A frame's mesh on the CPU: vertices, 16-bit indices relative to their range's base vertex, and the
/// <see cref="DrawRange"/>s that cut it wherever the texture changes or a range would outgrow 16-bit
/// indices. The arrays only grow, so a steady frame fills them without allocating.
/// </summary>
public sealed class MeshBuffer
{
    /// <summary>The most vertices one range holds, the reach of a 16-bit index.</summary>
    public const int MaxVerticesPerRange = ushort.MaxValue + 1;

    private VertexPositionColorTexture[] vertexArray = new VertexPositionColorTexture[1024];
    private ushort[] indexArray = new ushort[1536];
    private DrawRange[] rangeArray = new DrawRange[8];

    /// <summary>The vertices; the first <see cref="vertexCount"/> are in use.</summary>
    public VertexPositionColorTexture[] vertices => vertexArray;

    public int vertexCount { get; private set; }

    /// <summary>The indices, each relative to its range's base vertex; the first <see cref="indexCount"/> are in use.</summary>
    public ushort[] indices => indexArray;

    public int indexCount { get; private set; }

    /// <summary>The draw calls, in order.</summary>
    public ReadOnlySpan<DrawRange> ranges => rangeArray.AsSpan(0, rangeCount);

    public int rangeCount { get; private set; }

    /// <summary>Empties the mesh, keeping its arrays.</summary>
    public void Clear()
    {
        vertexCount = 0;
        indexCount = 0;
        rangeCount = 0;
    }

    /// <summary>
    /// The range the next <paramref name="newVertices"/> and <paramref name="newIndices"/> go into: the
    /// current one if it has the texture, the same opacity and room, else a new one. The arrays grow
    /// to take them.
    /// </summary>
    public ref DrawRange BeginRange(Texture? texture, int newVertices, int newIndices, bool opaque = false)
    {
        if (vertexCount + newVertices > vertexArray.Length)
        {
            Array.Resize(ref vertexArray, Math.Max(vertexArray.Length * 2, vertexCount + newVertices));
        }

        if (indexCount + newIndices > indexArray.Length)
        {
            Array.Resize(ref indexArray, Math.Max(indexArray.Length * 2, indexCount + newIndices));
        }

        if (rangeCount > 0)
        {
            ref var current = ref rangeArray[rangeCount - 1];
            if (current.texture == texture && current.opaque == opaque && current.vertexCount + newVertices <= MaxVerticesPerRange)
            {
                return ref current;
            }
        }

        if (rangeCount == rangeArray.Length)
        {
            Array.Resize(ref rangeArray, rangeArray.Length * 2);
        }

        ref var range = ref rangeArray[rangeCount++];
        range = new DrawRange { texture = texture, opaque = opaque, baseVertex = vertexCount, startIndex = indexCount };
        return ref range;
    }

    /// <summary>Appends a vertex; room was made by <see cref="BeginRange"/>.</summary>
    public void AddVertex(in VertexPositionColorTexture vertex) => vertexArray[vertexCount++] = vertex;

    /// <summary>Appends an index relative to the current range's base vertex; room was made by <see cref="BeginRange"/>.</summary>
    public void AddIndex(int index) => indexArray[indexCount++] = (ushort)index;
}
