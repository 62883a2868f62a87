using System.Diagnostics;
using System.Globalization;
using System.Text;
using Astrofall.Engine.Content;
using Astrofall.Engine.Core;
using Astrofall.Engine.Replay;
using Astrofall.Engine.Storage;
using Astrofall.Replays;

namespace Astrofall.Autoplay;

/// <summary>What a replay fuzz run found: files made, files refused with one line, files played, and
/// every way it went wrong (an exception out of reading or playing, a file that took too long, a
/// refusal that was not one clear line, a file written outside the replay's own data folder).</summary>
public sealed record ReplayFuzzReport(int Files, int Refused, int Played, int Trimmed, int Crashes, int Hangs, int UnclearLines,
    int WritesOutside, double LongestFileMs, IReadOnlyList<string> Examples, double Seconds)
{
    public bool Clean => Crashes == 0 && Hangs == 0 && UnclearLines == 0 && WritesOutside == 0;

    public string Describe() =>
        $"{Files} mutated replays: {Refused} refused with one line, {Played} played ({Trimmed} cut to {ReplayFuzz.PLAY_FRAMES} frames); " +
        $"{Crashes} crashes, {Hangs} hangs, {UnclearLines} unclear lines, {WritesOutside} files written outside; " +
        $"slowest file {LongestFileMs:0} ms, {Seconds:0} s" + (Examples.Count > 0 ? "; " + string.Join(" | ", Examples) : "");
}

/// <summary>
/// Mutates a recorded replay at random (header values pushed to the extremes, lines dropped, doubled,
/// swapped or cut, bytes flipped, hostile data entries and megabyte lines put in), reads each copy
/// as <c>--replay</c> does, and plays every copy it accepts headless through the real scene (its
/// first <see cref="PLAY_FRAMES"/> frames). Seeded, so a failure can be replayed. A file that takes
/// longer than <see cref="HANG_SECONDS"/> counts as a hang; after each file the temporary folder,
/// the user's data folder, the content folder and the working folder must hold what they held before.
/// </summary>
public sealed class ReplayFuzz
{
    public const int PLAY_FRAMES = 3000;
    public const double HANG_SECONDS = 60;

    private static readonly string[] Extremes =
    [
        "0", "-0", "1", "-1", "7", "90", "160", "8192", "8193", "2147483647", "-2147483648", "2147483648", "99999999999", "10000000",
        "9999999", "7fc00000", "7f800000", "ff800000", "3f800000", "bf800000", "3eaaaaab", "3eaaaaac", "ffffffff", "ffffffffffffffff",
        "1ffffffffffffffff", "", "x", "+5", " 5", "1e9", "0x10", "d:0:0", "u:7fc00000:0", "-",
    ];
    private static readonly string[] HostileLines =
    [
        "", "end", "frames 5", "frames -1", "screen 0 0", "screen -5 -5", "screen 2147483647 2147483647", "seed 2147483648",
        "data ../../etc/passwd AAAA", "data progress.json !!!", "data progress.json " + Convert.ToBase64String("{\"TotalStars\": 2147483647, \"Level\": 99}"u8),
        "data settings.json " + Convert.ToBase64String("[1,2,3]"u8), "data progress.json " + Convert.ToBase64String(new byte[4096]),
        "data ghost AAAA", "data developer-keys AQ==", "game \u0000\u001b[2J", "astrofall-replay 1", "astrofall-replay 2",
        "1 0 0 0 0 0 0 0 0 " + string.Join(',', Enumerable.Repeat("d:0:0", 40)),
    ];

    private readonly string m_scratch;
    private readonly ContentCatalog m_content;
    private readonly string[] m_sources;
    private string m_temp = "";

    /// <param name="scratch">An empty folder for the copies and, as the process's temporary folder, the replays' data.</param>
    /// <param name="source">The recorded replay the copies are made from.</param>
    public ReplayFuzz(string scratch, string source, ContentCatalog? content = null)
    {
        m_scratch = scratch;
        m_content = content ?? new ContentCatalog();
        string text = File.ReadAllText(source).ReplaceLineEndings("\n");
        // The recording as it is, and with the data a window recording carries.
        var lines = text.Split('\n').ToList();
        int frames = lines.FindIndex(l => l.StartsWith("frames ", StringComparison.Ordinal));
        lines.Insert(frames, "data progress.json " + Convert.ToBase64String("{\"Level\": 3, \"LevelReached\": 4, \"TotalStars\": 120}"u8));
        lines.Insert(frames, "data settings.json " + Convert.ToBase64String("{\"Music\": 0, \"Ghosts\": 1}"u8));
        m_sources = [text, string.Join('\n', lines)];
    }

