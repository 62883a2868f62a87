/*
 * Pairs the options that write a file or folder with paths that cannot be written, and checks that
 * GameLauncher.Run refuses them with exit code 2 and a single line. Cases names a kind of bad
 * path, PathFor makes it under a temporary folder, and the test puts the resulting path into a
 * command line that is otherwise complete. A listing of the folder taken before and after the run
 * shows that nothing was added or removed. The kind strings link Cases to PathFor and must match,
 * since an unknown one falls through to the path without an extension.
 */
using System.Diagnostics;
using Astrofall.Tests.Levels;

namespace Astrofall.Tests.Launch;

/// <summary>A path the command line gives for writing is checked before the run: a folder, a
/// device, a FIFO, a name too long or a file standing where a folder must be is one line and exit
/// code 2 at once, and nothing is written anywhere.</summary>
public sealed class OutputPathTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the fixed names used below never meet leftovers
    /// from another case.
    /// </summary>
    private readonly string m_root = Directory.CreateTempSubdirectory("astrofall-outputs-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(m_root, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string, string, string> Cases()
    {
        var cases = new TheoryData<string, string, string>();
        foreach (var option in new[] { "--record", "--screenshot", "--export-endless", "--frame-log" })
        {
            cases.Add(option, "folder", "is a folder");
            cases.Add(option, "/dev/full", "is a device");
            cases.Add(option, "fifo", "is a FIFO");
            cases.Add(option, "name too long", "has a name too long");
            cases.Add(option, "parent is a file", "cannot be written");
        }
        cases.Add("--screenshot", "no extension", "must end in .png");
        // The screens command writes into a folder, so an existing folder is no fault here and a
        // plain file takes its place.
        cases.Add("screens", "file", "is not a folder");
        cases.Add("screens", "/dev/full", "is not a folder");
        cases.Add("screens", "fifo", "is not a folder");
        cases.Add("screens", "parent is a file", "cannot be written");
        return cases;
    }

    private string PathFor(string kind, string option)
    {
        // The screenshot name ends in .png so that the refusal comes from the kind under test and
        // not from the rule on extensions.
        string name = option == "--screenshot" ? "shot.png" : option == "screens" ? "shots" : "out.replay";
        switch (kind)
        {
            case "folder":
                return m_root;
            case "/dev/full":
                return "/dev/full";
            case "fifo":
                string fifo = Path.Combine(m_root, name);
                // The wait matters: until mkfifo exits, the path may not exist yet.
                using (var mkfifo = Process.Start("mkfifo", [fifo])) mkfifo.WaitForExit();
                return fifo;
            case "name too long":
                // 304 characters, above the 255 bytes that common Linux file systems allow for one
                // name.
                return Path.Combine(m_root, new string('n', 300) + ".png");
            case "parent is a file" or "file":
                string file = Path.Combine(m_root, "a-file");
                File.WriteAllText(file, "keep");
                // For the parent case the result is a path such as a-file/shot.png, which would
                // need a-file to be a folder.
                return kind == "file" ? file : Path.Combine(file, name);
            default:
                return Path.Combine(m_root, "shot");
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_unwritable_output_path_is_one_line_and_exit_code_2_before_the_run(string option, string kind, string said)
    {
        if (OperatingSystem.IsWindows()) return;
        string path = PathFor(kind, option);
        // Taken after PathFor, which itself creates entries, and sorted because the file system
        // promises no order.
        var before = Directory.GetFileSystemEntries(m_root, "*", SearchOption.AllDirectories).Order().ToArray();
        string[] args = option switch
        {
            "--record" => ["--headless", "--frames", "1", "--record", path],
            "--screenshot" => ["--frames", "1", "--screenshot", path],
            "--export-endless" => ["--export-endless", "7", path],
            "--frame-log" => ["--headless", "--frames", "1", "--frame-log", path],
            _ => ["screens", path],
        };
        var errors = new StringWriter();
        var watch = Stopwatch.StartNew();

        int code = GameLauncher.Run(args, TestContent.ContentDir, errors);

        Assert.Equal(2, code);
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(option == "screens" ? "screens: " : "astrofall: " + option + " ", line);
        Assert.Contains(said, line);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), "said before any run");
        Assert.Equal(before, Directory.GetFileSystemEntries(m_root, "*", SearchOption.AllDirectories).Order().ToArray());
        // The listing compares names only, so an overwritten a-file would go unnoticed without
        // reading its text back.
        if (kind is "parent is a file" or "file") Assert.Equal("keep", File.ReadAllText(Path.Combine(m_root, "a-file")));
    }
}
