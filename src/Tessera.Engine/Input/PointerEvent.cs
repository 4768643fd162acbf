using System.Numerics;

namespace Tessera.Engine.Input;

/// <summary>What happened to the pointer.</summary>
public enum PointerEventKind
{
    Move,
    Down,
    Up,
}

/// <summary>One pointer event of a frame, at a position in viewport pixels (origin bottom-left).</summary>
public readonly record struct PointerEvent(PointerEventKind kind, Vector2 position, int button);
