using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tessera.Engine.Hosting;
using Tessera.Engine.Rendering;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// Draws the world through the main camera (or a default one of half height 5 at the origin when the
/// scenes have none): the background colour, then every active sprite and line in draw order,
/// batched by texture into dynamic buffers that are reused from frame to frame.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    /// <summary>The half height, in world units, of the view when no camera is tagged "MainCamera".</summary>
    public const float DefaultOrthographicSize = 5f;

    private const long TextureKeepFrames = 600;

    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly Texture2D white;
    private readonly WorldMeshBuilder builder = new();
    private readonly TextureCache textures;
    private DynamicVertexBuffer? vertexBuffer;
    private DynamicIndexBuffer? indexBuffer;
    private long frame;

    public WorldRenderer(GraphicsDevice device)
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

    /// <summary>Vertices drawn by the last frame.</summary>
    public int vertexCount => builder.vertexCount;

    /// <summary>Triangles drawn by the last frame.</summary>
    public int triangleCount => builder.indexCount / 3;

    /// <summary>Texture uploads since the renderer was made; a steady scene adds none.</summary>
    public int textureUploads => textures.uploadCount;

    /// <summary>Draws <paramref name="host"/>'s world into the bound target, which is the game viewport.</summary>
    public void Draw(EngineHost host, int viewportWidth, int viewportHeight)
    {
        frame++;
        builder.Build(host);
        var camera = builder.camera;
        var background = camera?.backgroundColor ?? new Engine.Rendering.Color(0f, 0f, 0f);
        device.Clear(new Microsoft.Xna.Framework.Color(background.r, background.g, background.b, 1f));
        drawCalls = 0;
        if (builder.indexCount > 0)
        {
            float halfHeight = camera?.orthographicSize ?? DefaultOrthographicSize;
            float halfWidth = halfHeight * viewportWidth / Math.Max(1, viewportHeight);
            var center = camera?.transform.position ?? System.Numerics.Vector3.Zero;
            effect.Projection = Matrix.CreateOrthographicOffCenter(
                center.X - halfWidth, center.X + halfWidth, center.Y - halfHeight, center.Y + halfHeight, -1f, 1f);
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
                device.SamplerStates[0] = texture?.filterMode == FilterMode.Point ? SamplerState.PointWrap : SamplerState.LinearWrap;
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
