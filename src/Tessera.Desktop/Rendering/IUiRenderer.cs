using Microsoft.Xna.Framework.Graphics;
using Tessera.Engine.Hosting;

namespace Tessera.Desktop.Rendering;

/// <summary>Draws screen-space UI over the world; called each frame after the world, into the game viewport.</summary>
public interface IUiRenderer
{
    /// <summary>
    /// Before anything of the frame is drawn: builds what <see cref="Draw"/> will draw and sends
    /// the pictures it needs to the GPU, where an upload has no drawing to wait for.
    /// </summary>
    void Prepare(EngineHost host, int viewportWidth, int viewportHeight)
    {
    }

    /// <summary>Draws into the bound target, which is <paramref name="viewportWidth"/> × <paramref name="viewportHeight"/> pixels.</summary>
    void Draw(EngineHost host, GraphicsDevice device, int viewportWidth, int viewportHeight);
}
