using System.Runtime.InteropServices;
using Tessera.Engine.Core;

namespace Tessera.Desktop.Hosting;

/// <summary>One press or release of a mouse button, in window pixels, as the window system reported it.</summary>
/// <param name="button">0 left, 1 right, 2 middle (the engine's numbering).</param>
/// <param name="down">A press; otherwise a release.</param>
/// <param name="x">From the window's left edge.</param>
/// <param name="y">From the window's top edge.</param>
internal readonly record struct ButtonEvent(int button, bool down, int x, int y);

/// <summary>
/// Catches the mouse button events of the SDL library MonoGame runs on as they arrive, between the
/// window's polls of the mouse state: a tap whose press and release fall within one frame (a
/// touchpad tap, a scripted click) leaves no trace in the polled state, but both its events are
/// kept here until the next frame takes them. Without the library (another platform, a missing
/// symbol) the watch stays off and the polled state is all there is.
/// </summary>
internal sealed class ButtonEventWatch : IDisposable
{
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;

    private readonly object gate = new();
    private readonly List<ButtonEvent> pending = [];
    private readonly EventFilter filter;
    private readonly IntPtr filterPointer;

    /// <summary>Registers the watch; <see cref="active"/> says whether it could be.</summary>
    public ButtonEventWatch()
    {
        // The delegate must live as long as SDL may call it, so it is kept in a field.
        filter = OnEvent;
        filterPointer = Marshal.GetFunctionPointerForDelegate(filter);
        try
        {
            Sdl.SDL_AddEventWatch(filterPointer, IntPtr.Zero);
            active = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warn($"input: mouse button events cannot be watched ({ex.Message}); a tap shorter than a frame may be missed");
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    /// <summary>Whether the events are being watched.</summary>
    public bool active { get; }

    /// <summary>Moves every event caught since the last call into <paramref name="into"/>, oldest first.</summary>
    public void Drain(List<ButtonEvent> into)
    {
        lock (gate)
        {
            into.AddRange(pending);
            pending.Clear();
        }
    }

    /// <summary>Stops watching.</summary>
    public void Dispose()
    {
        if (active)
        {
            Sdl.SDL_DelEventWatch(filterPointer, IntPtr.Zero);
        }
    }

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), then button, state,
    // clicks and a pad byte, then x and y.
    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        uint type = (uint)Marshal.ReadInt32(sdlEvent, 0);
        if (type is MouseButtonDown or MouseButtonUp)
        {
            int button = Marshal.ReadByte(sdlEvent, 16) switch
            {
                1 => 0,
                2 => 2,
                3 => 1,
                _ => -1,
            };
            if (button >= 0)
            {
                var e = new ButtonEvent(button, type == MouseButtonDown, Marshal.ReadInt32(sdlEvent, 20), Marshal.ReadInt32(sdlEvent, 24));
                lock (gate)
                {
                    pending.Add(e);
                }
            }
        }

        return 1;
    }
}
