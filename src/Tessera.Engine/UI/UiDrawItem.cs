namespace Tessera.Engine.UI;

/// <summary>
/// One graphic of a frame's interface, as the walk found it: where it lies, the alpha of the groups
/// above it, whether those groups let it be hit, and its canvas with that canvas's pixels per unit.
/// </summary>
public readonly record struct UiDrawItem(Graphic graphic, UiPlacement placement, float groupAlpha, bool blocksRaycasts, Canvas canvas, float scale);
