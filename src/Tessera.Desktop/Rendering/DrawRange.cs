using Tessera.Engine.Rendering;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// One draw call of the world: a run of triangles sharing a texture (null: the plain white one
/// lines use). Indices are relative to <see cref="baseVertex"/>, so each run fits 16-bit indices.
/// An opaque run writes the depth of its triangles, so that it may be drawn out of its place in the
/// draw order; any other run is drawn in its place, hidden where something later and opaque lies.
/// </summary>
public struct DrawRange
{
    public Texture? texture;
    public bool opaque;
    public int baseVertex;
    public int vertexCount;
    public int startIndex;
    public int indexCount;
}
