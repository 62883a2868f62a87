using System.Globalization;
using Astrofall.Engine.Replay;
using Astrofall.Engine.Storage;

namespace Astrofall.Player;

/// <summary>
/// The best run of each level, kept as a replay file in the data folder's <c>ghosts/</c>: the
/// attempt's input frames, and its track as the file's <c>ghost</c> data. Without a folder (tests,
/// tool runs) the runs live in memory only. A file that cannot be read is ignored with a warning.
/// </summary>
public sealed class GhostStore
{
    public const string FOLDER = "ghosts";
    private const string TRACK = "ghost", LEVEL = "level";

    private readonly Dictionary<int, GhostTrack?> m_loaded = new();
    private readonly string? m_folder;
    private readonly ILog m_log;

    public GhostStore(string? folder, ILog log)
    {
        m_folder = folder;
        m_log = log;
        // A write cut short by a crash leaves its temporary file: gone when the game starts.
        if (folder != null) SafeFile.RemoveStaleTemps(Path.Combine(folder, FOLDER));
    }

    private string? PathOf(int level) => m_folder == null ? null
        : Path.Combine(m_folder, FOLDER, string.Create(CultureInfo.InvariantCulture, $"level_{level:00}.replay"));

    /// <summary>The kept best run of <paramref name="level"/>, if any (read once, then remembered).</summary>
    public GhostTrack? Best(int level)
    {
        if (m_loaded.TryGetValue(level, out var known)) return known;
        GhostTrack? track = null;
        string? path = PathOf(level);
        if (path != null && Path.Exists(path))
        {
            try
            {
                var replay = ReplayFile.Read(path, FileKind.Ghost);
                track = replay.Data.TryGetValue(TRACK, out var bytes) ? GhostTrack.FromBytes(bytes) : null;
                if (track == null) m_log.Warning($"ghost run {path}: no readable track; ignored");
            }
            catch (ReplayException e)
            {
                m_log.Warning(e.Message + "; the ghost run is ignored");
            }
        }
        m_loaded[level] = track;
        return track;
    }

    /// <summary>Keeps <paramref name="track"/> (with the attempt's input frames) as the best run of
    /// <paramref name="level"/>, written atomically: a crash mid-write never leaves half a file.</summary>
    public void Keep(int level, GhostTrack track, ReplayData frames)
    {
        var kept = new GhostTrack();
        track.CopyTo(kept);
        m_loaded[level] = kept;
        string? path = PathOf(level);
        if (path == null) return;
        frames.Data[TRACK] = kept.ToBytes();
        frames.Data[LEVEL] = [(byte)Math.Clamp(level, 0, 255)];
        try
        {
            ReplayFile.Write(path, frames);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Warning($"ghost run {path}: not saved ({SafeFile.Why(e)}); the last one is kept");
        }
    }
}
