/*
 * Stress-tests the level checker and the game with damaged copies of the level files. The
 * constructor reads the levels into memory and puts the tilesets in the scratch folder, and Run
 * then shares the case numbers out over its threads. For each case TryOne mutates one level,
 * writes it to a folder of its own and gives it to the checker, and only a copy that comes back
 * without a problem goes on to Play. The threads share one Totals object, which is read or changed
 * only under its lock, and Run turns it into a FuzzReport once they have ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Astrofall.Engine.Content;
using Astrofall.Engine.Core;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Levels;
using Astrofall.Scenes;

namespace Astrofall.Autoplay;

/// <summary>What a fuzz run found: files made, files the checker passed, and every way the checker
/// or the game failed (an exception, or a frame over the limit), with an example of each.</summary>
public sealed record FuzzReport(int Files, int Accepted, int CheckerExceptions, int GameExceptions, int SlowFrames,
    double LongestFrameMs, IReadOnlyList<string> Examples, double Seconds)
{
    /// <summary>
    /// A copy the checker rejects does not count against a run, so a run that accepted nothing can
    /// still be clean.
    /// </summary>
    public bool Clean => CheckerExceptions == 0 && GameExceptions == 0 && SlowFrames == 0;

    public string Describe() =>
        $"{Files} mutated files, {Accepted} accepted with no problem and played; check-levels threw {CheckerExceptions}, " +
        $"the game threw {GameExceptions}, {SlowFrames} frame(s) over the limit, longest frame {LongestFrameMs:0.0} ms, {Seconds:0} s" +
        (Examples.Count > 0 ? "; " + string.Join(" | ", Examples) : "");
}

/// <summary>
/// Mutates the shipped level files at random (values pushed to extremes, objects duplicated or
/// stripped, shapes and names made hostile, the text cut or spliced), runs each copy through the
/// checker, and plays every copy the checker accepts with no problem: built as the only level of the
/// real scene, 300 frames of random touches. Seeded, so a failure can be replayed.
/// </summary>
public sealed class LevelFuzz
{
    public const int PLAY_FRAMES = 300;

    /// <summary>
    /// Drawn for number fields and sizes, and by Numbers for texts. 2147483648 is one past
    /// int.MaxValue, and 3e38 still fits a float, though doubling it there gives infinity.
    /// </summary>
    private static readonly double[] Extremes =
    [
        0, -0, -1, 0.01, 1e-9, 0.5, 2, 100, 5000, 100000, 1e6, 1e18, 1e30, -1e30, 3e38, -3e38,
        int.MaxValue, int.MinValue, 2147483648d, 600, 601, 250, 251, -250,
    ];
    /// <summary>
    /// Put in place of any string value, whatever field it belongs to, so a path can land in a name
    /// and a shape in a colour.
    /// </summary>
    private static readonly string[] HostileTexts =
    [
        "", " ", "NaN", "Infinity", "1e40, 1", "0, 0; 0, 0", "../../outside/evil", "/etc/hostname", "/dev/zero",
        "a\0b", "Circle, Circle, Circle", "Sprite", "Squere", "Bomb", "Star", "planet", "cat", "Die", "PassThrough",
        "asteroid_0, asteroid_0", "#ff000000", "1, 2, 3", "-1, -1", "5, 1", "0, 1e30", "9999, 9999",
        new string('x', 5000), "line one\nline two",
    ];

    /// <summary>
    /// Holds the tilesets directly, and one case_ folder for each case while that case runs.
    /// </summary>
    private readonly string m_scratch;
    private readonly ContentCatalog m_content;
    /// <summary>
    /// Filled in the constructor and only read afterwards, so the threads use it without a lock.
    /// </summary>
    private readonly List<(string Name, string Text)> m_sources = new();

    /// <param name="scratch">An empty folder the copies are written to (with the tileset beside them).</param>
    public LevelFuzz(string scratch, ContentCatalog? content = null)
    {
        m_content = content ?? new ContentCatalog();
        m_scratch = scratch;
        var levels = Path.Combine(m_content.Root, "levels");
        // GetFiles promises no order, so the sort fixes which level each index of m_sources stands
        // for.
        foreach (var file in Directory.GetFiles(levels, "*.tmj").Order(StringComparer.Ordinal))
            m_sources.Add((Path.GetFileName(file), File.ReadAllText(file)));
        // The scratch folder must exist already, since File.Copy does not create it. TryOne copies
        // the tilesets on from here into each case folder.
        foreach (var tileset in Directory.GetFiles(levels, "*.tsj"))
            File.Copy(tileset, Path.Combine(scratch, Path.GetFileName(tileset)), overwrite: true);
    }

    /// <summary>Mutates and tries <paramref name="count"/> files from <paramref name="seed"/>, on
    /// <paramref name="threads"/> threads (each with scenes of its own).</summary>
    public FuzzReport Run(int seed, int count, int threads = 1, double maxFrameMs = 2000)
    {
        var clock = Stopwatch.StartNew();
        var totals = new Totals();
        var workers = new Thread[Math.Max(1, threads)];
        for (int w = 0; w < workers.Length; w++)
        {
            // The lambda needs a copy of its own: w is shared by the whole loop and may have moved
            // on before the thread reads it.
            int worker = w;
            workers[w] = new Thread(() =>
            {
                // Each thread strides through the case numbers, so none is tried twice. With 10
                // files and 3 threads, thread 0 takes 0, 3, 6 and 9, thread 1 takes 1, 4 and 7,
                // and thread 2 takes 2, 5 and 8.
                for (int i = worker; i < count; i += workers.Length) TryOne(seed, i, maxFrameMs, totals);
            }, 16 * 1024 * 1024) { Name = "fuzz " + w };
            workers[w].Start();
        }
        // The totals are complete only when every thread has ended.
        foreach (var t in workers) t.Join();
        lock (totals)
            return new FuzzReport(count, totals.Accepted, totals.CheckerExceptions, totals.GameExceptions, totals.SlowFrames,
                totals.Longest, totals.Examples, clock.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// Takes no lock itself: callers hold the lock on the instance around each change, Example
    /// included.
    /// </summary>
    private sealed class Totals
    {
        public int Accepted, CheckerExceptions, GameExceptions, SlowFrames;
        public double Longest;
        public readonly List<string> Examples = new();

        public void Example(string text)
        {
            // Keeps the first eight, so the report stays short while the counts go on.
            if (Examples.Count < 8) Examples.Add(text);
        }
    }

    private void TryOne(int seed, int index, double maxFrameMs, Totals totals)
    {
        // This one generator picks the level, mutates it, seeds the host and moves the finger, in
        // that order, so an extra draw anywhere changes all that follows in the case.
        var random = new Random(HashCode.Combine(seed, index));
        var (name, source) = m_sources[random.Next(m_sources.Count)];
        string text = Mutate(source, random);
        // Each copy alone in a folder of its own, with the tileset, as a level folder.
        var folder = Path.Combine(m_scratch, $"case_{index:00000}");
        Directory.CreateDirectory(folder);
        foreach (var tileset in Directory.GetFiles(m_scratch, "*.tsj")) File.Copy(tileset, Path.Combine(folder, Path.GetFileName(tileset)), overwrite: true);
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        try
        {
            int problems;
            try
            {
                problems = LevelChecker.Run([folder, "--content", m_content.Root], TextWriter.Null, TextWriter.Null) == 0 ? 0 : 1;
            }
            catch (Exception e)
            {
                lock (totals) { totals.CheckerExceptions++; totals.Example($"case {index} ({name}): check-levels threw {Short(e)}"); }
                return;
            }
            // Rejecting a damaged file is a proper answer, so it is neither a failure nor an
            // example.
            if (problems != 0) return;
            lock (totals) totals.Accepted++;
            Play(folder, random, index, name, maxFrameMs, totals);
        }
        finally
        {
            // Runs on the early returns too. A folder that cannot be deleted because of an
            // IOException is left behind, and the run goes on.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private void Play(string folder, Random random, int index, string name, double maxFrameMs, Totals totals)
    {
        var frame = new Stopwatch();
        // Declared outside the try so that the frames timed before an exception still reach the
        // totals.
        double longest = 0;
        try
        {
            var host = new HeadlessHost(1080, 1920, random.Next());
            host.Scene.Log = new DiscardLog();
            var parts = MainScene.Build(host.Scene, new ContentCatalog(m_content.Root), folder);
            // Start-up happens in the first frame, so this step must come before the click that
            // starts the game. Neither it nor the build is timed.
            host.Step();
            parts.Hud.UI.StartGameClicked();
            var centre = new Vector2(540f, 960f);
            bool down = false;
            for (int f = 0; f < PLAY_FRAMES; f++)
            {
                int roll = random.Next(10);
                // Stays on the 1080 x 1920 screen: x runs from 40 to 1039 and y from 60 to 1859.
                // It is drawn even when no touch uses it.
                var at = centre + new Vector2(random.Next(-500, 500), random.Next(-900, 900));
                // A lifted finger goes down one frame in ten. A held one lifts one frame in ten
                // and moves in the other nine.
                if (roll == 0 && !down) { host.PointerDown(at); down = true; }
                else if (roll == 1 && down) { host.PointerUp(at); down = false; }
                else if (down) host.PointerMove(at);
                frame.Restart();
                host.Step();
                double ms = frame.Elapsed.TotalMilliseconds;
                longest = Math.Max(longest, ms);
                // One slow frame ends the case, so a case adds at most one to SlowFrames.
                if (ms > maxFrameMs)
                {
                    lock (totals) { totals.SlowFrames++; totals.Example($"case {index} ({name}): frame {f} took {ms:0} ms"); }
                    break;
                }
            }
        }
        catch (Exception e)
        {
            // Counts exceptions from building the scene as well as from playing it.
            lock (totals) { totals.GameExceptions++; totals.Example($"case {index} ({name}): the game threw {Short(e)}"); }
        }
        lock (totals) totals.Longest = Math.Max(totals.Longest, longest);
    }

    private static string Short(Exception e)
    {
        // An exception without a stack trace gives an empty list here, and its message is still
        // reported.
        var top = (e.StackTrace ?? "").Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        return $"{e.GetType().Name}: {LevelProblem.Shown(e.Message)} {string.Join(" < ", top.Take(4))}";
    }

    // ---------------------------------------------------------------- mutations

    /// <summary>One to four changes to the map; now and then the text itself is cut or spliced.</summary>
    public static string Mutate(string source, Random random)
    {
        // One case in twelve damages the raw text, which may then no longer be JSON. The others
        // change the parsed tree and stay well formed.
        if (random.Next(12) == 0) return MutateText(source, random);
        var root = JsonNode.Parse(source)!;
        int changes = 1 + random.Next(4);
        for (int i = 0; i < changes; i++) MutateTree(root, random);
        return root.ToJsonString();
    }

    private static string MutateText(string source, Random random)
    {
        int at = random.Next(source.Length);
        // Cuts the text off at the point (at 0 nothing is left), removes 1 to 59 characters but
        // not past the end, or inserts 80 characters copied from elsewhere in it. The last needs a
        // source of at least 80 characters.
        return random.Next(3) switch
        {
            0 => source[..at],
            1 => source.Remove(at, Math.Min(random.Next(1, 60), source.Length - at)),
            _ => source.Insert(at, source.Substring(random.Next(source.Length - 80), 80)),
        };
    }

    private static void MutateTree(JsonNode root, Random random)
    {
        // Collected anew for each change, since the one before may have added or removed nodes.
        // Every node is equally likely, so a long list of objects draws most of the changes.
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var node = nodes[random.Next(nodes.Count)];
        switch (node)
        {
            case JsonValue value when value.GetValueKind() == JsonValueKind.Number:
                Replace(value, random.Next(3) == 0 ? JsonValue.Create(Scaled(value, random)) : JsonValue.Create(Extremes[random.Next(Extremes.Length)]));
                break;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                Replace(value, JsonValue.Create(random.Next(4) == 0 ? Numbers(random) : HostileTexts[random.Next(HostileTexts.Length)]));
                break;
            // Numbers and strings are taken above, so this is a boolean: it is flipped, or becomes
            // a text where a boolean was.
            case JsonValue value:
                Replace(value, random.Next(2) == 0 ? JsonValue.Create(value.GetValueKind() != JsonValueKind.True) : JsonValue.Create("yes"));
                break;
            case JsonArray array when array.Count > 0:
                int k = random.Next(array.Count);
                switch (random.Next(3))
                {
                    // A JSON node can have only one parent, so it must be cloned before it is
                    // added again.
                    case 0: array.Add(array[k]!.DeepClone()); break;          // a duplicate (same id and all)
                    case 1: array.RemoveAt(k); break;
                    default: for (int n = random.Next(2, 50); n > 0; n--) array.Add(array[k]!.DeepClone()); break;
                }
                break;
            case JsonObject obj:
                MutateObject(obj, random);
                break;
        }
    }

    private static void MutateObject(JsonObject obj, Random random)
    {
        switch (random.Next(5))
        {
            // An object with no properties left falls through to the default case and gets a width
            // and a height.
            case 0 when obj.Count > 0:
                obj.Remove(obj.ElementAt(random.Next(obj.Count)).Key);
                break;
            case 1:
                // Either a plain two-point line or 1000 to 100000 points. A step of 0 puts all of
                // them on the same spot.
                obj["polyline"] = Points(random.Next(2) == 0 ? 2 : random.Next(1000, 100_001), random.Next(3) == 0 ? 0f : 10f);
                break;
            case 2:
                obj["polygon"] = Points(3, 10f);
                break;
            case 3:
                // An eighth of a turn, a hair off a right angle, a huge angle, or two whole turns
                // backwards.
                obj["rotation"] = random.Next(4) switch { 0 => 45, 1 => 90.0001, 2 => 1e30, _ => -720 };
                break;
            default:
                obj["width"] = Extremes[random.Next(Extremes.Length)];
                obj["height"] = Extremes[random.Next(Extremes.Length)];
                break;
        }
    }

    /// <summary>
    /// The points lie on one straight line: a step of 10 gives (0, 0), (3, 10), (6, 20). The
    /// three-point polygon made from them therefore has no area.
    /// </summary>
    private static JsonArray Points(int count, float step)
    {
        var points = new JsonArray();
        for (int i = 0; i < count; i++) points.Add(new JsonObject { ["x"] = i * step * 0.3f, ["y"] = i * step });
        return points;
    }

    private static double Scaled(JsonValue value, Random random)
    {
        double d = double.Parse(value.ToJsonString(), CultureInfo.InvariantCulture);
        double factor = random.Next(4) switch { 0 => 10, 1 => -1, 2 => 0.001, _ => 1000 };
        // Scaling zero would change nothing, so the factor itself is used: 0 may become 1000,
        // while 250 may become 0.25.
        return d == 0 ? factor : d * factor;
    }

    /// <summary>
    /// One to three extremes in a comma-separated list, such as "600, -1", for fields that hold
    /// numbers as text.
    /// </summary>
    private static string Numbers(Random random)
    {
        var parts = new string[random.Next(1, 4)];
        for (int i = 0; i < parts.Length; i++) parts[i] = Extremes[random.Next(Extremes.Length)].ToString("R", CultureInfo.InvariantCulture);
        return string.Join(", ", parts);
    }

    /// <summary>
    /// Adds a node before its children, the root first. JSON nulls are C# nulls here and are left
    /// out, as they have no parent to be replaced through.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var p in o) { if (p.Value != null) Collect(p.Value, into); }
        else if (node is JsonArray a) foreach (var e in a) { if (e != null) Collect(e, into); }
    }

    private static void Replace(JsonNode node, JsonNode replacement)
    {
        // The root has no parent, so neither case matches and it stays as it is.
        switch (node.Parent)
        {
            case JsonObject parent: parent[node.GetPropertyName()] = replacement; break;
            case JsonArray parent: parent[node.GetElementIndex()] = replacement; break;
        }
    }

    /// <summary>
    /// Keeps no messages, so a long run does not pile them up in memory.
    /// </summary>
    private sealed class DiscardLog : ILog
    {
        public void Write(LogLevel level, string message) { }
    }
}
