using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tessera.Engine.Rendering;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// The GPU half of a renderer: draws a <see cref="MeshBuffer"/> through a projection, one draw call per
/// range, with premultiplied alpha blending, each range's texture from a cache of uploads (the plain
/// white one for untextured ranges). Buffers are reused and grow as needed; textures unused for a
/// while are released.
/// </summary>
public sealed class MeshDrawer : IDisposable
{
    private const long TextureKeepFrames = 600;

    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly Texture2D white;
    private readonly TextureCache textures;
    private DynamicVertexBuffer? vertexBuffer;
    private DynamicIndexBuffer? indexBuffer;
    private long frame;

    public MeshDrawer(GraphicsDevice device)
    {
        this.device = device;
        textures = new TextureCache(device);
        white = new Texture2D(device, 1, 1);
        white.SetData([Microsoft.Xna.Framework.Color.White]);
        effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
    }

    /// <summary>Draw calls issued by the last <see cref="Draw"/>.</summary>
    public int drawCalls { get; private set; }

    /// <summary>Texture uploads since the drawer was made; a steady scene adds none.</summary>
    public int textureUploads => textures.uploadCount;

    /// <summary>The drawer's texture cache, whose uploads tell which frames sent pictures to the GPU.</summary>
    public TextureCache textureCache => textures;

    /// <summary>Sends <paramref name="rows"/> more rows of <paramref name="texture"/> ahead of its first drawing (see <see cref="TextureCache.UploadAhead"/>).</summary>
    public void UploadAhead(Tessera.Engine.Rendering.Texture texture, int rows) => textures.UploadAhead(texture, frame, rows);

    /// <summary>Uploads <paramref name="texture"/> now, unless its copy is current, as its drawing would.</summary>
    public void Prepare(Tessera.Engine.Rendering.Texture texture) => textures.Get(texture, frame);

    /// <summary>
    /// Uploads every texture <paramref name="mesh"/> draws with whose copy is not current. The
    /// library waits for all the drawing sent so far to finish before an upload returns, so this is
    /// meant for before a frame's first draw call, where there is none to wait for.
    /// </summary>
    public void Send(MeshBuffer mesh)
    {
        foreach (ref readonly var range in mesh.ranges)
        {
            if (range.indexCount > 0 && range.texture != null)
            {
                textures.Get(range.texture, frame);
            }
        }
    }

    /// <summary>
    /// Draws <paramref name="mesh"/> into the bound target; textures repeat when <paramref name="wrap"/>,
    /// else clamp at their edges. With <paramref name="depth"/> the target's depth buffer orders the
    /// triangles by their z (the larger in front): opaque ranges write it, the others only test it.
    /// </summary>
    public void Draw(MeshBuffer mesh, Matrix projection, bool wrap, bool depth = false)
    {
        frame++;
        drawCalls = 0;
        if (mesh.indexCount > 0)
        {
            effect.Projection = projection;
            Upload(mesh);
            device.BlendState = BlendState.AlphaBlend;
            device.RasterizerState = RasterizerState.CullNone;
            device.SetVertexBuffer(vertexBuffer);
            device.Indices = indexBuffer;
            foreach (ref readonly var range in mesh.ranges)
            {
                if (range.indexCount == 0)
                {
                    continue;
                }

                device.DepthStencilState = !depth ? DepthStencilState.None : range.opaque ? DepthStencilState.Default : DepthStencilState.DepthRead;
                var texture = range.texture;
                effect.Texture = texture == null ? white : textures.Get(texture, frame);
                effect.CurrentTechnique.Passes[0].Apply();
                bool point = texture?.filterMode == FilterMode.Point;
                device.SamplerStates[0] = wrap
                    ? point ? SamplerState.PointWrap : SamplerState.LinearWrap
                    : point ? SamplerState.PointClamp : SamplerState.LinearClamp;
                device.DrawIndexedPrimitives(PrimitiveType.TriangleList, range.baseVertex, range.startIndex, range.indexCount / 3);
                drawCalls++;
            }
        }

        if (frame % TextureKeepFrames == 0)
        {
            textures.Trim(frame, TextureKeepFrames);
        }
    }

    public void Dispose()
    {
        vertexBuffer?.Dispose();
        indexBuffer?.Dispose();
        textures.Dispose();
        white.Dispose();
        effect.Dispose();
    }

    private void Upload(MeshBuffer mesh)
    {
        if (vertexBuffer == null || vertexBuffer.VertexCount < mesh.vertexCount)
        {
            vertexBuffer?.Dispose();
            vertexBuffer = new DynamicVertexBuffer(device, VertexPositionColorTexture.VertexDeclaration, mesh.vertices.Length, BufferUsage.WriteOnly);
        }

        if (indexBuffer == null || indexBuffer.IndexCount < mesh.indexCount)
        {
            indexBuffer?.Dispose();
            indexBuffer = new DynamicIndexBuffer(device, IndexElementSize.SixteenBits, mesh.indices.Length, BufferUsage.WriteOnly);
        }

        vertexBuffer.SetData(mesh.vertices, 0, mesh.vertexCount, SetDataOptions.Discard);
        indexBuffer.SetData(mesh.indices, 0, mesh.indexCount, SetDataOptions.Discard);
    }
}
