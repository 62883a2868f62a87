namespace Astrofall.Engine.Core;

/// <summary>How much a log line matters. Players see warnings and errors; the rest is for developers.</summary>
public enum LogLevel
{
    /// <summary>Diagnostics: measurements, what the game is doing frame by frame.</summary>
    Debug,
    /// <summary>Worth keeping in the log file, nothing for the player to act on.</summary>
    Info,
    Warning,
    Error,
}

/// <summary>The one sink every line of the engine and the game goes through. Sinks decide what to
/// keep: the console shows warnings and errors, the log file keeps everything, tests keep it all in memory.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);
}

public static class LogExtensions
{
    public static void Debug(this ILog log, string message) => log.Write(LogLevel.Debug, message);
    public static void Info(this ILog log, string message) => log.Write(LogLevel.Info, message);
    public static void Warning(this ILog log, string message) => log.Write(LogLevel.Warning, message);
    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);

    /// <summary>The longest line the console shows: a hostile file's 5 MB line is not echoed whole.</summary>
    public const int MAX_CONSOLE_LINE = 200;

    /// <summary><paramref name="text"/> as one console line of at most <see cref="MAX_CONSOLE_LINE"/> characters.</summary>
    public static string ForConsole(string text)
    {
        text = text.ReplaceLineEndings(" ");
        return text.Length <= MAX_CONSOLE_LINE ? text : string.Concat(text.AsSpan(0, MAX_CONSOLE_LINE - 3), "...");
    }

    /// <summary>The line as the console and tests show it: warnings and errors say what they are.</summary>
    public static string Decorate(LogLevel level, string message) => level switch
    {
        LogLevel.Warning => "warning: " + message,
        LogLevel.Error => "error: " + message,
        _ => message,
    };
}

/// <summary>Prints lines at or above <see cref="Minimum"/>: warnings and errors on standard error,
/// the rest (only when asked for) on standard output.</summary>
public sealed class ConsoleLog(LogLevel minimum = LogLevel.Warning, TextWriter? output = null, TextWriter? errors = null) : ILog
{
    /// <summary>The quiet console: warnings and errors only.</summary>
    public static readonly ConsoleLog Instance = new();

    public LogLevel Minimum { get; } = minimum;

    public void Write(LogLevel level, string message)
    {
        if (level < Minimum) return;
        if (level >= LogLevel.Warning) (errors ?? Console.Error).WriteLine(LogExtensions.ForConsole(LogExtensions.Decorate(level, message)));
        else (output ?? Console.Out).WriteLine(LogExtensions.ForConsole(message));
    }
}

/// <summary>Keeps every line, for tests.</summary>
public sealed class MemoryLog : ILog
{
    private readonly object m_lock = new();

    /// <summary>Every line in order, warnings and errors prefixed as on the console.</summary>
    public List<string> Lines { get; } = new();
    /// <summary>The level of each line of <see cref="Lines"/>.</summary>
    public List<LogLevel> Levels { get; } = new();

    public void Write(LogLevel level, string message)
    {
        // Raylib can report from its audio thread.
        lock (m_lock)
        {
            Lines.Add(LogExtensions.Decorate(level, message));
            Levels.Add(level);
        }
    }
}

/// <summary>Hands each line to several sinks (the console and the log file).</summary>
public sealed class TeeLog(params ILog[] sinks) : ILog
{
    private readonly ILog[] m_sinks = sinks;

    public void Write(LogLevel level, string message)
    {
        foreach (var sink in m_sinks) sink.Write(level, message);
    }
}
