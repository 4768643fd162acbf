namespace Tessera.Engine.Input;

/// <summary>The keys the game and its host know.</summary>
public enum Key
{
    None,
    Space,
    Enter,
    Escape,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Delete,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,

    // The first connected gamepad, fed by the host like the keyboard.
    GamepadA,
    GamepadB,
    GamepadStart,
    GamepadUp,
    GamepadDown,
    GamepadLeft,
    GamepadRight,
    GamepadRightTrigger,
}
