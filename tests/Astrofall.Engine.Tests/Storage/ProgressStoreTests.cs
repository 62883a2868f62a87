/*
 * Checks that saved progress survives reloads, damaged files and failed saves. A test usually
 * changes one ProgressStore, saves it, and opens a second one on the same folder to see what
 * really reached the disk. Failures are staged either by putting files in the folder before the
 * store opens, or by passing a ProgressFiles with one step overridden. The shared MemoryLog shows
 * whether the store reported the trouble, and how often.
 */
using Astrofall.Engine.Storage;

namespace Astrofall.Engine.Tests.Storage;

public class ProgressStoreTests : IDisposable
{
    /// <summary>
    /// Only a name at this point: the folder is not created here, because a missing folder is one
    /// of the cases under test.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "astrofall-progress-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by all stores of one test, so an assertion on its lines covers every store opened so
    /// far.
    /// </summary>
    private readonly MemoryLog m_log = new();

    /// <summary>
    /// Each call builds a new store that reads the folder again, so nothing held in memory by an
    /// earlier one can hide a failed save.
    /// </summary>
    private ProgressStore Open() => new(m_folder, m_log);
    private string FilePath => Path.Combine(m_folder, ProgressStore.FileName);

    public void Dispose()
    {
        if (Directory.Exists(m_folder)) Directory.Delete(m_folder, recursive: true);
    }

