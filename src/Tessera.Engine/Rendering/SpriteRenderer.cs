namespace Tessera.Engine.Rendering;

/// <summary>Draws a sprite, tinted by <see cref="color"/>, in the node's own coordinates.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
}
