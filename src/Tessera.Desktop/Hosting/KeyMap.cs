/*
 * Translates a key by its offset within three runs (letters, digits, function keys) and then by a
 * table of single keys, and derives the list of mapped keys by trying that translation on
 * MonoGame's whole enum, so a key added to the translation joins the list by itself.
 */
using Tessera.Engine.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Tessera.Desktop.Hosting;

/// <summary>Translates MonoGame's keys into the engine's; keys the game does not know map to <see cref="Key.None"/>.</summary>
public static class KeyMap
{
    /// <summary>
    /// Filled during type initialisation by calling ToEngine, which therefore must not read this
    /// field: it would still be null.
    /// </summary>
    private static readonly XnaKeys[] Mapped = Enum.GetValues<XnaKeys>().Where(k => ToEngine(k) != Key.None).Distinct().ToArray();

    /// <summary>Every MonoGame key that has an engine counterpart.</summary>
    public static IReadOnlyList<XnaKeys> mappedKeys => Mapped;

    public static Key ToEngine(XnaKeys key)
    {
        if (key >= XnaKeys.A && key <= XnaKeys.Z)
        {
            // The offset holds only while the engine's letters are consecutive and in the same
            // order: XnaKeys.D lies 3 past A and gives Key.A + 3.
            return Key.A + (key - XnaKeys.A);
        }

        // The number pad's digits lie outside this range and end as Key.None.
        if (key >= XnaKeys.D0 && key <= XnaKeys.D9)
        {
            return Key.D0 + (key - XnaKeys.D0);
        }

        if (key >= XnaKeys.F1 && key <= XnaKeys.F12)
        {
            return Key.F1 + (key - XnaKeys.F1);
        }

        return key switch
        {
            XnaKeys.Space => Key.Space,
            XnaKeys.Enter => Key.Enter,
            XnaKeys.Escape => Key.Escape,
            XnaKeys.Back => Key.Backspace,
            XnaKeys.Tab => Key.Tab,
            XnaKeys.Left => Key.Left,
            XnaKeys.Right => Key.Right,
            XnaKeys.Up => Key.Up,
            XnaKeys.Down => Key.Down,
            XnaKeys.Home => Key.Home,
            XnaKeys.End => Key.End,
            XnaKeys.Delete => Key.Delete,
            XnaKeys.LeftShift => Key.LeftShift,
            XnaKeys.RightShift => Key.RightShift,
            XnaKeys.LeftControl => Key.LeftControl,
            XnaKeys.RightControl => Key.RightControl,
            XnaKeys.LeftAlt => Key.LeftAlt,
            XnaKeys.RightAlt => Key.RightAlt,
            _ => Key.None,
        };
    }
}
