using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>
/// A pointer event as a control sees it: <paramref name="position"/> in viewport pixels (origin
/// bottom-left), <paramref name="canvasPosition"/> the same point in units of the <paramref name="canvas"/>
/// the press landed on, and <paramref name="pressCanvasPosition"/> where that press began.
/// </summary>
public readonly record struct UiPointerEvent(Vector2 position, Vector2 canvasPosition, Vector2 pressCanvasPosition, Canvas canvas);
