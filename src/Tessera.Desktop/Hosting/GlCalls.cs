using System.Runtime.InteropServices;

namespace Tessera.Desktop.Hosting;

/// <summary>The two OpenGL calls the window makes that MonoGame does not offer, found through SDL in the window's own context.</summary>
internal static class GlCalls
{
    private const uint GlRenderer = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FlushProc();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetStringProc(uint name);

    private static FlushProc? flush;

    /// <summary>Sends what has been drawn to the renderer, so it starts on it; nothing where the call cannot be found.</summary>
    public static void Flush() => flush?.Invoke();

    /// <summary>
    /// Finds the calls in the current context and names its renderer ("llvmpipe (LLVM 15.0.6, 256
    /// bits)"), or null where it cannot be told. Called once the graphics device is made.
    /// </summary>
    public static string? Bind()
    {
        try
        {
            var flushAt = Sdl.GlProcAddress("glFlush");
            flush = flushAt == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<FlushProc>(flushAt);
            var getStringAt = Sdl.GlProcAddress("glGetString");
            if (getStringAt == IntPtr.Zero)
            {
                return null;
            }

            var name = Marshal.GetDelegateForFunctionPointer<GetStringProc>(getStringAt)(GlRenderer);
            return name == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(name);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether a renderer's name is that of one drawing on the processor (Mesa's llvmpipe and softpipe, SwiftShader, Apple's and Microsoft's own).</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null && SoftwareNames.Any(n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software", "SwiftShader", "GDI Generic"];
}
