using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Astrofall.Engine.Hosts;

/// <summary>
/// Routes Raylib's own trace lines into the engine's log instead of straight to the terminal: its
/// start-up chatter (GPU, textures, audio) becomes debug lines, its warnings and errors stay
/// warnings and errors, except while the sound device is being probed, where a missing device is
/// expected and the audio backend says so once itself.
/// </summary>
public static unsafe class RaylibLog
{
    private static ILog s_log = ConsoleLog.Instance;
    // Per thread: the sound device is probed while another thread opens the window, whose
    // warnings stay warnings. Raylib reports on the thread that called it.
    [ThreadStatic] private static int t_probing;
    private static bool s_installed;

    /// <summary>Sends Raylib's lines to <paramref name="log"/> from now on.</summary>
    public static void Route(ILog log)
    {
        s_log = log;
        if (s_installed) return;
        s_installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>While the returned scope lives, Raylib's warnings on this thread are debug lines.</summary>
    public static ProbeScope Probing()
    {
        t_probing++;
        return new ProbeScope();
    }

    public readonly struct ProbeScope : IDisposable
    {
        public void Dispose() => t_probing--;
    }

    /// <summary>The level a Raylib line is kept at.</summary>
    internal static LogLevel LevelOf(TraceLogLevel level, bool probing) => level switch
    {
        >= TraceLogLevel.Error => probing ? LogLevel.Debug : LogLevel.Error,
        TraceLogLevel.Warning => probing ? LogLevel.Debug : LogLevel.Warning,
        _ => LogLevel.Debug,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            s_log.Write(LevelOf((TraceLogLevel)level, t_probing > 0), "raylib: " + message);
        }
        catch (Exception)
        {
            // An exception must not cross into native code; a lost log line is the lesser harm.
        }
    }
}
