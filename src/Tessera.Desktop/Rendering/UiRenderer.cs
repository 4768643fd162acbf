using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tessera.Engine.Hosting;
using Tessera.Engine.Rendering;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// Draws every active canvas over the world: the meshes of <see cref="UiMeshBuilder"/> through a
/// pixel-space projection of the viewport (origin bottom-left, as the engine's screen points are),
/// one draw call per run of one texture, premultiplied alpha. Texture edges clamp, so a nine-sliced
/// panel's border never picks up the opposite side of its sprite.
/// </summary>
public sealed class UiRenderer : IUiRenderer, IDisposable
{
    private const long TextureKeepFrames = 600;

    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly Texture2D white;
    private readonly UiMeshBuilder builder = new();
    private readonly TextureCache textures;
    private DynamicVertexBuffer? vertexBuffer;
    private DynamicIndexBuffer? indexBuffer;
    private long frame;

    public UiRenderer(GraphicsDevice device)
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

    /// <summary>Draw calls issued by the last frame.</summary>
    public int drawCalls { get; private set; }

    public void Draw(EngineHost host, GraphicsDevice target, int viewportWidth, int viewportHeight)
    {
        frame++;
        builder.Build(host, viewportWidth, viewportHeight);
        drawCalls = 0;
        if (builder.indexCount > 0)
        {
            effect.Projection = Matrix.CreateOrthographicOffCenter(0f, viewportWidth, 0f, viewportHeight, -1f, 1f);
            Upload();
            device.BlendState = BlendState.AlphaBlend;
            device.DepthStencilState = DepthStencilState.None;
            device.RasterizerState = RasterizerState.CullNone;
            device.SetVertexBuffer(vertexBuffer);
            device.Indices = indexBuffer;
            foreach (ref readonly var range in builder.ranges)
            {
                if (range.indexCount == 0)
                {
                    continue;
                }

                var texture = range.texture;
                effect.Texture = texture == null ? white : textures.Get(texture, frame);
                effect.CurrentTechnique.Passes[0].Apply();
                device.SamplerStates[0] = texture?.filterMode == FilterMode.Point ? SamplerState.PointClamp : SamplerState.LinearClamp;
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

    private void Upload()
    {
        if (vertexBuffer == null || vertexBuffer.VertexCount < builder.vertexCount)
        {
            vertexBuffer?.Dispose();
            vertexBuffer = new DynamicVertexBuffer(device, VertexPositionColorTexture.VertexDeclaration, builder.vertices.Length, BufferUsage.WriteOnly);
        }

        if (indexBuffer == null || indexBuffer.IndexCount < builder.indexCount)
        {
            indexBuffer?.Dispose();
            indexBuffer = new DynamicIndexBuffer(device, IndexElementSize.SixteenBits, builder.indices.Length, BufferUsage.WriteOnly);
        }

        vertexBuffer.SetData(builder.vertices, 0, builder.vertexCount, SetDataOptions.Discard);
        indexBuffer.SetData(builder.indices, 0, builder.indexCount, SetDataOptions.Discard);
    }
}
