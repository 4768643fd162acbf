using Microsoft.Xna.Framework.Graphics;
using Tessera.Engine.Hosting;

namespace Tessera.Desktop.Rendering;

/// <summary>Draws screen-space UI over the world; called each frame after the world, into the game viewport.</summary>
public interface IUiRenderer
{
    /// <summary>Draws into the bound target, which is <paramref name="viewportWidth"/> × <paramref name="viewportHeight"/> pixels.</summary>
    void Draw(EngineHost host, GraphicsDevice device, int viewportWidth, int viewportHeight);
}
