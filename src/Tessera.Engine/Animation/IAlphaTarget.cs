namespace Tessera.Engine.Animation;

/// <summary>
/// A component that shows the animated opacity of its node (an image, a label, a canvas group).
/// The animator calls <see cref="ApplyAlpha"/> on every such component of its node each time a clip
/// with an alpha track changes <see cref="Animator.alpha"/>.
/// </summary>
public interface IAlphaTarget
{
    /// <summary>Called with the animated opacity, 0 transparent to 1 opaque (overshooting curves may leave that range).</summary>
    void ApplyAlpha(float alpha);
}
