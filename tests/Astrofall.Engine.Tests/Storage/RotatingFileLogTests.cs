/*
 * Checks the log file's line format, its rotation, and its promise never to disturb the game. Most
 * tests write through a RotatingFileLog in a temporary folder and read the files back by PathOf,
 * where 0 is the current file and higher numbers are older ones. Rotation happens both when a log
 * is opened and when the next line would pass the size limit. When the file cannot be opened or
 * written, the log closes itself and drops further lines.
 */
using Astrofall.Engine.Storage;

namespace Astrofall.Engine.Tests.Storage;

[Collection(AllocationCollection.Name)]
public class RotatingFileLogTests : IDisposable
{
    /// <summary>
    /// Unique for each test and not created here, so the log has to make the folder itself.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "astrofall-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_folder)) Directory.Delete(m_folder, recursive: true);
    }

    private static string[] LinesOf(string path) => File.ReadAllLines(path);

    [Fact]
    public void Every_level_is_kept_with_its_name_and_the_text_unchanged()
    {
        using (var log = new RotatingFileLog(m_folder))
        {
            log.Debug("Pulling");
            log.Info("No sound device: the game runs silently.");
            log.Warning("level 'x' skipped");
            log.Error("boom");
        }
        // Read only after the using block has closed the log, so all four lines are in the file.
        var lines = LinesOf(Path.Combine(m_folder, RotatingFileLog.DefaultFileName));
        Assert.Equal(4, lines.Length);
        Assert.EndsWith(" DEBUG Pulling", lines[0]);
        // Level names are padded to five characters, so INFO and WARN are followed by two spaces
        // and the messages line up.
        Assert.EndsWith(" INFO  No sound device: the game runs silently.", lines[1]);
        Assert.EndsWith(" WARN  level 'x' skipped", lines[2]);
        Assert.EndsWith(" ERROR boom", lines[3]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", lines[0]);
    }

    [Fact]
    public void Each_run_starts_a_fresh_file_and_only_the_last_runs_are_kept()
    {
        // Each pass opens and closes a log, which stands for one run of the game.
        for (int run = 1; run <= 5; run++)
        {
            using var log = new RotatingFileLog(m_folder, keepOld: 2);
            log.Info("run " + run);
        }
        var probe = new RotatingFileLog(m_folder, keepOld: 2);
        probe.Dispose(); // a sixth run that writes nothing still moves the others down
        // After the sixth opening the empty file is number 0, run 5 is number 1 and run 4 is
        // number 2. Runs 1 to 3 have been dropped, as keepOld is 2.
        Assert.Empty(LinesOf(probe.PathOf(0)));
        Assert.EndsWith("run 5", Assert.Single(LinesOf(probe.PathOf(1))));
        Assert.EndsWith("run 4", Assert.Single(LinesOf(probe.PathOf(2))));
        Assert.False(File.Exists(probe.PathOf(3)));
        // The current file plus two old ones.
        Assert.Equal(3, Directory.GetFiles(m_folder).Length);
    }

    [Fact]
    public void A_long_run_moves_on_to_a_fresh_file_before_passing_the_size_limit()
    {
        // The timestamp takes 23 characters, the level 5, the two spaces 2, the text 100 and the
        // line end 1, which makes 131. Seven lines are 917 bytes, and an eighth would make 1048,
        // over the limit of 1024.
        string line = new('x', 100);
        using var log = new RotatingFileLog(m_folder, maxBytes: 1024, keepOld: 1);
        for (int i = 0; i < 25; i++) log.Debug(line);
        // The log is still open here, so lines must reach the file as they are logged and not wait
        // for Dispose.
        Assert.True(new FileInfo(log.PathOf(0)).Length <= 1024);
        Assert.True(new FileInfo(log.PathOf(1)).Length <= 1024);
        Assert.False(File.Exists(log.PathOf(2)));
        // A line is 131 characters, so seven fit a file: 25 lines fill three and start a fourth.
        Assert.Equal(7, LinesOf(log.PathOf(1)).Length);
        // 25 lines less three full files of seven leaves four. With one old file kept, the first
        // two full files are already gone.
        Assert.Equal(4, LinesOf(log.PathOf(0)).Length);
    }

    [Fact]
    public void An_unwritable_folder_leaves_the_log_closed_instead_of_failing()
    {
        // This path is m_folder itself, now taken by a file, so the folder "sub" below it cannot
        // be created.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), Path.GetFileName(m_folder)), "a file, not a folder");
        try
        {
            using var log = new RotatingFileLog(Path.Combine(Path.GetTempPath(), Path.GetFileName(m_folder), "sub"));
            Assert.False(log.IsOpen);
            log.Error("goes nowhere"); // and does not throw
        }
        finally
        {
            // Dispose removes only a directory, so the file is deleted here even when an assertion
            // fails.
            File.Delete(Path.Combine(Path.GetTempPath(), Path.GetFileName(m_folder)));
        }
    }

    [Fact]
    public void A_line_costs_no_allocation_so_a_per_frame_debug_line_is_free_for_the_collector()
    {
        using var log = new RotatingFileLog(m_folder);
        ILog sink = log;
        for (int i = 0; i < 10; i++) sink.Debug("Pulling"); // warm-up: clock, encoder, buffers
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The text is a constant, so the caller allocates nothing and any byte counted would come
        // from the log.
        for (int i = 0; i < 200; i++) sink.Debug("Pulling");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_full_disk_turns_the_log_off_with_one_warning_and_every_later_line_is_dropped_quietly()
    {
        // Without /dev/full there is no full disk to imitate, and the test passes without checking
        // anything.
        if (!File.Exists("/dev/full")) return;
        var console = new StringWriter();
        // Every byte written to /dev/full fails as a full disk does.
        using (var log = new RotatingFileLog(m_folder, RotatingFileLog.DefaultFileName, 2 * 1024 * 1024, 3,
                   _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write), console))
        {
            log.Info("the first line fills the disk");
            // Already closed after the first line, so the failure is noticed in the call that
            // writes it and not at a later flush.
            Assert.False(log.IsOpen);
            for (int i = 0; i < 100; i++) log.Warning("and nothing after it throws");
        }
        // The console is read after the log is disposed, so a second warning printed while closing
        // would be caught too.
        var warning = Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("the game plays on", warning);
    }

    [Fact]
    public void The_log_names_files_relative_to_the_game_folders_and_not_the_home_folder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Neither the folder nor the files named below need to exist: only the text of the
        // messages is rewritten.
        string content = Path.Combine(Path.GetTempPath(), "somewhere", "content");
        using (var log = new RotatingFileLog(m_folder))
        {
            // Registers a folder and the name to show in its place. The log's own folder and the
            // home folder are shortened without being registered.
            log.Shorten(content, "content");
            log.Warning($"progress.json: could not save to '{Path.Combine(m_folder, "progress.json")}'");
            log.Warning($"level '{Path.Combine(content, "levels", "level_03.tmj")}' refused");
            log.Warning($"a file at '{Path.Combine(home, "Downloads", "x.replay")}'");
        }
        var lines = LinesOf(Path.Combine(m_folder, RotatingFileLog.DefaultFileName));
        // A path in the log's own folder loses the folder entirely, while one under the home
        // folder keeps a ~ in its place.
        Assert.EndsWith("could not save to 'progress.json'", lines[0]);
        Assert.EndsWith("level 'content/levels/level_03.tmj' refused", lines[1]);
        Assert.EndsWith("a file at '~/Downloads/x.replay'", lines[2]);
    }
}
