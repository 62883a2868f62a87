using System.Globalization;
using System.Text.Json;

namespace Astrofall.Engine.Storage;

/// <summary>
/// Whole numbers (and a few short texts) by key, kept in <c>progress.json</c> (or another file, the settings use one) in the user's data folder. Saving writes a
/// temporary file beside it and renames it over the old one, so a crash mid-save leaves either the
/// old file or the new one, never half of one. A file that cannot be read is set aside (for a look
/// later) and the store starts empty: losing progress is better than refusing to start. Nothing
/// here throws to the game: a save that fails is logged and the old file stays as it was.
/// </summary>
public sealed class ProgressStore
{
    public const string FileName = "progress.json";

    private readonly Dictionary<string, int> m_values = new();
    private readonly Dictionary<string, string> m_texts = new();
    private readonly ILog m_log;
    private readonly ProgressFiles m_files;
    private readonly string m_fileName;
    private readonly bool m_inMemory;

    /// <summary>Opens the store in <paramref name="folder"/> (the user's <c>Astrofall</c> data folder
    /// when not given), kept in <paramref name="fileName"/> there.</summary>
    public ProgressStore(string? folder = null, ILog? log = null, string fileName = FileName)
        : this(folder, log, ProgressFiles.Disk, fileName) { }

    internal ProgressStore(string? folder, ILog? log, ProgressFiles files, string fileName = FileName, bool inMemory = false)
    {
        Folder = folder ?? DefaultFolder();
        m_log = log ?? ConsoleLog.Instance;
        m_files = files;
        m_fileName = fileName;
        m_inMemory = inMemory;
        if (!inMemory) Load();
    }

    /// <summary>A store that reads and writes no file (runs that must leave the player's data alone).</summary>
    public static ProgressStore InMemory(string fileName = FileName) =>
        new(Path.GetTempPath(), ConsoleLog.Instance, ProgressFiles.Disk, fileName, inMemory: true);

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, m_fileName);
    public bool IsInMemory => m_inMemory;

    /// <summary>Each system's own place for an application's data: XDG_DATA_HOME (else ~/.local/share)
    /// on Linux, ~/Library/Application Support on macOS, %LOCALAPPDATA% on Windows.</summary>
    public static string DefaultFolder()
    {
        string baseFolder;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsLinux())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseFolder = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        }
        // Spelled out rather than left to the runtime, whose mapping of this folder on macOS has changed before.
        else if (OperatingSystem.IsMacOS()) baseFolder = Path.Combine(home, "Library", "Application Support");
        else baseFolder = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(baseFolder, "Astrofall");
    }

    public int Get(string key, int defaultValue = 0) => m_values.TryGetValue(key, out int value) ? value : defaultValue;

    public void Set(string key, int value)
    {
        m_texts.Remove(key);
        m_values[key] = value;
    }

    /// <summary>The text kept under <paramref name="key"/>, or null when there is none (or a number is).</summary>
    public string? GetText(string key) => m_texts.TryGetValue(key, out string? text) ? text : null;

    public void SetText(string key, string text)
    {
        m_values.Remove(key);
        m_texts[key] = text;
    }

    public bool HasKey(string key) => m_values.ContainsKey(key) || m_texts.ContainsKey(key);

    public void DeleteKey(string key)
    {
        m_values.Remove(key);
        m_texts.Remove(key);
    }

    /// <summary>Writes every value to disk; returns false (and logs why) when it could not.</summary>
    public bool Save()
    {
        if (m_inMemory) return true;
        string temp = SafeFile.NewTempPath(FilePath);
        try
        {
            Directory.CreateDirectory(Folder);
            m_files.WriteDurably(temp, Serialize());
            m_files.Replace(temp, FilePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Warning($"{m_fileName}: could not save to '{FilePath}' ({SafeFile.Why(e)}); the last saved file is kept");
            TryDelete(temp);
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var memory = new MemoryStream();
        using (var writer = new Utf8JsonWriter(memory, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var pair in m_values) writer.WriteNumber(pair.Key, pair.Value);
            foreach (var pair in m_texts) writer.WriteString(pair.Key, pair.Value);
            writer.WriteEndObject();
        }
        return memory.ToArray();
    }

    private void Load()
    {
        // A temporary file only survives a save that crashed before its rename: the old file is the truth.
        SafeFile.RemoveStaleTemps(Folder, m_fileName);
        // Anything there is read, so a folder or a FIFO in its place is set aside like a corrupt file.
        if (!Path.Exists(FilePath)) return;
        try
        {
            var kind = m_fileName == FileName ? FileKind.Progress : FileKind.Settings;
            using var document = JsonDocument.Parse(SafeFile.ReadAllBytes(FilePath, kind));
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String) m_texts[property.Name] = property.Value.GetString()!;
                else if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int value)) m_values[property.Name] = value;
                else throw new JsonException($"'{property.Name}' is neither a whole number nor a text");
            }
        }
        // Bytes that are no UTF-8 (inside a key, say) fail as the key is decoded: corrupt all the same.
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException
                                      or InvalidOperationException or ArgumentException or System.Text.DecoderFallbackException)
        {
            m_values.Clear();
            m_texts.Clear();
            SetAside(e is JsonException ? e.Message : SafeFile.Why(e));
        }
    }

    private void SetAside(string why)
    {
        string aside = FilePath + ".corrupt-" + DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            // The set-aside path alone names the folder: the line stays short enough for the console.
            m_log.Warning($"{m_fileName}: could not be read ({why}); moved it to '{aside}' and started afresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Warning($"{m_fileName}: '{FilePath}' could not be read ({why}) nor moved aside ({SafeFile.Why(e)}); starting afresh");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
