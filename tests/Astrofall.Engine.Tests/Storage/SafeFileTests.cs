/*
 * Tests how SafeFile reads, replaces and checks files, on real files in a temporary folder.
 * MakeSpecial puts a FIFO, device link, folder, socket or 300 MB file where an ordinary one is
 * expected, and WithinSeconds runs a call on another thread so that one that blocks becomes a
 * failed assertion. The reading tests judge a refusal by its exception type and message, the
 * writing tests by what the folder holds afterwards. The output path test uses both helpers and
 * looks for changes the check may have left on disk.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Astrofall.Engine.Storage;

namespace Astrofall.Engine.Tests.Storage;

[Collection(AllocationCollection.Name)]
/// <summary>Special files in the place of a file to read: refused before a byte is read and
/// without waiting on them; a file over its kind's cap refused without reading it.</summary>
public sealed class SafeFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case, each theory row included,
    /// starts with an empty folder of its own.
    /// </summary>
    private readonly string m_folder = Directory.CreateTempSubdirectory("astrofall-safefile-").FullName;

    public void Dispose()
    {
        // The recursive delete removes symbolic links themselves and not their targets, so
        // /dev/zero is not touched. An IOException here is swallowed so that a failed clean-up
        // does not fail a test that passed.
        try { Directory.Delete(m_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Makes a special file of <paramref name="kind"/> at <paramref name="path"/>; the
    /// returned object keeps it alive (a socket) until disposed.</summary>
    internal static IDisposable? MakeSpecial(string kind, string path)
    {
        switch (kind)
        {
            case "fifo":
                // The wait matters: the path exists only once mkfifo has done its work, and the
                // assertion after it catches a run that made nothing.
                using (var mkfifo = Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                Assert.True(Path.Exists(path), "mkfifo made the FIFO");
                return null;
            case "device":
                // /dev/zero has no end, so reading it to the end would never finish. Going through
                // a link also shows that the kind is judged by what the link leads to.
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            case "folder":
                Directory.CreateDirectory(path);
                return null;
            case "socket":
                // Binding is what creates the entry on disk. The open socket goes back to the
                // caller, who must dispose it; the other kinds need nothing held open and return
                // null.
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return socket;
            case "oversized":
                // 300 MB of nothing: sparse, so it costs no disk, and more than any kind may hold.
                using (var file = new FileStream(path, FileMode.CreateNew)) file.SetLength(300L * 1024 * 1024);
                return null;
            default:
                throw new ArgumentException(kind);
        }
    }

    public static TheoryData<string, string> SpecialKinds => new()
    {
        { "fifo", "is a FIFO" },
        { "device", "is a device" },
        { "folder", "is a folder" },
        { "socket", "is a socket" },
        { "oversized", "more than the" },
    };

    /// <summary>Runs <paramref name="read"/> on another thread and fails (instead of hanging the
    /// run) when it has not returned within a few seconds.</summary>
    internal static T WithinSeconds<T>(Func<T> read)
    {
        // The task is not cancelled when time runs out, so a stuck read goes on holding its pool
        // thread. Wait rethrows a failure of the read wrapped in an AggregateException, so a
        // caller that wants the exception itself has to catch it inside the delegate.
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the read returned instead of waiting on the file");
        return task.Result;
    }

    [Theory]
    [MemberData(nameof(SpecialKinds))]
    public void A_special_or_oversized_file_is_refused_by_every_way_of_reading_without_waiting(string kind, string said)
    {
        // mkfifo and the /dev paths belong to Unix; on Windows each row returns here and counts as
        // passed.
        if (OperatingSystem.IsWindows()) return;
        string path = Path.Combine(m_folder, "level.tmj");
        // Keeps the socket open until the test ends. For the other kinds this is null, which a
        // using declaration accepts.
        using var keep = MakeSpecial(kind, path);

        // Record.Exception catches on the worker thread, so the exception arrives unwrapped. A
        // read that wrongly succeeds gives null, which the IsType check below then fails.
        Exception Refusal(Action read) => WithinSeconds(() => Record.Exception(read));
        var refusals = new[]
        {
            Refusal(() => SafeFile.ReadAllBytes(path, FileKind.Level)),
            Refusal(() => SafeFile.ReadAllText(path, FileKind.Level)),
            Refusal(() => SafeFile.OpenRead(path, FileKind.Level).Dispose()),
            Refusal(() => SafeFile.Check(path, FileKind.Level)),
        };

        foreach (var e in refusals)
        {
            // IsType wants exactly this type, so a general IOException from a failed open does not
            // pass as a refusal.
            var refused = Assert.IsType<FileRefusedException>(e);
            Assert.Contains("'level.tmj' ", refused.Message);
            Assert.Contains(said, refused.Message);
            Assert.DoesNotContain('\n', refused.Message);
        }
        // Runs on the test's own thread without a time limit, after the four calls above have
        // shown that they return.
        Assert.False(SafeFile.CanRead(path, FileKind.Level));
    }

    [Fact]
    public void A_refused_oversized_file_costs_no_memory_and_one_at_the_cap_is_read_whole()
    {
        string big = Path.Combine(m_folder, "big.tmj");
        using (MakeSpecial("oversized", big)) { }
        // The counter covers the current thread alone, so the reads below are called directly and
        // not through WithinSeconds, whose work would go uncounted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Throwing allocates a little by itself, hence a limit of 1 MB for ten refusals instead of
        // zero. Loading the file even once would take 300 times that.
        for (int i = 0; i < 10; i++) Assert.Throws<FileRefusedException>(() => SafeFile.ReadAllBytes(big, FileKind.Level));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024, "ten refusals of a 300 MB file allocate next to nothing");

        // A cap of 1000 bytes tests the boundary from both sides: 1000 bytes are read whole, 1001
        // are refused.
        var small = new FileKind("test file", 1000);
        string exact = Path.Combine(m_folder, "exact.txt"), over = Path.Combine(m_folder, "over.txt");
        File.WriteAllBytes(exact, new byte[1000]);
        File.WriteAllBytes(over, new byte[1001]);
        Assert.Equal(1000, SafeFile.ReadAllBytes(exact, small).Length);
        Assert.Contains("more than the 1000 bytes a test file may", Assert.Throws<FileRefusedException>(() => SafeFile.ReadAllBytes(over, small)).Message);
    }

    [Fact]
    public void A_link_to_a_regular_file_is_followed_and_a_missing_file_is_not_found()
    {
        string target = Path.Combine(m_folder, "real.json");
        File.WriteAllText(target, "{}");
        string link = Path.Combine(m_folder, "link.json");
        File.CreateSymbolicLink(link, target);
        Assert.Equal("{}", SafeFile.ReadAllText(link, FileKind.Content));
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAllText(Path.Combine(m_folder, "none.json"), FileKind.Content));
        // With a missing parent folder .NET's own file calls throw DirectoryNotFoundException.
        // Assert.Throws takes no other type, so SafeFile has to report both cases as
        // FileNotFoundException.
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAllText(Path.Combine(m_folder, "none", "deeper.json"), FileKind.Content));
    }

    [Fact]
    public void A_write_replaces_the_whole_file_never_writes_through_a_planted_link_and_leaves_no_temporary_file()
    {
        string target = Path.Combine(m_folder, "progress.json");
        string victim = Path.Combine(m_folder, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.WriteAllText(target, "old");
        // Links planted where a temporary file or the file itself would go.
        File.CreateSymbolicLink(target + ".tmp", victim);
        File.CreateSymbolicLink(Path.Combine(m_folder, "settings.json"), victim);

        SafeFile.WriteAtomically(target, "new");
        SafeFile.WriteAtomically(Path.Combine(m_folder, "settings.json"), "settings");

        Assert.Equal("new", File.ReadAllText(target));
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Null(new FileInfo(Path.Combine(m_folder, "settings.json")).LinkTarget); // the link was replaced, not followed
        // A count of 1 also shows that the two writes left no temporary files of their own, as
        // those would have been counted too.
        Assert.Equal(1, SafeFile.RemoveStaleTemps(m_folder)); // the planted link, removed as a link
        Assert.Equal("keep me", File.ReadAllText(victim));
        // Directory listings come in no promised order, so the names are sorted before they are
        // compared.
        Assert.Equal(["progress.json", "settings.json", "victim.txt"], Directory.GetFileSystemEntries(m_folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_write_that_fails_keeps_the_old_file_and_leaves_nothing_behind()
    {
        string target = Path.Combine(m_folder, "taken");
        Directory.CreateDirectory(target); // a folder where the file should go: the rename fails
        // Gives the folder some content, so the last assertion can tell that the failed write did
        // not empty or replace it.
        File.WriteAllText(Path.Combine(target, "inside"), "x");

        var e = Record.Exception(() => SafeFile.WriteAtomically(target, "new"));

        // Either type is accepted. If nothing was thrown, e is null, both patterns are false and
        // the assertion fails.
        Assert.True(e is IOException or UnauthorizedAccessException, e?.GetType().Name);
        // The folder alone is left, so the temporary file was removed after the failure.
        Assert.Equal(["taken"], Directory.GetFileSystemEntries(m_folder).Select(Path.GetFileName));
        Assert.Equal("x", File.ReadAllText(Path.Combine(target, "inside")));
    }

    [Fact]
    public void Stale_temporary_files_of_one_name_are_removed_and_others_kept()
    {
        File.WriteAllText(Path.Combine(m_folder, "progress.json.0123456789ab.tmp"), "half");
        File.WriteAllText(Path.Combine(m_folder, "progress.json.tmp"), "half, older runs' name");
        File.WriteAllText(Path.Combine(m_folder, "settings.json.0123456789ab.tmp"), "half");
        Directory.CreateDirectory(Path.Combine(m_folder, "a folder.tmp"));

        // The name selects both forms, with and without the middle part, and spares
        // settings.json's file. The call without a name then takes that one, and the folder ending
        // in .tmp is neither removed nor counted.
        Assert.Equal(2, SafeFile.RemoveStaleTemps(m_folder, "progress.json"));
        Assert.Equal(1, SafeFile.RemoveStaleTemps(m_folder));
        Assert.Equal(["a folder.tmp"], Directory.GetFileSystemEntries(m_folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// The first column is mostly a label that the test turns into a path; a null in the second
    /// means the path must be accepted.
    /// </summary>
    public static TheoryData<string, string?> OutputPaths => new()
    {
        // what stands at the path (or the path itself), what the check says
        { "new file", null },
        { "new file in a new folder", null },
        { "existing file", null },
        { "folder", "is a folder" },
        { "/dev/full", "is a device" },
        { "fifo", "is a FIFO" },
        { "name too long", "has a name too long" },
        { "parent is a file", "cannot be written" },
        { "empty", "is not a file name" },
    };

    [Theory]
    [MemberData(nameof(OutputPaths))]
    public void An_output_path_is_checked_before_anything_is_written_to_it(string what, string? said)
    {
        if (OperatingSystem.IsWindows()) return;
        // The 300-character name is over the 255 bytes that common file systems allow for one
        // name. The "new" folder is deliberately not created, and "empty" falls to the last arm.
        string path = what switch
        {
            "new file" => Path.Combine(m_folder, "out.replay"),
            "new file in a new folder" => Path.Combine(m_folder, "new", "out.replay"),
            "existing file" => Path.Combine(m_folder, "old.replay"),
            "folder" => m_folder,
            "/dev/full" => "/dev/full",
            "fifo" => Path.Combine(m_folder, "pipe"),
            "name too long" => Path.Combine(m_folder, new string('n', 300)),
            "parent is a file" => Path.Combine(m_folder, "old.replay", "out.replay"),
            _ => "",
        };
        // Both rows need old.replay on disk before the check: one as the output itself, the other
        // as a file standing where a folder should be.
        if (what is "existing file" or "parent is a file") File.WriteAllText(Path.Combine(m_folder, "old.replay"), "old");
        if (what == "fifo") MakeSpecial("fifo", path);

        // Opening a FIFO for writing can wait for a reader, so this check runs under the time
        // limit as well.
        string? why = WithinSeconds(() => SafeFile.CheckWritable(path));

        if (said == null) Assert.Null(why);
        else Assert.Contains(said, why);
        // An accepted path must keep its content: checking may not truncate the file.
        if (what == "existing file") Assert.Equal("old", File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(m_folder, "*.tmp", SearchOption.AllDirectories));
    }
}
