using Microsoft.Xna.Framework.Input;
using Tessera.Engine.Core;
using Tessera.Engine.Input;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// Feeds the first connected gamepad into the engine's input as keys of its own (A, B, Start, the
/// D-pad, with the left stick read as the D-pad, and the right trigger), edge by edge as the keyboard
/// is fed. Pads may come and go while the game runs: the pad in use stays until it is unplugged, its
/// held buttons then read as released, and the next connected pad takes over.
/// </summary>
public sealed class GamepadFeed
{
    // A stick or trigger counts as pressed past this, and released again below the lower mark, so a
    // stick held near the edge does not flicker.
    private const float PressAt = 0.6f;
    private const float ReleaseAt = 0.4f;

    private static readonly Key[] PadKeys =
    [
        Key.GamepadA, Key.GamepadB, Key.GamepadStart, Key.GamepadUp, Key.GamepadDown, Key.GamepadLeft, Key.GamepadRight, Key.GamepadRightTrigger,
    ];

    private readonly Func<int, GamePadState> read;
    private readonly int slots;
    private readonly HashSet<Key> held = [];

    /// <summary>Reads the pads through <paramref name="read"/> (by slot, the first <paramref name="slots"/>); by default MonoGame's own.</summary>
    public GamepadFeed(Func<int, GamePadState>? read = null, int? slots = null)
    {
        this.read = read ?? (static i => GamePad.GetState(i));
        this.slots = slots ?? GamePad.MaximumGamePadCount;
    }

    /// <summary>The engine keys a pad feeds.</summary>
    public static IReadOnlyList<Key> keys => PadKeys;

    /// <summary>The slot of the pad in use, or null while none is connected.</summary>
    public int? padIndex { get; private set; }

    /// <summary>Queues the changes of the pad's buttons since the last call into <paramref name="input"/>.</summary>
    public void Feed(InputState input)
    {
        if (padIndex is int slot && !read(slot).IsConnected)
        {
            Log.Info($"Gamepad {slot} disconnected.");
            padIndex = null;
            ReleaseAll(input);
        }

        if (padIndex == null)
        {
            for (int i = 0; i < slots; i++)
            {
                if (read(i).IsConnected)
                {
                    padIndex = i;
                    Log.Info($"Gamepad {i} connected.");
                    break;
                }
            }

            if (padIndex == null)
            {
                return;
            }
        }

        var state = read(padIndex.Value);
        var stick = state.ThumbSticks.Left;
        Set(input, Key.GamepadA, state.Buttons.A == ButtonState.Pressed);
        Set(input, Key.GamepadB, state.Buttons.B == ButtonState.Pressed);
        Set(input, Key.GamepadStart, state.Buttons.Start == ButtonState.Pressed);
        Set(input, Key.GamepadUp, state.DPad.Up == ButtonState.Pressed || Past(Key.GamepadUp, stick.Y));
        Set(input, Key.GamepadDown, state.DPad.Down == ButtonState.Pressed || Past(Key.GamepadDown, -stick.Y));
        Set(input, Key.GamepadLeft, state.DPad.Left == ButtonState.Pressed || Past(Key.GamepadLeft, -stick.X));
        Set(input, Key.GamepadRight, state.DPad.Right == ButtonState.Pressed || Past(Key.GamepadRight, stick.X));
        Set(input, Key.GamepadRightTrigger, Past(Key.GamepadRightTrigger, state.Triggers.Right));
    }

    private bool Past(Key key, float amount) => amount >= (held.Contains(key) ? ReleaseAt : PressAt);

    private void Set(InputState input, Key key, bool down)
    {
        if (down == held.Contains(key))
        {
            return;
        }

        if (down)
        {
            held.Add(key);
        }
        else
        {
            held.Remove(key);
        }

        input.QueueKey(key, down);
    }

    private void ReleaseAll(InputState input)
    {
        foreach (var key in PadKeys)
        {
            Set(input, key, false);
        }
    }
}
