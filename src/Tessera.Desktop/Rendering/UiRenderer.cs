using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tessera.Engine.Hosting;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// Draws every active canvas over the world: the mesh of <see cref="UiMeshBuilder"/> through a
/// pixel-space projection of the viewport (origin bottom-left, as the engine's screen points are),
/// one draw call per run of one texture, premultiplied alpha. Texture edges clamp, so a nine-sliced
/// panel's border never picks up the opposite side of its sprite.
/// </summary>
public sealed class UiRenderer : IUiRenderer, IDisposable
{
    // A quarter of a megabyte of a 1024-texel glyph page: under a millisecond of uploading.
    private const int GlyphPageRowsAFrame = 64;

    // Time a frame gives to the graphics not drawn yet, once the first has been spent.
    private static readonly TimeSpan AheadBudget = TimeSpan.FromMilliseconds(0.5);

    private readonly UiMeshBuilder builder = new();
    private readonly MeshDrawer drawer;
    private readonly GraphicsAhead ahead = new();
    private readonly Func<Engine.Rendering.Texture, bool> isUp;
    private readonly Action<Engine.Rendering.Texture> upload;
    private bool prepared;

    public UiRenderer(GraphicsDevice device)
    {
        drawer = new MeshDrawer(device);
        isUp = drawer.textureCache.HasWhole;
        upload = drawer.Prepare;
    }

    /// <summary>Draw calls issued by the last frame.</summary>
    public int drawCalls => drawer.drawCalls;

    /// <summary>The atlas the labels' glyphs come from, whose page made ahead is uploaded ahead; none without a text pipeline.</summary>
    public Engine.Text.GlyphAtlas? glyphAtlas { get; set; }

    /// <summary>The GPU copies of the interface's textures (the glyph atlas among them).</summary>
    public TextureCache textureCache => drawer.textureCache;

    /// <summary>The draw calls the last frame of <paramref name="passes"/> issued, over those that count them.</summary>
    public static int DrawCallsOf(IList<IUiRenderer> passes)
    {
        int calls = 0;
        for (int i = 0; i < passes.Count; i++)
        {
            calls += (passes[i] as UiRenderer)?.drawCalls ?? 0;
        }

        return calls;
    }

    /// <summary>
    /// Makes every graphic of <paramref name="host"/>'s interface ready for its first drawing, a
    /// little each frame from the next one on (see <see cref="GraphicsAhead"/>). Meant for after the
    /// first frame, whose time is the start-up's.
    /// </summary>
    public void PrepareAhead(EngineHost host) => ahead.Start(host);

    /// <summary>
    /// Readies a little more ahead, builds the frame's mesh and uploads its textures (the glyph
    /// rows its new texts put on the atlas among them) before the world is drawn.
    /// </summary>
    public void Prepare(EngineHost host, int viewportWidth, int viewportHeight)
    {
        var pageBefore = glyphAtlas?.nextPage;
        ahead.Step(glyphAtlas, isUp, upload, AheadBudget, GlyphPageRowsAFrame);

        // The glyph page made ahead goes up a band a frame, before any text is drawn from it; from
        // the frame after it was begun, as beginning it (and the labels before) took this frame's
        // share, and its first band makes its GPU copy.
        if (glyphAtlas?.nextPage is { } next && next == pageBefore)
        {
            drawer.UploadAhead(next, GlyphPageRowsAFrame);
        }

        builder.Build(host, viewportWidth, viewportHeight);
        drawer.Send(builder.mesh);
        prepared = true;
    }

    public void Draw(EngineHost host, GraphicsDevice device, int viewportWidth, int viewportHeight)
    {
        if (!prepared)
        {
            Prepare(host, viewportWidth, viewportHeight);
        }

        prepared = false;
        drawer.Draw(builder.mesh, Matrix.CreateOrthographicOffCenter(0f, viewportWidth, 0f, viewportHeight, -1f, 1f), wrap: false);
    }

    public void Dispose() => drawer.Dispose();
}
