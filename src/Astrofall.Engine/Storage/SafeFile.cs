using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Astrofall.Engine.Storage;

/// <summary>What a file the game reads is, for its messages, and the most it may hold. Each cap is
/// far above anything the game writes or ships and far below what would hurt to hold in memory.</summary>
public readonly record struct FileKind(string Name, long MaxBytes)
{
    private const long MiB = 1024 * 1024;

    public static readonly FileKind Level = new("level file", 16 * MiB);
    public static readonly FileKind Tileset = new("tileset", 4 * MiB);
    /// <summary>Any other text below the content folder: ramps, class defaults, strings.</summary>
    public static readonly FileKind Content = new("content file", 4 * MiB);
    public static readonly FileKind Picture = new("picture", 64 * MiB);
    public static readonly FileKind Sound = new("sound", 64 * MiB);
    public static readonly FileKind Font = new("font", 32 * MiB);
    public static readonly FileKind Progress = new("progress file", 1 * MiB);
    public static readonly FileKind Settings = new("settings file", 1 * MiB);
    public static readonly FileKind Ghost = new("ghost run", 32 * MiB);
    /// <summary>Half a day of play recorded frame by frame stays well inside.</summary>
    public static readonly FileKind Replay = new("replay", 256 * MiB);

    /// <summary>The kind of a file below the content folder, by its name.</summary>
    public static FileKind OfContent(string name)
    {
        if (name.EndsWith(".tmj", StringComparison.OrdinalIgnoreCase)) return Level;
        if (name.EndsWith(".tsj", StringComparison.OrdinalIgnoreCase)) return Tileset;
        if (name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Picture;
        if (name.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return Sound;
        if (name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) return Font;
        return Content;
    }
}

/// <summary>A file the game will not read: not a regular file, or larger than its kind may be.
/// An <see cref="IOException"/>, so every place that copes with an unreadable file copes with it.</summary>
public sealed class FileRefusedException(string message) : IOException(message);

/// <summary>
/// The one way the game opens a file to read and writes one. Reading refuses anything that is not
/// a regular file (a folder, a device, a FIFO, a socket) before any byte is read and without ever
/// waiting on it, and refuses a file larger than its kind allows without reading past that size.
/// Writing goes to a fresh temporary file beside the target, made new (so never through a link
/// planted there), flushed to the disk and renamed over the target: the target is either the old
/// file or the whole new one.
/// </summary>
public static partial class SafeFile
{
    /// <summary>Every temporary file a write makes ends so; <see cref="RemoveStaleTemps"/> finds them by it.</summary>
    public const string TempSuffix = ".tmp";

    // ---------------------------------------------------------------- reading

    /// <summary>Checks <paramref name="path"/> (links followed) without opening it: for files a
    /// library opens by name itself. Throws <see cref="FileRefusedException"/> or <see cref="FileNotFoundException"/>.</summary>
    public static void Check(string path, FileKind kind)
    {
        var (type, size) = StatPath(path);
        Refuse(path, kind, type, size);
    }

    /// <summary>Whether <paramref name="path"/> passes <see cref="Check"/>: for a file a library reads
    /// by name, where a refusal means doing without it.</summary>
    public static bool CanRead(string? path, FileKind kind)
    {
        if (string.IsNullOrEmpty(path)) return false;
        try
        {
            Check(path, kind);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Whether <paramref name="path"/> names a regular file (links followed), found without opening it.</summary>
    public static bool IsRegularFile(string path)
    {
        try
        {
            return StatPath(path).Type == FileType.Regular;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Opens <paramref name="path"/> to read, refusing what <see cref="FileKind"/> and the
    /// class describe. The stream ends at the cap: reading on past it throws <see cref="FileRefusedException"/>.</summary>
    public static Stream OpenRead(string path, FileKind kind)
    {
        // First by name, so a FIFO or a device is never opened at all ...
        Check(path, kind);
        var handle = OpenHandle(path);
        try
        {
            // ... then the file actually opened, in case another took its place in between.
            var (type, size) = StatHandle(handle, path);
            Refuse(path, kind, type, size);
            return new CappedStream(new FileStream(handle, FileAccess.Read, bufferSize: 0), path, kind);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>All the bytes of <paramref name="path"/>; never more than <paramref name="kind"/> allows.</summary>
    public static byte[] ReadAllBytes(string path, FileKind kind)
    {
        using var stream = OpenRead(path, kind);
        // The size at opening is a guess (the file may grow or shrink as it is read); the cap is not.
        var bytes = new byte[Math.Min(stream.Length, kind.MaxBytes)];
        int got = 0;
        while (got < bytes.Length)
        {
            int n = stream.Read(bytes, got, bytes.Length - got);
            if (n == 0) return bytes[..got];
            got += n;
        }
        var more = new MemoryStream();
        stream.CopyTo(more);
        return more.Length == 0 ? bytes : [.. bytes, .. more.ToArray()];
    }

    /// <summary>The text of <paramref name="path"/> (UTF-8 unless a byte order mark says otherwise).</summary>
    public static string ReadAllText(string path, FileKind kind)
    {
        using var stream = OpenRead(path, kind);
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The one-line reason a read failed, for a warning: the refusal itself, or the
    /// system's words.</summary>
    public static string Why(Exception e) => e switch
    {
        FileRefusedException => e.Message,
        FileNotFoundException or DirectoryNotFoundException => "no such file",
        UnauthorizedAccessException => "permission denied",
        _ => OneLine(e.Message),
    };

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    private static void Refuse(string path, FileKind kind, FileType type, long size)
    {
        if (type != FileType.Regular)
            throw new FileRefusedException($"'{Path.GetFileName(path)}' is {Describe(type)}, not a {kind.Name}");
        if (size > kind.MaxBytes)
            throw new FileRefusedException($"'{Path.GetFileName(path)}' holds {Size(size)}, more than the {Size(kind.MaxBytes)} a {kind.Name} may");
    }

    private static string Describe(FileType type) => type switch
    {
        FileType.Directory => "a folder",
        FileType.CharacterDevice or FileType.BlockDevice => "a device",
        FileType.Fifo => "a FIFO",
        FileType.Socket => "a socket",
        _ => "a special file",
    };

    internal static string Size(long bytes) =>
        bytes >= 1024 * 1024 ? (bytes / (1024.0 * 1024.0)).ToString("0.#", CultureInfo.InvariantCulture) + " MiB"
        : bytes >= 1024 ? (bytes / 1024.0).ToString("0.#", CultureInfo.InvariantCulture) + " KiB"
        : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";

    /// <summary>A file stream that will not hand out a byte past its kind's cap (decoders may seek in it).</summary>
    private sealed class CappedStream(FileStream inner, string path, FileKind kind) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => inner.CanSeek;
        public override bool CanWrite => false;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // One byte beyond the cap is asked for, to tell a file of exactly the cap from a longer one.
            long left = kind.MaxBytes + 1 - inner.Position;
            if (left <= 0 || buffer.IsEmpty) return 0;
            int n = inner.Read(buffer[..(int)Math.Min(buffer.Length, left)]);
            if (inner.Position > kind.MaxBytes)
                throw new FileRefusedException($"'{Path.GetFileName(path)}' grew past the {Size(kind.MaxBytes)} a {kind.Name} may hold");
            return n;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }

    // ---------------------------------------------------------------- writing

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>, atomically.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot;
    /// the old file is then as it was and no temporary file is left.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string temp = NewTempPath(full);
        try
        {
            // CreateNew fails on anything already there, a link included: nothing is written through one.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Writes <paramref name="text"/> (UTF-8, no byte order mark) atomically.</summary>
    public static void WriteAtomically(string path, string text) =>
        WriteAtomically(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));

    /// <summary>A temporary name beside <paramref name="fullPath"/> no earlier run can have left.</summary>
    public static string NewTempPath(string fullPath) =>
        fullPath + "." + Convert.ToHexStringLower(Guid.NewGuid().ToByteArray().AsSpan(0, 6)) + TempSuffix;

    /// <summary>Removes the temporary files an earlier run left in <paramref name="folder"/> when it
    /// stopped mid-write (links there are removed, never followed), those of files named
    /// <paramref name="prefix"/>... when given. Returns how many went.</summary>
    public static int RemoveStaleTemps(string folder, string prefix = "")
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos(prefix + "*" + TempSuffix))
            {
                if (entry is DirectoryInfo && entry.LinkTarget == null) continue;
                if (TryDelete(entry.FullName)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Checks before a run that <paramref name="path"/> can take a new file: its folder
    /// exists or can be made, it names no folder, device or other special file, and a file can be
    /// made beside it. Returns null when it can, else why not in a few words.</summary>
    public static string? CheckWritable(string path)
    {
        string full;
        try
        {
            if (path.Length == 0 || path.Contains('\0')) return "is not a file name";
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "is not a file name";
        }
        if (Path.EndsInDirectorySeparator(full) || Directory.Exists(full)) return "is a folder";
        string name = Path.GetFileName(full);
        if (Encoding.UTF8.GetByteCount(name) > 255 - 20) return "has a name too long for a file";
        try
        {
            var (type, _) = StatPath(full);
            if (type != FileType.Regular) return $"is {Describe(type)}";
        }
        catch (FileNotFoundException) { } // a new file: fine
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be reached (" + Why(e) + ")";
        }
        string folder = Path.GetDirectoryName(full)!;
        string probe = NewTempPath(full);
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"cannot be written in '{folder}' ({Why(e)})";
        }
        finally
        {
            TryDelete(probe);
        }
    }

    /// <summary>Checks before a run that <paramref name="folder"/> is, or can be made, a folder that
    /// takes new files. Returns null when it can, else why not in a few words.</summary>
    public static string? CheckFolderWritable(string folder)
    {
        string full;
        try
        {
            if (folder.Length == 0 || folder.Contains('\0')) return "is not a folder name";
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "is not a folder name";
        }
        if (File.Exists(full) || (Path.Exists(full) && !Directory.Exists(full))) return "is not a folder";
        return CheckWritable(Path.Combine(full, "probe")) is { } why && why != "is a folder" ? why.Replace(" in '" + full + "'", "", StringComparison.Ordinal) : null;
    }

    // ---------------------------------------------------------------- the system

    internal enum FileType { Regular, Directory, CharacterDevice, BlockDevice, Fifo, Socket, Link, Other }

    private static (FileType Type, long Size) StatPath(string path)
    {
        if (OperatingSystem.IsWindows()) return StatWindows(path);
        if (path.Contains('\0')) throw new FileNotFoundException("no such file", path);
        var status = default(FileStatus);
        if (SystemStat(path, ref status) != 0) throw LastError(path);
        return (TypeOf(status.Mode), status.Size);
    }

    private static (FileType Type, long Size) StatHandle(SafeFileHandle handle, string path)
    {
        if (OperatingSystem.IsWindows()) return StatWindows(path);
        var status = default(FileStatus);
        if (SystemFStat(handle, ref status) != 0) throw LastError(path);
        return (TypeOf(status.Mode), status.Size);
    }

    private static (FileType, long) StatWindows(string path)
    {
        var info = new FileInfo(path);
        if (Directory.Exists(path)) return (FileType.Directory, 0);
        if (!info.Exists) throw new FileNotFoundException("no such file", path);
        if ((info.Attributes & FileAttributes.Device) != 0) return (FileType.CharacterDevice, 0);
        return (FileType.Regular, info.Length);
    }

    private static FileType TypeOf(int mode) => (mode & 0xF000) switch
    {
        0x8000 => FileType.Regular,
        0x4000 => FileType.Directory,
        0x2000 => FileType.CharacterDevice,
        0x6000 => FileType.BlockDevice,
        0x1000 => FileType.Fifo,
        0xC000 => FileType.Socket,
        0xA000 => FileType.Link,
        _ => FileType.Other,
    };

    private static Exception LastError(string path)
    {
        int errno = Marshal.GetLastPInvokeError();
        // ENOENT and ENOTDIR: nothing there (the same numbers on Linux and macOS)
        if (errno is 2 or 20) return new FileNotFoundException("no such file", path);
        if (errno == 13) return new UnauthorizedAccessException($"'{Path.GetFileName(path)}': permission denied");
        return new IOException($"'{Path.GetFileName(path)}': {Marshal.GetPInvokeErrorMessage(errno)}");
    }

    private static SafeFileHandle OpenHandle(string path)
    {
        if (OperatingSystem.IsWindows()) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Without blocking: a FIFO that took the file's place between the check and here opens at
        // once (and is then refused) instead of waiting for a writer that never comes.
        int flags = OperatingSystem.IsMacOS() ? 0x4 | 0x20000 | 0x1000000 : 0x800 | 0x100 | 0x80000; // O_NONBLOCK | O_NOCTTY | O_CLOEXEC
        int fd = SystemOpen(path, flags);
        if (fd < 0) throw LastError(path);
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>The start of the runtime's own file status record, the same on every Unix it
    /// supports; room is left for the rest of it.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct FileStatus
    {
        public int Flags;
        public int Mode;
        public uint Uid;
        public uint Gid;
        public long Size;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int SystemStat(string path, ref FileStatus status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
    private static partial int SystemFStat(SafeFileHandle fd, ref FileStatus status);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int SystemOpen(string path, int flags);
}