    [Fact]
    public void Values_survive_a_save_and_a_reload()
    {
        var store = Open();
        // A missing key reads as 0, or as the fallback the caller gives.
        Assert.Equal(0, store.Get("Level"));
        Assert.Equal(-1, store.Get("Level", -1));
        store.Set("Level", 3);
        store.Set("Level_3_Score", int.MaxValue);
        store.Set("Level_0_Score", -5);
        store.Set("gone", 1);
        store.DeleteKey("gone");
        store.SetText("Language", "fr");
        store.SetText("was a number", "x");
        store.Set("was a number", 7); // a key holds one value: the later kind replaces the earlier
        store.Save();

        var reopened = Open();
        Assert.Equal(3, reopened.Get("Level"));
        Assert.Equal(int.MaxValue, reopened.Get("Level_3_Score"));
        Assert.Equal(-5, reopened.Get("Level_0_Score"));
        Assert.True(reopened.HasKey("Level"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal("fr", reopened.GetText("Language"));
        // Setting the number removed the text under the same key, and the removal has to last
        // through the file.
        Assert.Equal((7, null), (reopened.Get("was a number"), reopened.GetText("was a number")));
        Assert.Empty(m_log.Lines);
        // Exactly one file is left, so a successful save cleans up its temporary file.
        Assert.Equal([ProgressStore.FileName], Directory.GetFiles(m_folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// Covers JSON that is cut off, is not an object, or holds a value that is neither a whole
    /// number nor text. One bad value is enough to set the whole file aside.
    /// </summary>
    [Theory]
    [InlineData("{\"Level\": 3, \"Level_3_Sc")] // cut off mid-save by an older writer
    [InlineData("\u0000\u0001garbage\u00ff")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Level\": true}")]
    [InlineData("{\"Level\": 2.5}")]
    [InlineData("")]
    public void A_file_that_cannot_be_read_is_set_aside_and_the_store_starts_empty(string contents) =>
        AssertSetAside(System.Text.Encoding.UTF8.GetBytes(contents));

    // Bytes that are no UTF-8: in a key, in a value's place, a lone continuation byte, UTF-16.
    [Theory]
    [InlineData("7B 22 4C 65 FF FE 76 65 6C 22 3A 20 33 7D")]  // {"Le\xff\xfevel": 3}
    [InlineData("7B 22 4C 65 76 65 6C 22 3A 20 33 2C 22 C3 28 22 3A 20 31 7D")]
    [InlineData("7B 22 80 22 3A 31 7D")]
    [InlineData("FF FE 7B 00 22 00 4C 00 22 00 3A 00 31 00 7D 00")]
    public void A_file_that_is_not_utf8_is_set_aside_too(string hex) => AssertSetAside(Convert.FromHexString(hex.Replace(" ", "")));

    /// <summary>
    /// Opening the store on bad bytes must move them to a new name, log one line and leave a store
    /// that still works.
    /// </summary>
    private void AssertSetAside(byte[] contents)
    {
        Directory.CreateDirectory(m_folder);
        File.WriteAllBytes(FilePath, contents);

        var store = Open();
        Assert.False(store.HasKey("Level"));
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(m_folder, ProgressStore.FileName + ".corrupt-*"));
        Assert.Matches(@"progress\.json\.corrupt-\d{14}$", aside);
        // The bytes are kept exactly, so whatever can still be rescued from the file is not lost.
        Assert.Equal(contents, File.ReadAllBytes(aside));
        Assert.Contains(aside, Assert.Single(m_log.Lines));

        // The damaged file must not block later saves: a new one takes the usual name and reads
        // back normally.
        store.Set("Level", 1);
        store.Save();
        Assert.Equal(1, Open().Get("Level"));
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_old_file()
    {
        var store = Open();
        store.Set("Level", 4);
        store.Save();
        // what a save that died before its rename leaves behind
        File.WriteAllText(FilePath + ".tmp", "{\"Level\": 9, \"Level_9_");

        // Had the store read the leftover, Level would be 9 or the log would hold a complaint.
        // Instead, opening it deletes the temporary file without a word.
        var reopened = Open();
        Assert.Equal(4, reopened.Get("Level"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(m_log.Lines);
    }

    /// <summary>Writes as the real one does, but onto a full disk.</summary>
    private sealed class FullDisk : ProgressFiles
    {
        public override void WriteDurably(string path, ReadOnlySpan<byte> bytes)
        {
            // The temporary file is really created before the write fails, so there is something
            // for the store to clean up.
            using var temp = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            using var full = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
            full.Write(bytes);
            // A small write may stay in the stream's buffer, so the flush is what makes the
            // failure certain to surface here.
            full.Flush(flushToDisk: true);
        }
    }

    [Fact]
    public void A_save_onto_a_full_disk_keeps_the_old_file_says_so_once_and_leaves_no_temporary_file()
    {
        // Where the system has no /dev/full the test returns early and counts as passed.
        if (!File.Exists("/dev/full")) return;
        var store = Open();
        store.Set("Level", 4);
        store.Save();

        var full = new ProgressStore(m_folder, m_log, new FullDisk());
        full.Set("Level", 9);
        Assert.False(full.Save());
        Assert.Contains("the last saved file is kept", Assert.Single(m_log.Lines));

        Assert.Equal(4, Open().Get("Level"));
        Assert.Equal([ProgressStore.FileName], Directory.GetFiles(m_folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// Writes the temporary file for real and fails only at the last step, when it should take the
    /// place of the old one.
    /// </summary>
    private sealed class FailingRename : ProgressFiles
    {
        public override void Replace(string source, string target) => throw new IOException("the machine went down");
    }

    [Fact]
    public void A_save_whose_rename_fails_keeps_the_old_file_and_does_not_throw()
    {
        var store = Open();
        store.Set("Level", 4);
        store.Save();

        var failing = new ProgressStore(m_folder, m_log, new FailingRename());
        // One key that is already saved and one that is new: neither may reach the disk.
        failing.Set("Level", 9);
        failing.Set("Level_9_Score", 120);
        Assert.False(failing.Save());
        Assert.Contains("the machine went down", Assert.Single(m_log.Lines));

        var reopened = Open();
        Assert.Equal(4, reopened.Get("Level"));
        Assert.False(reopened.HasKey("Level_9_Score"));
        Assert.Equal([ProgressStore.FileName], Directory.GetFiles(m_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_fails_the_save_without_throwing()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(m_folder)!);
        // A plain file under the folder's name makes creating the folder fail.
        File.WriteAllText(m_folder, "a file where the folder should be");
        try
        {
            var store = Open();
            store.Set("Level", 1);
            Assert.False(store.Save());
            // One line in total, so opening the store here reports nothing and only the failed
            // save does.
            Assert.Single(m_log.Lines);
        }
        finally
        {
            // Dispose looks only for a directory, so this file has to be removed here.
            File.Delete(m_folder);
        }
    }

    [Fact]
    public void A_missing_folder_is_an_empty_store_and_is_made_on_save()
    {
        var store = Open();
        Assert.False(store.HasKey("Level"));
        // A save writes the file even when no value was set.
        Assert.True(store.Save());
        Assert.True(File.Exists(FilePath));
    }
}
