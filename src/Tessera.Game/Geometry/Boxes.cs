using Clipper2Lib;

namespace Tessera.Game;

/// <summary>Axis-aligned integer boxes, for skipping shapes that cannot meet.</summary>
internal static class Boxes
{
    /// <summary>Whether two boxes share at least one point.</summary>
    public static bool Meet(Rect64 a, Rect64 b) =>
        a.left <= b.right && b.left <= a.right && a.top <= b.bottom && b.top <= a.bottom;
}
