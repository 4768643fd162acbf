using System.Runtime.InteropServices;

namespace Tessera.Desktop.Hosting;

/// <summary>The few calls into the SDL library MonoGame's desktop window runs on that MonoGame itself does not offer.</summary>
internal static class Sdl
{
    // The name the imports use; the resolver below maps it to the file MonoGame ships on each system.
    private const string Library = "SDL2";

    private static readonly string[] LibraryFiles = OperatingSystem.IsWindows() ? ["SDL2.dll"]
        : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
        : ["libSDL2-2.0.so.0", "libSDL2.so"];

    static Sdl() => NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);

    private const string X11 = "libX11.so.6";
    private const int SubsystemX11 = 2;

    /// <summary>
    /// The size of what the window really shows, or null where that cannot be told. Under X the
    /// server is asked (in pixels, the units of the pointer's position too): SDL takes a full-screen
    /// size asked for as granted, and a window manager that does not grant it leaves the window as it
    /// was without a word. Elsewhere SDL's drawable size in pixels stands in.
    /// </summary>
    public static (int width, int height)? RealWindowSize(IntPtr window)
    {
        try
        {
            if (X11Size(window) is { } real)
            {
                return real;
            }

            SDL_GL_GetDrawableSize(window, out int width, out int height);
            return width > 0 && height > 0 ? (width, height) : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // SDL_SysWMinfo: the version asked for (three bytes), the window system (an int at 4), then for
    // X the Display* at 8 and the Window at 16. XWindowAttributes begins x, y, width, height (ints).
    private static (int width, int height)? X11Size(IntPtr window)
    {
        var info = Marshal.AllocHGlobal(256);
        var attributes = Marshal.AllocHGlobal(512);
        try
        {
            for (int i = 0; i < 256; i += 8)
            {
                Marshal.WriteInt64(info, i, 0);
            }

            Marshal.WriteByte(info, 0, 2);
            Marshal.WriteByte(info, 1, 0);
            Marshal.WriteByte(info, 2, 18);
            if (SDL_GetWindowWMInfo(window, info) == 0 || Marshal.ReadInt32(info, 4) != SubsystemX11)
            {
                return null;
            }

            var display = Marshal.ReadIntPtr(info, 8);
            var xWindow = Marshal.ReadIntPtr(info, 16);
            if (XGetWindowAttributes(display, xWindow, attributes) == 0)
            {
                return null;
            }

            int width = Marshal.ReadInt32(attributes, 8);
            int height = Marshal.ReadInt32(attributes, 12);
            return width > 0 && height > 0 ? (width, height) : null;
        }
        finally
        {
            Marshal.FreeHGlobal(attributes);
            Marshal.FreeHGlobal(info);
        }
    }

    private static IntPtr Resolve(string name, System.Reflection.Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != Library)
        {
            return IntPtr.Zero;
        }

        foreach (string file in LibraryFiles)
        {
            if (NativeLibrary.TryLoad(file, assembly, searchPath, out var handle))
            {
                return handle;
            }
        }

        return IntPtr.Zero;
    }

    /// <summary>Where an OpenGL call of the window's context is, or zero.</summary>
    public static IntPtr GlProcAddress(string name) => SDL_GL_GetProcAddress(name);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr SDL_GL_GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void SDL_AddEventWatch(IntPtr filter, IntPtr userData);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void SDL_DelEventWatch(IntPtr filter, IntPtr userData);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetWindowWMInfo(IntPtr window, IntPtr info);

    [DllImport(X11, CallingConvention = CallingConvention.Cdecl)]
    private static extern int XGetWindowAttributes(IntPtr display, IntPtr window, IntPtr attributes);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_GL_GetDrawableSize(IntPtr window, out int width, out int height);
}
