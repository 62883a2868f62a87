/*
 * Checks the log sinks and the mapping of raylib's trace levels. ConsoleLog gets string writers in
 * place of the real console, so its level filter and its split between output and errors can be
 * read back as text.
 */
using Astrofall.Engine.Hosts;
using Raylib_cs;

namespace Astrofall.Engine.Tests.Core;

public class LogTests
{
    [Theory]
    [InlineData(LogLevel.Warning, "", "warning: w\nerror: e\n")]
    [InlineData(LogLevel.Debug, "d\ni\n", "warning: w\nerror: e\n")]
    [InlineData(LogLevel.Error, "", "error: e\n")]
    public void The_console_shows_what_its_level_lets_through_on_the_right_stream(LogLevel minimum, string expectedOut, string expectedErr)
    {
        // A fixed line ending keeps the expected strings valid on Windows, where the default is
        // two characters long.
        var output = new StringWriter { NewLine = "\n" };
        var errors = new StringWriter { NewLine = "\n" };
        ILog log = new ConsoleLog(minimum, output, errors);
        log.Debug("d");
        log.Info("i");
        log.Warning("w");
        log.Error("e");
        Assert.Equal(expectedOut, output.ToString());
        Assert.Equal(expectedErr, errors.ToString());
    }

    [Fact]
    public void The_default_console_is_quiet()
    {
        Assert.Equal(LogLevel.Warning, ConsoleLog.Instance.Minimum);
    }

    [Fact]
    public void A_tee_hands_every_line_to_each_sink_and_memory_keeps_texts_and_levels()
    {
        var a = new MemoryLog();
        var b = new MemoryLog();
        ILog log = new TeeLog(a, b);
        log.Debug("Pulling");
        log.Warning("odd");
        foreach (var sink in new[] { a, b })
        {
            // Warnings are stored with their prefix while debug lines are stored bare, so the
            // level has to be read from Levels.
            Assert.Equal(["Pulling", "warning: odd"], sink.Lines);
            Assert.Equal([LogLevel.Debug, LogLevel.Warning], sink.Levels);
        }
    }

    /// <summary>
    /// Raylib's Info drops to Debug, and Fatal shares Error. While probing, even errors become
    /// Debug, which is below the default console's minimum of Warning.
    /// </summary>
    [Theory]
    [InlineData(TraceLogLevel.Info, false, LogLevel.Debug)]
    [InlineData(TraceLogLevel.Debug, false, LogLevel.Debug)]
    [InlineData(TraceLogLevel.Warning, false, LogLevel.Warning)]
    [InlineData(TraceLogLevel.Error, false, LogLevel.Error)]
    [InlineData(TraceLogLevel.Fatal, false, LogLevel.Error)]
    [InlineData(TraceLogLevel.Warning, true, LogLevel.Debug)]
    [InlineData(TraceLogLevel.Error, true, LogLevel.Debug)]
    public void Raylib_chatter_is_debug_and_device_probing_never_reaches_the_console(TraceLogLevel raylib, bool probing, LogLevel kept)
    {
        Assert.Equal(kept, RaylibLog.LevelOf(raylib, probing));
    }
}
