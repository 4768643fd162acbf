using Tessera.Engine.Rendering;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// One draw call of the world: a run of triangles sharing a texture (null: the plain white one
/// lines use). Indices are relative to <see cref="baseVertex"/>, so each run fits 16-bit indices.
/// </summary>
public struct DrawRange
{
    public Texture? texture;
    public int baseVertex;
    public int vertexCount;
    public int startIndex;
    public int indexCount;
}
