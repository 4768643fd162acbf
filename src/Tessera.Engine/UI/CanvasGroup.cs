using Tessera.Engine.Animation;
using Tessera.Engine.Core;

namespace Tessera.Engine.UI;

/// <summary>
/// Fades, silences or lets presses through a whole subtree of the interface at once: the
/// <see cref="alpha"/> of every group above a graphic multiplies into its colour, a group that does
/// not block raycasts lets presses fall through its graphics to what lies below, and a group that is
/// not interactable makes its controls ignore presses. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    /// <summary>Opacity multiplied into every graphic below, 0 (invisible) to 1.</summary>
    public float alpha = 1f;

    /// <summary>Whether the graphics below can be hit by a press.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Whether the controls below respond to presses.</summary>
    public bool interactable = true;

    /// <summary>An animator on the same node fades the group through this.</summary>
    public void ApplyAlpha(float alpha) => this.alpha = alpha;
}
