using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;

namespace Tessera.Engine.UI;

/// <summary>
/// Something a canvas draws, filling its node's rectangle (the parent's, when the node has no rect of
/// its own). Its drawn colour is <see cref="color"/> × <see cref="tint"/>, with the alpha of every
/// enabled <see cref="CanvasGroup"/> above it multiplied in. A disabled graphic is neither drawn nor hit.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>The colour the graphic is drawn in (multiplying its sprite or glyphs).</summary>
    public Color color = Color.white;

    /// <summary>Whether a press on the graphic is caught by it (and by the control it belongs to).</summary>
    public bool raycastTarget = true;

    /// <summary>The colour a control's state lays over <see cref="color"/> (a pressed button darkens it); white when untouched.</summary>
    public Color tint { get; set; } = Color.white;

    /// <summary>The node's rect, added when the node has none yet.</summary>
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>();

    /// <summary>
    /// Whether a press at <paramref name="localPoint"/> (in the graphic's own space, already inside its
    /// rectangle) is caught; a graphic whose shape is not its whole rectangle narrows it.
    /// </summary>
    public virtual bool HitsLocalPoint(Vector2 localPoint) => true;
}
