using System.Numerics;
using Tessera.Engine.Rendering;

namespace Tessera.Engine.UI;

/// <summary>
/// A sprite, or a plain colour when it has none, over the node's rectangle: stretched
/// (<see cref="ImageType.Simple"/>), nine-sliced around <see cref="border"/> for panels and buttons
/// that grow without blurring their rounded corners (<see cref="ImageType.Sliced"/>), or filled from
/// the left by <see cref="fillAmount"/> for bars (<see cref="ImageType.Filled"/>).
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; null draws the plain <see cref="Graphic.color"/>.</summary>
    public Sprite? sprite;

    /// <summary>How the sprite fills the rectangle.</summary>
    public ImageType type = ImageType.Simple;

    /// <summary>The sliced border in texels of the sprite: left (x), bottom (y), right (z), top (w).</summary>
    public Vector4 border;

    /// <summary>Canvas units per border texel; the border shrinks evenly when the rectangle is smaller than it.</summary>
    public float borderScale = 1f;

    /// <summary>The filled part of the width, 0 to 1, for <see cref="ImageType.Filled"/>.</summary>
    public float fillAmount = 1f;
}
