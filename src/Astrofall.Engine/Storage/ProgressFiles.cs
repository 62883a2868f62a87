namespace Astrofall.Engine.Storage;

/// <summary>The few file operations a save is made of, so tests can make one of them fail the way a
/// crash or a full disk would.</summary>
internal class ProgressFiles
{
    public static readonly ProgressFiles Disk = new();

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> and waits until they are on the disk.</summary>
    public virtual void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        // Made new: a file or a link already there is an error, never written through.
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Puts <paramref name="source"/> in place of <paramref name="target"/> in one step.</summary>
    public virtual void Replace(string source, string target) => File.Move(source, target, overwrite: true);
}
