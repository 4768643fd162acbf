using Tessera.Engine.Input;

namespace Tessera.Game;

/// <summary>
/// What each key of the keyboard and of the first gamepad means to the player, in one place: the
/// same action comes from either, so a player with a pad alone reaches everything a keyboard does.
/// </summary>
public static class PlayerKeys
{
    /// <summary>Back: closes the open dialog (Escape, pad B).</summary>
    public static bool Back(InputState input) => input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.GamepadB);

    /// <summary>Presses the focused control (Enter, Space, pad A).</summary>
    public static bool Submit(InputState input) => input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.GamepadA);

    /// <summary>Holds a play still, or lets it go on (Escape, P, pad Start).</summary>
    public static bool Pause(InputState input) => input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || input.GetKeyDown(Key.GamepadStart);

    /// <summary>Builds during a play (Space, pad A, the right trigger).</summary>
    public static bool Build(InputState input) => input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.GamepadA) || input.GetKeyDown(Key.GamepadRightTrigger);

    /// <summary>
    /// The direction key pressed this frame as the keyboard's arrow (the pad's D-pad and stick read as
    /// the arrows), or <see cref="Key.None"/>; Tab, with Shift held, reads as <see cref="Key.Tab"/> too.
    /// </summary>
    public static Key Direction(InputState input)
    {
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.GamepadUp))
        {
            return Key.Up;
        }

        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.GamepadDown))
        {
            return Key.Down;
        }

        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.GamepadLeft))
        {
            return Key.Left;
        }

        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.GamepadRight))
        {
            return Key.Right;
        }

        return input.GetKeyDown(Key.Tab) ? Key.Tab : Key.None;
    }

    /// <summary>Whether Shift is held, which turns Tab backwards.</summary>
    public static bool Shift(InputState input) => input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
}
