using System.Runtime.InteropServices;

namespace Astrofall.Engine.Hosts;

/// <summary>
/// A windowed Windows program gets no console, so what it prints typed in cmd or PowerShell would
/// go nowhere. Attaching to the console of the program that started it (when there is one) makes
/// the help, the version and the level checker's report appear there; double-clicked, there is no
/// parent console and nothing changes. Output already redirected to a file or pipe stays so.
/// </summary>
public static partial class ParentConsole
{
    private const int ATTACH_PARENT_PROCESS = -1;
    private const int STD_OUTPUT_HANDLE = -11;
    private const int STD_ERROR_HANDLE = -12;

    /// <summary>Call first thing in Main, before anything touches <see cref="Console"/>.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows() || GetConsoleWindow() != IntPtr.Zero) return; // not Windows, or a console program
        bool outRedirected = IsValid(GetStdHandle(STD_OUTPUT_HANDLE));
        bool errRedirected = IsValid(GetStdHandle(STD_ERROR_HANDLE));
        if (!AttachConsole(ATTACH_PARENT_PROCESS)) return;
        // The console's own streams, opened again now that there is a console behind them.
        if (!outRedirected) Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
        if (!errRedirected) Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
    }

    private static bool IsValid(IntPtr handle) => handle != IntPtr.Zero && handle != new IntPtr(-1);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetConsoleWindow();

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int handle);
}
