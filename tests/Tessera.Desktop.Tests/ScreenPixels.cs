using System.Runtime.InteropServices;
using System.Text;

namespace Tessera.Desktop.Tests;

/// <summary>
/// Reads what an X screen shows, a pixel at a time, straight from the server: a test driving the real
/// window can wait for the picture it expects (a panel shown, a veil gone) in place of guessing how
/// long a busy machine takes to draw it.
/// </summary>
internal static class ScreenPixels
{
    private const string X11 = "libX11.so.6";
    private const int ZPixmap = 2;
    private const ulong AllPlanes = ulong.MaxValue;

    /// <summary>The colour at (<paramref name="x"/>, <paramref name="y"/>) of the root window of <paramref name="display"/>, or null where it cannot be read.</summary>
    public static (byte r, byte g, byte b)? Read(string display, int x, int y)
    {
        var connection = XOpenDisplay(Encoding.UTF8.GetBytes(display + "\0"));
        if (connection == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            // Outside the screen the server answers with an error, and Xlib's default handler ends the process.
            int screen = XDefaultScreen(connection);
            if (x < 0 || y < 0 || x >= XDisplayWidth(connection, screen) || y >= XDisplayHeight(connection, screen))
            {
                return null;
            }

            var image = XGetImage(connection, XDefaultRootWindow(connection), x, y, 1, 1, AllPlanes, ZPixmap);
            if (image == IntPtr.Zero)
            {
                return null;
            }

            // A 24-bit true-colour screen, as Xvfb's "WxHx24" gives: red, green, blue from the top byte down.
            ulong pixel = XGetPixel(image, 0, 0);
            XDestroyImage(image);
            return ((byte)(pixel >> 16), (byte)(pixel >> 8), (byte)pixel);
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    [DllImport(X11, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr XOpenDisplay(byte[] name);

    [DllImport(X11, CallingConvention = CallingConvention.Cdecl)]
    private static extern void XCloseDisplay(IntPtr display);

    [DllImport(X11, CallingConvention = CallingConvention.Cdecl)]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport(X11, CallingConvention = CallingConvention.Cdecl)]
    private static extern int XDisplayWidth(IntPtr display, int screen);

    [DllImport(X11, CallingConvention = CallingConvention.Cdecl)]
    private static extern int XDisplayHeight(IntPtr display, int screen);

    [DllImport(X11, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(X11, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport(X11, CallingConvention = CallingConvention.Cdecl)]
    private static extern ulong XGetPixel(IntPtr image, int x, int y);

    [DllImport(X11, CallingConvention = CallingConvention.Cdecl)]
    private static extern void XDestroyImage(IntPtr image);
}
