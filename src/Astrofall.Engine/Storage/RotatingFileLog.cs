using System.Globalization;
using System.Text;

namespace Astrofall.Engine.Storage;

/// <summary>
/// Keeps every line, debug included, in a log file in the user's data folder. Each run starts a
/// fresh file and the previous runs move down a numbered ladder (<c>astrofall.1.log</c> is the run
/// before, and so on); a run that writes more than <see cref="MaxBytes"/> moves on to a fresh file
/// the same way, so the folder never holds more than <see cref="KeepOld"/> + 1 files.
/// A line costs no allocation: it is composed in a reused buffer and written in one go, flushed at
/// once so a crash loses nothing.
/// </summary>
public sealed class RotatingFileLog : ILog, IDisposable
{
    public const string DefaultFileName = "astrofall.log";

    private readonly object m_lock = new();
    private readonly string m_folder;
    private readonly string m_stem;
    private readonly string m_extension;
    private char[] m_line = new char[256];
    private StreamWriter? m_writer;
    private FileStream? m_stream;
    private readonly Func<string, FileStream> m_open;
    private readonly TextWriter m_console;
    private long m_written;

    /// <summary>Opens the log; when the folder cannot be written it says so once on the
    /// console and keeps nothing (a log must never stop the game).</summary>
    public RotatingFileLog(string folder, string fileName = DefaultFileName, long maxBytes = 2 * 1024 * 1024, int keepOld = 3)
        : this(folder, fileName, maxBytes, keepOld, null, null) { }

    /// <param name="open">Opens the file to write (tests hand a full disk in).</param>
    /// <param name="console">Where the one warning of a log that stops goes.</param>
    internal RotatingFileLog(string folder, string fileName, long maxBytes, int keepOld, Func<string, FileStream>? open, TextWriter? console)
    {
        m_open = open ?? (path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
        m_console = console ?? Console.Error;
        if (maxBytes < 1024) throw new ArgumentOutOfRangeException(nameof(maxBytes), maxBytes, "A log file must be allowed at least 1 KiB.");
        if (keepOld < 0) throw new ArgumentOutOfRangeException(nameof(keepOld), keepOld, "Cannot keep a negative number of old logs.");
        m_folder = folder;
        m_stem = Path.GetFileNameWithoutExtension(fileName);
        m_extension = Path.GetExtension(fileName);
        MaxBytes = maxBytes;
        KeepOld = keepOld;
        FilePath = Path.Combine(folder, fileName);
        Shorten(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "~");
        Shorten(Path.GetFullPath(folder), "");
        try
        {
            Directory.CreateDirectory(folder);
            Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Close();
            m_console.WriteLine($"warning: no log file in '{folder}': {e.Message.ReplaceLineEndings(" ")}");
        }
    }

    public string FilePath { get; }
    public long MaxBytes { get; }
    public int KeepOld { get; }
    /// <summary>False when the file could not be opened: lines go nowhere.</summary>
    public bool IsOpen => m_writer != null;

    /// <summary>The name of the <paramref name="age"/>-th older file (0 is the current one).</summary>
    public string PathOf(int age) => age == 0 ? FilePath : Path.Combine(m_folder, $"{m_stem}.{age}{m_extension}");

    public void Write(LogLevel level, string message)
    {
        lock (m_lock)
        {
            if (m_writer == null) return;
            if (m_shortened.Count > 0) message = Shortened(message);
            int length = Compose(level, message);
            try
            {
                if (m_written > 0 && m_written + length > MaxBytes) Rotate();
                if (m_writer == null) return;
                m_writer.Write(m_line, 0, length);
                m_writer.Flush();
                m_written += length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A full disk or a vanished folder: stop logging rather than fail the game.
                TurnOff(e);
            }
        }
    }

    public void Dispose()
    {
        lock (m_lock) Close();
    }

    /// <summary>Shows <paramref name="folder"/> as <paramref name="shown"/> in the lines kept, so the
    /// log names files relative to the game's folders and keeps no one's home folder.</summary>
    public void Shorten(string folder, string shown)
    {
        if (string.IsNullOrEmpty(folder)) return;
        lock (m_lock)
        {
            string trimmed = Path.TrimEndingDirectorySeparator(folder);
            m_shortened.Add((trimmed + Path.DirectorySeparatorChar, shown.Length == 0 ? "" : shown + "/"));
            m_shortened.Add((trimmed, shown.Length == 0 ? "." : shown));
            // The longest first, so a folder inside another is named by the nearer one.
            m_shortened.Sort((a, b) => b.Folder.Length.CompareTo(a.Folder.Length));
        }
    }

    private readonly List<(string Folder, string Shown)> m_shortened = new();

    private string Shortened(string message)
    {
        foreach (var (folder, shown) in m_shortened)
            if (message.Contains(folder, StringComparison.Ordinal)) message = message.Replace(folder, shown, StringComparison.Ordinal);
        return message;
    }

    private void TurnOff(Exception why)
    {
        Close();
        m_console.WriteLine($"warning: the log file stops here ({why.Message.ReplaceLineEndings(" ")}); the game plays on without it");
    }

    // Closing a file on a full disk fails again on the bytes still buffered: they are let go.
    private void Close()
    {
        var writer = m_writer;
        m_writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            try { m_stream?.Dispose(); } catch (Exception f) when (f is IOException or UnauthorizedAccessException) { }
        }
        m_stream = null;
    }

    // "2026-12-24 11:30:05.123 DEBUG message\n"
    private int Compose(LogLevel level, string message)
    {
        int needed = 24 + 8 + message.Length + 1;
        if (m_line.Length < needed) m_line = new char[Math.Max(needed, m_line.Length * 2)];
        var span = m_line.AsSpan();
        DateTime.Now.TryFormat(span, out int n, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        span[n++] = ' ';
        string name = level switch
        {
            LogLevel.Debug => "DEBUG ",
            LogLevel.Info => "INFO  ",
            LogLevel.Warning => "WARN  ",
            _ => "ERROR ",
        };
        name.AsSpan().CopyTo(span[n..]);
        n += name.Length;
        message.AsSpan().CopyTo(span[n..]);
        n += message.Length;
        span[n++] = '\n';
        return n;
    }

    private void Rotate()
    {
        Close();
        if (KeepOld == 0) File.Delete(FilePath);
        else
        {
            File.Delete(PathOf(KeepOld));
            for (int age = KeepOld - 1; age >= 0; age--)
                if (File.Exists(PathOf(age))) File.Move(PathOf(age), PathOf(age + 1));
        }
        m_stream = m_open(FilePath);
        m_writer = new StreamWriter(m_stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        m_written = 0;
    }
}