    /// <summary>Makes, reads and plays <paramref name="count"/> copies on <paramref name="threads"/> threads.</summary>
    /// <param name="watchDataFolder">Also hold the user's data folder and the system's temporary
    /// folder to what they held (in a process of its own: elsewhere other runs write there).</param>
    public ReplayFuzzReport Run(int seed, int count, int threads, bool watchDataFolder = false)
    {
        var watch = Stopwatch.StartNew();
        // Replays keep their recorded progress in a temporary folder: this one, so it can be watched.
        string temp = m_temp = Path.Combine(m_scratch, "tmp");
        Directory.CreateDirectory(temp);
        // The system's temporary folder is shared with everything else running: only this process's replay folders count there.
        string ours = "astrofall-replay-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-*";
        var watched = new List<(string Folder, bool Deep, string Pattern)> { (m_content.Root, true, "*"), (Directory.GetCurrentDirectory(), false, "*") };
        // In a process of its own nothing else plays replays: one in the system's temporary folder is the fuzz's.
        if (watchDataFolder) watched.AddRange([(ProgressStore.DefaultFolder(), true, "*"), (Path.GetTempPath(), false, ours)]);
        var before = watched.Select(w => Snapshot(w.Folder, w.Deep, w.Pattern)).ToArray();
        int refused = 0, played = 0, trimmed = 0, crashes = 0, hangs = 0, unclear = 0, outside = 0;
        long longestTicks = 0;
        var examples = new List<string>();
        void Example(string text)
        {
            lock (examples) if (examples.Count < 8) examples.Add(text);
        }
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
        {
            var random = new Random(unchecked(seed * 1_000_003 + i)); // the same copies on every run of a seed
            string path = Path.Combine(m_scratch, string.Create(CultureInfo.InvariantCulture, $"case_{i:0000}.replay"));
            File.WriteAllBytes(path, Mutate(random));
            var file = Stopwatch.StartNew();
            string? what = null;
            // A file that never ends is a hang, reported, not one the run waits on for ever.
            var work = Task.Run(() => ReadAndPlay(path, out what));
            if (!work.Wait(TimeSpan.FromSeconds(HANG_SECONDS)))
            {
                Interlocked.Increment(ref hangs);
                Example($"case {i}: still going after {HANG_SECONDS:0} s");
                return;
            }
            switch (work.Result)
            {
                case Outcome.Refused:
                    Interlocked.Increment(ref refused);
                    break;
                case Outcome.Unclear:
                    Interlocked.Increment(ref unclear);
                    Example($"case {i}: unclear line: {what}");
                    break;
                case Outcome.Crash:
                    Interlocked.Increment(ref crashes);
                    Example($"case {i}: {what}");
                    break;
                case Outcome.PlayedTrimmed:
                    Interlocked.Increment(ref trimmed);
                    Interlocked.Increment(ref played);
                    break;
                default:
                    Interlocked.Increment(ref played);
                    break;
            }
            InterlockedMax(ref longestTicks, file.ElapsedTicks);
            File.Delete(path);
        });
        // What the replays wrote beyond their own data folders, which each removes after it.
        foreach (var left in Directory.EnumerateFileSystemEntries(temp))
        {
            outside++;
            Example("left in the temporary folder: " + Path.GetFileName(left));
        }
        for (int w = 0; w < watched.Count; w++)
        {
            var after = Snapshot(watched[w].Folder, watched[w].Deep, watched[w].Pattern);
            foreach (var changed in after.Except(before[w]).Concat(before[w].Except(after)))
            {
                outside++;
                Example($"changed in {watched[w].Folder}: {changed}");
            }
        }
        return new ReplayFuzzReport(count, refused, played, trimmed, crashes, hangs, unclear, outside,
            longestTicks * 1000.0 / Stopwatch.Frequency, examples, watch.Elapsed.TotalSeconds);
    }

    private enum Outcome { Refused, Unclear, Crash, Played, PlayedTrimmed }

    private Outcome ReadAndPlay(string path, out string? what)
    {
        what = null;
        ReplayData replay;
        try
        {
            replay = ReplayFile.Read(path);
        }
        catch (ReplayException e)
        {
            what = e.Message;
            // One line, naming the file, short enough for the console as it stands.
            bool clear = !e.Message.Contains('\n') && !e.Message.Contains('\r') && e.Message.StartsWith("replay ", StringComparison.Ordinal)
                         && e.Message.Contains(Path.GetFileName(path), StringComparison.Ordinal) && e.Message.Length <= LogExtensions.MAX_CONSOLE_LINE;
            return clear ? Outcome.Refused : Outcome.Unclear;
        }
        catch (Exception e)
        {
            what = $"reading threw {e.GetType().Name}: {e.Message}";
            return Outcome.Crash;
        }
        bool cut = replay.FrameCount > PLAY_FRAMES;
        if (cut) Trim(replay, PLAY_FRAMES);
        try
        {
            // A catalogue per scene, as the game has: a scene registers its templates in it.
            ReplayLaunch.PlayHeadless(replay, new ContentCatalog(m_content.Root), new MemoryLog(), tempRoot: m_temp);
            return cut ? Outcome.PlayedTrimmed : Outcome.Played;
        }
        catch (Exception e)
        {
            what = $"playing threw {e.GetType().Name}: {LogExtensions.ForConsole(e.Message)} at {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}";
            return Outcome.Crash;
        }
    }

    private static void Trim(ReplayData replay, int frames)
    {
        long kept = 0;
        for (int r = 0; r < replay.Runs.Count; r++)
        {
            var (frame, runCount) = replay.Runs[r];
            if (kept + runCount >= frames)
            {
                replay.Runs[r] = (frame, (int)(frames - kept));
                replay.Runs.RemoveRange(r + 1, replay.Runs.Count - r - 1);
                return;
            }
            kept += runCount;
        }
    }

    private byte[] Mutate(Random random)
    {
        var lines = m_sources[random.Next(m_sources.Length)].Split('\n').ToList();
        int mutations = 1 + random.Next(3);
        bool flip = random.Next(6) == 0;
        for (int m = 0; m < mutations && lines.Count > 0; m++)
        {
            int at = random.Next(lines.Count);
            switch (random.Next(13))
            {
                case 10 or 11 or 12: // a frame changed to other values a recording could hold
                {
                    var fields = lines[at].Split(' ');
                    if (fields.Length != 10) break;
                    int field = random.Next(10);
                    fields[field] = field switch
                    {
                        0 => random.Next(1, 400).ToString(CultureInfo.InvariantCulture),
                        1 => Bits(random.NextSingle() / 3f),
                        2 or 3 => Bits((random.NextSingle() - 0.25f) * 3000f),
                        4 => random.Next(8).ToString(CultureInfo.InvariantCulture),
                        5 or 6 => ((ulong)random.NextInt64()).ToString("x", CultureInfo.InvariantCulture),
                        7 => ((uint)random.Next()).ToString("x", CultureInfo.InvariantCulture),
                        8 => Bits(random.NextSingle() * 2f - 1f),
                        _ => random.Next(2) == 0 ? "-" : $"d:{Bits(random.NextSingle() * 1080f)}:{Bits(random.NextSingle() * 1920f)},u:{Bits(random.NextSingle() * 1080f)}:{Bits(random.NextSingle() * 1920f)}",
                    };
                    lines[at] = string.Join(' ', fields);
                    break;
                }
                case 0 or 1 or 2: // a value pushed to an extreme, mostly in the header
                {
                    if (random.Next(2) == 0) at = random.Next(Math.Min(lines.Count, 8));
                    var fields = lines[at].Split(' ');
                    fields[random.Next(fields.Length)] = Extremes[random.Next(Extremes.Length)];
                    lines[at] = string.Join(' ', fields);
                    break;
                }
                case 3:
                    lines.RemoveAt(at);
                    break;
                case 4:
                    lines.Insert(at, lines[at]);
                    break;
                case 5:
                {
                    int other = random.Next(lines.Count);
                    (lines[at], lines[other]) = (lines[other], lines[at]);
                    break;
                }
                case 6:
                    lines.Insert(at, HostileLines[random.Next(HostileLines.Length)]);
                    break;
                case 7: // a run count that adds up past what an int holds
                {
                    var fields = lines[at].Split(' ');
                    if (fields.Length == 10) fields[0] = random.Next(3) switch { 0 => "2147483647", 1 => "9999999", _ => "500000" };
                    lines[at] = string.Join(' ', fields);
                    break;
                }
                case 8 when random.Next(20) == 0: // now and then a megabyte line
                    lines.Insert(at, (random.Next(2) == 0 ? "game " : "data progress.json ") + new string('A', 5_000_000));
                    break;
                default: // the text cut short
                    lines.RemoveRange(at, lines.Count - at);
                    break;
            }
        }
        var bytes = Encoding.UTF8.GetBytes(string.Join('\n', lines));
        // Bytes flipped at random: NULs, stray line ends, invalid UTF-8.
        if (bytes.Length > 0 && flip)
            for (int k = random.Next(1, 4); k > 0; k--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
        return bytes;
    }

    /// <summary>Every entry of <paramref name="folder"/> (below it too when <paramref name="deep"/>), with each file's size and time.</summary>
    private static string Bits(float value) => BitConverter.SingleToUInt32Bits(value).ToString("x8", CultureInfo.InvariantCulture);

    private static HashSet<string> Snapshot(string folder, bool deep, string pattern)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return seen;
        var options = new EnumerationOptions { RecurseSubdirectories = deep, IgnoreInaccessible = true, AttributesToSkip = 0 };
        foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos(pattern, options))
        {
            try
            {
                seen.Add(Path.GetRelativePath(folder, entry.FullName) + (entry is FileInfo f ? $" {f.Length} {f.LastWriteTimeUtc.Ticks}" : ""));
            }
            catch (IOException) { } // gone while listed: not there
        }
        return seen;
    }

    private static void InterlockedMax(ref long target, long value)
    {
        long seen;
        while (value > (seen = Interlocked.Read(ref target)) && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }
}
