/*
 * Checks the per-frame CSV log from three sides: through the launcher's command line, against
 * screen positions the test works out itself, and on a device that refuses writes. The log's Write
 * is hung on the host's FrameDone, so a host step yields one line below the header. The file is
 * read back only after the launcher has returned or the log's using block has closed, so buffered
 * lines are on disk by then.
 */
using System.Globalization;
using System.Numerics;
using Astrofall.Autoplay;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Tests.Levels;

namespace Astrofall.Tests.Game;

/// <summary>
/// xUnit runs the classes of one collection one after another, so the allocation count here does
/// not run beside the others of that collection.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class FrameLogTests : IDisposable
{
    private readonly string m_file = Path.Combine(Path.GetTempPath(), "astrofall-frames-" + Guid.NewGuid().ToString("N") + ".csv");

    /// <summary>
    /// File.Delete accepts a missing file, so a test that never wrote one still cleans up without
    /// an error.
    /// </summary>
    public void Dispose() => File.Delete(m_file);

    [Fact]
    public void The_command_line_logs_every_frame()
    {
        var errors = new StringWriter();
        Assert.Equal(0, GameLauncher.Run(["--headless", "--frames", "40", "--seed", "3", "--frame-log", m_file], TestContent.ContentDir, errors));
        var lines = File.ReadAllLines(m_file);
        Assert.Equal(FrameLog.Header, lines[0]);
        // The header and one line for each of the 40 frames asked for.
        Assert.Equal(41, lines.Length);
        for (int i = 1; i < lines.Length; i++)
        {
            var f = lines[i].Split(',');
            Assert.Equal(7, f.Length);
            Assert.Equal(i, int.Parse(f[0], CultureInfo.InvariantCulture));
            Assert.Equal(1000f / 60f, float.Parse(f[1], CultureInfo.InvariantCulture), 2);
            Assert.True(double.Parse(f[2], CultureInfo.InvariantCulture) >= 0);
            Assert.True(Enum.TryParse<GameStates>(f[6], out _), $"'{f[6]}' is no game state");
        }
        // The option without a file name after it gives no options at all, and the error names it.
        Assert.Null(LaunchOptions.Parse(["--frame-log"], out var error));
        Assert.Contains("--frame-log", error);
    }

    [Fact]
    public void A_line_holds_the_astro_and_camera_as_drawn_and_costs_no_allocation()
    {
        var course = AutoplayCourse.Create(seed: 4);
        var host = course.Host;
        var player = course.Passive();
        player.Start();
        var camera = WorldRenderer.Of(host.Scene).MainCamera!;
        var expected = new List<string>();
        long allocated = 0;
        using (var log = new FrameLog(m_file, host.Scene, course.Game))
        {
            host.FrameDone = log.Write;
            host.AfterFrame = scene =>
            {
                var view = WorldView.Of(camera, scene.Screen.Width, scene.Screen.Height);
                var p = course.Game.CurrAstro!.Transform.DrawPosition;
                var s = view.ToTarget(new Vector2(p.X, p.Y));
                // These four values match columns 3 to 6 of a log line, down to the number of
                // decimals, so the two can be compared as text.
                expected.Add(string.Create(CultureInfo.InvariantCulture, $"{s.X:0.00},{s.Y:0.00},{camera.Transform.DrawPosition.Y:0.0000},{course.Game.GameState}"));
            };
            host.Step(30); // past the first lines' warm-up
            host.AfterFrame = null;
            long before = GC.GetAllocatedBytesForCurrentThread();
            // These direct writes add 100 lines after the 30 of the steps; the comparison below
            // stops at the expected ones.
            for (int i = 0; i < 100; i++) log.Write(new Astrofall.Engine.Hosts.FrameTiming(i, 16.6667, 0.25));
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        var lines = File.ReadAllLines(m_file);
        for (int i = 0; i < expected.Count; i++)
        {
            var f = lines[i + 1].Split(',');
            Assert.Equal(expected[i], string.Join(',', f[3..]));
            Assert.Equal("Active", f[6]);
        }
    }

    [Fact]
    public void A_full_disk_stops_the_frame_log_with_one_warning_and_the_run_goes_on()
    {
        // Only some systems have this device, which fails writes as a full disk does; elsewhere
        // the test passes without checking anything.
        if (!File.Exists("/dev/full")) return;
        var course = AutoplayCourse.Create(seed: 4);
        var log = new Astrofall.Engine.Core.MemoryLog();
        course.Host.Scene.Log = log;
        using (var frames = new FrameLog("/dev/full", course.Host.Scene, course.Game))
        {
            course.Host.FrameDone = frames.Write;
            course.Host.Step(2000); // past the stream's buffer: every write fails from there on
        }
        Assert.Single(log.Lines, l => l.Contains("frame log: stopped", StringComparison.Ordinal));
    }
}
