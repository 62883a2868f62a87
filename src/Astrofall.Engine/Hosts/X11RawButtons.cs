using System.Runtime.InteropServices;

namespace Astrofall.Engine.Hosts;

/// <summary>
/// The mouse buttons' presses and releases, in order, straight from the X server's input extension.
/// The window library only reports whether a button is down at each poll, so a quick click whose
/// press and release reach it in one batch (a touchpad tap, a fast finger) looked like no click at
/// all. Raw button events go to every client that asks for them, whatever window has the grab; they
/// carry no position, so the host pairs them with the pointer's position at the poll. Open returns
/// null where there is no X server or no input extension (Wayland, Windows, macOS), and the host
/// then reads the library's button state instead.
/// </summary>
internal sealed unsafe partial class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    // Offsets in the 64-bit X structures: XGenericEventCookie and XIRawEvent.
    private const int CookieType = 0, CookieExtension = 32, CookieEvType = 36, CookieData = 48;
    private const int RawDetail = 56;
    private const int XEventSize = 192;

    private readonly IntPtr m_display;
    private readonly int m_opcode;
    private readonly byte* m_event;

    private X11RawButtons(IntPtr display, int opcode)
    {
        m_display = display;
        m_opcode = opcode;
        m_event = (byte*)NativeMemory.AllocZeroed(XEventSize);
    }

    // One connection for the whole process, opened with the first window and kept: closing a
    // connection that selected raw events and then opening the next window (as the tests do, one
    // window after another) made the window library's own connection fail now and then, and the
    // process died inside it.
    private static readonly object s_lock = new();
    private static X11RawButtons? s_shared;
    private static string? s_sharedDisplay;

    /// <summary>The process's listener for raw presses and releases on <paramref name="displayName"/>
    /// (with what arrived before this call discarded), or null when there can be none.</summary>
    public static X11RawButtons? Open(string? displayName)
    {
        lock (s_lock)
        {
            if (s_shared == null || s_sharedDisplay != displayName)
            {
                s_shared = OpenConnection(displayName);
                s_sharedDisplay = displayName;
            }
            s_shared?.Drain(static _ => { });
            return s_shared;
        }
    }

    private static X11RawButtons? OpenConnection(string? displayName)
    {
        // The event layouts read below are those of 64-bit builds.
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8 || string.IsNullOrEmpty(displayName)) return null;
        try
        {
            IntPtr display = XOpenDisplay(displayName);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                XCloseDisplay(display);
                return null;
            }
            byte* mask = stackalloc byte[4];
            mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            mask[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var selection = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &selection, 1);
            XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Hands each left-button change that arrived since the last call to
    /// <paramref name="onChange"/> (true: pressed), oldest first; returns how many there were.</summary>
    public int Drain(Action<bool> onChange)
    {
        int changes = 0;
        while (XPending(m_display) > 0)
        {
            XNextEvent(m_display, m_event);
            if (*(int*)(m_event + CookieType) != GenericEvent || *(int*)(m_event + CookieExtension) != m_opcode) continue;
            int type = *(int*)(m_event + CookieEvType);
            if ((type != XI_RawButtonPress && type != XI_RawButtonRelease) || XGetEventData(m_display, m_event) == 0) continue;
            var data = *(byte**)(m_event + CookieData);
            int button = *(int*)(data + RawDetail);
            XFreeEventData(m_display, m_event);
            if (button != 1) continue;
            changes++;
            onChange(type == XI_RawButtonPress);
        }
        return changes;
    }

    /// <summary>A window host is done with the listener; the connection stays for the next window
    /// (see <see cref="Open"/>) and the process's exit closes it.</summary>
    public void Dispose() { }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* evt);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
