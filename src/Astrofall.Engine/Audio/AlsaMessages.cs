using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Astrofall.Engine.Audio;

/// <summary>
/// The ALSA library prints every failed step of its device search straight to standard error
/// (dozens of "ALSA lib ... cannot find card" lines on a machine without sound), which a player
/// takes for a crash. Installing our own error handler turns them into debug lines of the log.
/// Only on Linux, and only where libasound is present (otherwise Raylib does not use it either).
/// </summary>
internal static unsafe partial class AlsaMessages
{
    private static ILog s_log = ConsoleLog.Instance;
    private static bool s_installed;

    public static void Quiet(ILog log)
    {
        s_log = log;
        if (s_installed || !OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&OnError);
            s_installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing will print.
        }
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // The real handler is variadic; the arguments after the format are left unread, which the C
    // calling conventions allow. The format's placeholders stay unfilled in the debug line.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            s_log.Write(LogLevel.Debug, $"alsa: {Marshal.PtrToStringUTF8((IntPtr)file)}:{line} {Marshal.PtrToStringUTF8((IntPtr)function)}: {Marshal.PtrToStringUTF8((IntPtr)format)}");
        }
        catch (Exception)
        {
            // Never let an exception cross into native code.
        }
    }
}
