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
    private long m_written;

    /// <summary>Opens the log; when the folder cannot be written it says so once on the
    /// console and keeps nothing (a log must never stop the game).</summary>
    public RotatingFileLog(string folder, string fileName = DefaultFileName, long maxBytes = 2 * 1024 * 1024, int keepOld = 3)
    {
        if (maxBytes < 1024) throw new ArgumentOutOfRangeException(nameof(maxBytes), maxBytes, "A log file must be allowed at least 1 KiB.");
        if (keepOld < 0) throw new ArgumentOutOfRangeException(nameof(keepOld), keepOld, "Cannot keep a negative number of old logs.");
        m_folder = folder;
        m_stem = Path.GetFileNameWithoutExtension(fileName);
        m_extension = Path.GetExtension(fileName);
        MaxBytes = maxBytes;
        KeepOld = keepOld;
        FilePath = Path.Combine(folder, fileName);
        try
        {
            Directory.CreateDirectory(folder);
            Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: no log file in '{folder}': {e.Message}");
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
            int length = Compose(level, message);
            try
            {
                if (m_written > 0 && m_written + length > MaxBytes) Rotate();
                if (m_writer == null) return;
                m_writer.Write(m_line, 0, length);
                m_writer.Flush();
                m_written += length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk or a vanished folder: stop logging rather than fail the game.
                m_writer?.Dispose();
                m_writer = null;
            }
        }
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            m_writer?.Dispose();
            m_writer = null;
        }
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
        m_writer?.Dispose();
        m_writer = null;
        if (KeepOld == 0) File.Delete(FilePath);
        else
        {
            File.Delete(PathOf(KeepOld));
            for (int age = KeepOld - 1; age >= 0; age--)
                if (File.Exists(PathOf(age))) File.Move(PathOf(age), PathOf(age + 1));
        }
        var stream = new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        m_writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        m_written = 0;
    }
}
