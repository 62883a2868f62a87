using System.Runtime.InteropServices;

namespace Astrofall.Engine.Hosts;

/// <summary>
/// Asks the X server whether it takes connections before the window library tries: when GLFW cannot
/// open the display, the window library goes on into OpenGL calls and the process dies with a
/// segmentation fault instead of an error the player can read.
/// </summary>
internal static partial class X11Display
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>False only when libX11 is there and says the display cannot be opened.</summary>
    public static bool CanOpen(string display)
    {
        try
        {
            IntPtr handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero) return false;
            XCloseDisplay(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true; // no libX11 to ask (a Wayland-only system): let the window library decide
        }
    }
}
