/*
 * Sends a fake mouse press and release to a real window through the X test extension and checks
 * that a PointerSurface reports one down and then one up. The test holds its own connection to the
 * X server, separate from the window's, and closes it after the host is gone. It is skipped where
 * Linux, a display or the libraries are missing.
 */
using System.Runtime.InteropServices;
using Astrofall.Engine.Core;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.UI;

namespace Astrofall.Engine.Tests.Rendering;

/// <summary>A click whose press and release reach the window together (a touchpad tap, a fast
/// finger) still counts in the real window. The X test extension clicks; needs an X display
/// (CI runs the tests under xvfb-run) with it.</summary>
[Collection(WindowCollection.Name)]
public class WindowQuickClickTests
{
    [SkippableFact]
    public void A_press_and_release_sent_together_reach_the_play_surface_once_each_in_order()
    {
        string? displayName = Environment.GetEnvironmentVariable("DISPLAY");
        Skip.If(!OperatingSystem.IsLinux() || string.IsNullOrEmpty(displayName), "No X display: the quick-click test needs xvfb-run.");
        Skip.If(!NativeLibrary.TryLoad("libXtst.so.6", out _), "No X test extension library (libXtst) to click with.");
        IntPtr display;
        // A missing libX11 is treated like a display that will not open, so both end in the skip
        // below.
        try { display = XOpenDisplay(displayName); }
        catch (DllNotFoundException) { display = IntPtr.Zero; }
        Skip.If(display == IntPtr.Zero, "The X display cannot be opened.");
        try
        {
            using var host = new WindowHost(new WindowHostOptions
            {
                Title = "quick click", WindowWidth = 150, WindowHeight = 300, ScreenWidth = 100, ScreenHeight = 200,
                VSync = false, FixedFrameDelta = 1f / 60f, Sound = false,
            });
            var canvas = new SceneObject(host.Scene, "Canvas");
            canvas.AddComponent<Canvas>();
            var surface = canvas.AddComponent<PointerSurface>();
            var log = new List<string>();
            surface.PointerDown += _ => log.Add("down");
            surface.PointerUp += _ => log.Add("up");
            for (int i = 0; i < 5; i++) host.RunFrame();

            var at = Raylib_cs.Raylib.GetWindowPosition();
            // Screen -1 means the one the pointer is on. The offsets 75 and 150 are the middle of
            // the 150 by 300 window.
            XTestFakeMotionEvent(display, -1, (int)at.X + 75, (int)at.Y + 150, 0);
            // Xlib buffers requests, so without the flush the move might not reach the server
            // before the frames below run.
            XFlush(display);
            for (int i = 0; i < 5; i++) host.RunFrame();
            // Moving alone must report nothing, so whatever is logged later comes from the click.
            Assert.Empty(log);

            // Both go out in one flush: the window library sees them in one poll.
            XTestFakeButtonEvent(display, 1, 1, 0);
            XTestFakeButtonEvent(display, 1, 0, 0);
            XFlush(display);
            for (int i = 0; i < 10; i++) host.RunFrame();

            // Comparing the whole list catches a lost event, a repeated one and a wrong order.
            Assert.Equal(["down", "up"], log);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    /// <summary>
    /// The delay is an unsigned long in C, which nuint matches on 64-bit Linux.
    /// </summary>
    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
}
