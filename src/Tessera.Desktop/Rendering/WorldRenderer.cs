using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tessera.Engine.Hosting;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// Draws the world through the main camera (or a default one of half height 5 at the origin when the
/// scenes have none): the background colour, then every active sprite and line as if in draw order,
/// batched by texture into dynamic buffers that are reused from frame to frame (the bound target
/// needs a depth buffer: it keeps the draw order of the opaque sprites drawn texture by texture).
/// Textures repeat.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    /// <summary>The half height, in world units, of the view when no camera is tagged "MainCamera".</summary>
    public const float DefaultOrthographicSize = 5f;

    private readonly GraphicsDevice device;
    private readonly WorldMeshBuilder builder = new();
    private readonly MeshDrawer drawer;
    private readonly WorldTexturesAhead ahead = new();
    private readonly Func<Engine.Rendering.Texture, bool> isUp;
    private readonly Action<Engine.Rendering.Texture> upload;
    private bool prepared;

    public WorldRenderer(GraphicsDevice device)
    {
        this.device = device;
        drawer = new MeshDrawer(device);
        isUp = drawer.textureCache.HasWhole;
        upload = drawer.Prepare;
    }

    /// <summary>Draw calls issued by the last frame.</summary>
    public int drawCalls => drawer.drawCalls;

    /// <summary>The different textures the last frame drew the world with.</summary>
    public int textureCount => builder.textureCount;

    /// <summary>Vertices drawn by the last frame.</summary>
    public int vertexCount => builder.vertexCount;

    /// <summary>Triangles drawn by the last frame.</summary>
    public int triangleCount => builder.indexCount / 3;

    /// <summary>Texture uploads since the renderer was made; a steady scene adds none.</summary>
    public int textureUploads => drawer.textureUploads;

    /// <summary>The GPU copies of the world's textures.</summary>
    public TextureCache textureCache => drawer.textureCache;

    /// <summary>
    /// Uploads the textures of <paramref name="host"/>'s sprites not drawn yet, one a frame from the
    /// next one on (see <see cref="WorldTexturesAhead"/>). Meant for after the first frame, whose
    /// time is the start-up's.
    /// </summary>
    public void PrepareAhead(EngineHost host) => ahead.Start(host);

    /// <summary>
    /// Before anything of the frame is drawn: uploads a texture ahead, builds the frame's mesh and
    /// uploads the textures it draws with, where an upload has no drawing to wait for (see
    /// <see cref="MeshDrawer.Send"/>).
    /// </summary>
    public void Prepare(EngineHost host)
    {
        ahead.Step(isUp, upload);
        builder.Build(host);
        drawer.Send(builder.meshBuffer);
        prepared = true;
    }

    /// <summary>Draws <paramref name="host"/>'s world into the bound target, which is the game viewport.</summary>
    public void Draw(EngineHost host, int viewportWidth, int viewportHeight)
    {
        if (!prepared)
        {
            builder.Build(host);
        }

        prepared = false;
        var camera = builder.camera;
        var background = camera?.backgroundColor ?? new Engine.Rendering.Color(0f, 0f, 0f);
        device.Clear(new Microsoft.Xna.Framework.Color(background.r, background.g, background.b, 1f));
        float halfHeight = camera?.orthographicSize ?? DefaultOrthographicSize;
        float halfWidth = halfHeight * viewportWidth / Math.Max(1, viewportHeight);
        var center = camera?.transform.position ?? System.Numerics.Vector3.Zero;
        var projection = Matrix.CreateOrthographicOffCenter(
            center.X - halfWidth, center.X + halfWidth, center.Y - halfHeight, center.Y + halfHeight, -1f, 1f);
        drawer.Draw(builder.meshBuffer, projection, wrap: true, depth: builder.needsDepth);
    }

    public void Dispose() => drawer.Dispose();
}
