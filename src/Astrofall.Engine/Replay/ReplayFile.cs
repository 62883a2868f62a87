using System.Globalization;
using System.Text;
using Astrofall.Engine.Core;
using Astrofall.Engine.Storage;
using Astrofall.Engine.Time;

namespace Astrofall.Engine.Replay;

/// <summary>A replay read from or written to a file. See <see cref="ReplayFile"/> for the format.</summary>
public sealed class ReplayData
{
    public string Game { get; set; } = "";
    public int Seed { get; set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    /// <summary>Named blobs the game needs to start as the recording did (its saved progress, say).</summary>
    public Dictionary<string, byte[]> Data { get; } = new(StringComparer.Ordinal);
    /// <summary>The frames in order, runs of identical frames folded into one entry with its count.</summary>
    public List<(InputFrame Frame, int Count)> Runs { get; } = new();

    /// <summary>All the frames; a long, as the runs of a hand-made file could add up past an int.</summary>
    public long FrameCount
    {
        get
        {
            long n = 0;
            foreach (var run in Runs) n += run.Count;
            return n;
        }
    }
}

/// <summary>Thrown for a replay file that cannot be read; the message names the file and the line.</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>
/// The replay file: plain text, one header line per value, then one line per run of identical
/// frames. Floats are written as their hexadecimal bit patterns so a replay plays back bit for bit:
/// <code>
/// astrofall-replay 1
/// game Astrofall 0.9.0
/// seed 1234
/// screen 1080 1920
/// data NAME BASE64          (zero or more)
/// frames RUNS
/// COUNT DT X Y FLAGS KEYS_PRESSED KEYS_DOWN PAD STICK EVENTS   (RUNS lines; FLAGS: 1 held, 2 pressed,
///                                  4 released; EVENTS: "-", or presses d:X:Y and releases u:X:Y joined by ",")
/// end
/// </code>
/// </summary>
public static class ReplayFile
{
    public const string MAGIC = "astrofall-replay 1";
    /// <summary>Frames a replay may hold: over 40 hours at 60 frames a second.</summary>
    public const int MAX_FRAMES = 10_000_000;
    /// <summary>The longest game name and version a header may give.</summary>
    public const int MAX_GAME_NAME = 100;
    private const int MaxDataName = 64;

    /// <summary>Writes <paramref name="replay"/> to <paramref name="path"/> atomically (its folder made
    /// when missing). Throws <see cref="IOException"/> when it cannot; an old file there is then kept.</summary>
    public static void Write(string path, ReplayData replay)
    {
        var sb = new StringBuilder();
        sb.Append(MAGIC).Append('\n');
        sb.Append("game ").Append(replay.Game).Append('\n');
        sb.Append("seed ").Append(replay.Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append(CultureInfo.InvariantCulture, $"screen {replay.ScreenWidth} {replay.ScreenHeight}\n");
        foreach (var (name, bytes) in replay.Data.OrderBy(d => d.Key, StringComparer.Ordinal))
            sb.Append("data ").Append(name).Append(' ').Append(Convert.ToBase64String(bytes)).Append('\n');
        sb.Append("frames ").Append(replay.Runs.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var (f, count) in replay.Runs)
        {
            int flags = (f.PointerHeld ? 1 : 0) | (f.PointerPressed ? 2 : 0) | (f.PointerReleased ? 4 : 0);
            sb.Append(CultureInfo.InvariantCulture,
                $"{count} {Bits(f.Delta)} {Bits(f.Pointer.X)} {Bits(f.Pointer.Y)} {flags} {f.KeysPressed:x} {f.KeysDown:x} {f.PadDown:x} {Bits(f.PadStickX)} ");
            var events = f.PointerEvents.Span;
            if (events.IsEmpty) sb.Append('-');
            else
                for (int i = 0; i < events.Length; i++)
                    sb.Append(i > 0 ? "," : "").Append(events[i].Down ? 'd' : 'u').Append(':')
                      .Append(Bits(events[i].Position.X)).Append(':').Append(Bits(events[i].Position.Y));
            sb.Append('\n');
        }
        sb.Append("end\n");
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        SafeFile.WriteAtomically(path, sb.ToString());
    }

    /// <summary>Reads a replay, every value held to what the game accepts; a file that is not one
    /// throws <see cref="ReplayException"/> naming the file and the line.</summary>
    public static ReplayData Read(string path) => Read(path, FileKind.Replay);

    public static ReplayData Read(string path, FileKind kind)
    {
        string shown = Short(path);
        try
        {
            using var stream = SafeFile.OpenRead(path, kind);
            using var reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: false);
            return Parse(reader, shown);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"replay {shown}: cannot be read ({SafeFile.Why(e)})");
        }
    }

    /// <summary>Reads a replay from <paramref name="reader"/>; <paramref name="shown"/> names it in errors.</summary>
    public static ReplayData Parse(TextReader reader, string shown)
    {
        var replay = new ReplayData();
        int at = 0;
        string Next(string what)
        {
            string? line = reader.ReadLine() ?? throw Fail(at, $"ends before {what}");
            at++;
            return line;
        }
        ReplayException Fail(int line, string message) => new($"replay {shown}: line {line}: {message}");
        string[] Fields(string line, string key, int count)
        {
            var parts = line.Split(' ');
            if (parts[0] != key || parts.Length != count + 1) throw Fail(at, $"expected '{key}' with {count} value(s)");
            return parts;
        }
        int Int(string text, int line) =>
            int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : throw Fail(line, $"'{Short(text)}' is not a whole number");

        if (Next("the header") != MAGIC) throw Fail(1, $"not a replay (the first line must be '{MAGIC}')");
        string game = Next("the game line");
        if (!game.StartsWith("game ", StringComparison.Ordinal)) throw Fail(at, "expected 'game NAME VERSION'");
        if (game.Length - 5 > MAX_GAME_NAME) throw Fail(at, $"the game's name is longer than {MAX_GAME_NAME} characters");
        if (game.AsSpan(5).ContainsAnyInRange('\0', '\x1f')) throw Fail(at, "the game's name holds control characters");
        replay.Game = game[5..];
        replay.Seed = Int(Fields(Next("the seed"), "seed", 1)[1], at);
        var screen = Fields(Next("the screen"), "screen", 2);
        replay.ScreenWidth = Int(screen[1], at);
        replay.ScreenHeight = Int(screen[2], at);
        if (!ScreenLimits.Accepts(replay.ScreenWidth, replay.ScreenHeight))
            throw Fail(at, $"the screen {replay.ScreenWidth}x{replay.ScreenHeight} is out of range (width {ScreenLimits.MIN_WIDTH} to {ScreenLimits.MAX_SIDE}, height {ScreenLimits.MIN_HEIGHT} to {ScreenLimits.MAX_SIDE})");
        string line = Next("the frames");
        while (line.StartsWith("data ", StringComparison.Ordinal))
        {
            var d = Fields(line, "data", 2);
            if (d[1].Length == 0 || d[1].Length > MaxDataName || !d[1].All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-'))
                throw Fail(at, $"'{Short(d[1])}' is not a data name (letters, digits, '.', '_', '-', at most {MaxDataName})");
            try
            {
                replay.Data[d[1]] = Convert.FromBase64String(d[2]);
            }
            catch (FormatException)
            {
                throw Fail(at, $"data '{Short(d[1])}' is not base64");
            }
            line = Next("the frames");
        }
        int runs = Int(Fields(line, "frames", 1)[1], at);
        if (runs < 0 || runs > MAX_FRAMES) throw Fail(at, $"{runs} runs of frames is out of range (0 to {MAX_FRAMES})");
        long frames = 0;
        for (int i = 0; i < runs; i++)
        {
            var p = Next("the last frame").Split(' ');
            if (p.Length != 10) throw Fail(at, "a frame has 10 values");
            int count = Int(p[0], at);
            if (count < 1) throw Fail(at, "a run holds at least one frame");
            frames += count;
            if (frames > MAX_FRAMES) throw Fail(at, $"more than {MAX_FRAMES} frames");
            int flags = Int(p[4], at);
            if (flags is < 0 or > 7) throw Fail(at, $"the flags {flags} are out of range (0 to 7)");
            var f = new InputFrame
            {
                Delta = Float(p[1], at, Fail),
                Pointer = new System.Numerics.Vector2(Coordinate(p[2], at, Fail), Coordinate(p[3], at, Fail)),
                PointerHeld = (flags & 1) != 0,
                PointerPressed = (flags & 2) != 0,
                PointerReleased = (flags & 4) != 0,
                KeysPressed = Hex64(p[5], at, Fail),
                KeysDown = Hex64(p[6], at, Fail),
                PadDown = Hex32(p[7], at, Fail),
                PadStickX = Float(p[8], at, Fail),
                PointerEvents = p[9] == "-" ? ReadOnlyMemory<Input.PointerEvent>.Empty : Events(p[9], at, Fail),
            };
            if (!(f.Delta >= 0f && f.Delta <= GameClock.DEFAULT_MAXIMUM_DELTA))
                throw Fail(at, $"a frame time must be between 0 and {GameClock.DEFAULT_MAXIMUM_DELTA.ToString("0.###", CultureInfo.InvariantCulture)} s");
            if (f.PadStickX is < -1f or > 1f) throw Fail(at, "the stick must be between -1 and 1");
            replay.Runs.Add((f, count));
        }
        if (Next("'end'") != "end") throw Fail(at, "expected 'end'");
        return replay;
    }

    /// <summary>How far outside the screen (pixels) a recorded pointer may be: a mouse can leave
    /// the window, but no further than any screen reaches.</summary>
    private const float MaxCoordinate = 4f * ScreenLimits.MAX_SIDE;

    private static float Coordinate(string text, int line, Func<int, string, ReplayException> fail)
    {
        float v = Float(text, line, fail);
        return MathF.Abs(v) <= MaxCoordinate ? v : throw fail(line, $"a pointer position is beyond {MaxCoordinate} pixels");
    }

    private static Input.PointerEvent[] Events(string text, int line, Func<int, string, ReplayException> fail)
    {
        var parts = text.Split(',');
        if (parts.Length > 32) throw fail(line, "more than 32 presses and releases in one frame");
        var events = new Input.PointerEvent[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var e = parts[i].Split(':');
            if (e.Length != 3 || e[0] is not ("d" or "u")) throw fail(line, $"'{Short(parts[i])}' is not a press d:X:Y or a release u:X:Y");
            events[i] = new Input.PointerEvent(e[0] == "d", new System.Numerics.Vector2(Coordinate(e[1], line, fail), Coordinate(e[2], line, fail)));
        }
        return events;
    }

    /// <summary>
    /// 1 gives 3f800000. The eight digits keep every bit, so even -0 (80000000) stays apart from 0.
    /// </summary>
    private static string Bits(float value) => BitConverter.SingleToUInt32Bits(value).ToString("x8", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reverses Bits. 7fc00000 parses as hexadecimal but is NaN, so the second check refuses it, as
    /// it does the infinities.
    /// </summary>
    private static float Float(string text, int line, Func<int, string, ReplayException> fail)
    {
        if (!uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
            throw fail(line, $"'{Short(text)}' is not a float's hexadecimal bits");
        float v = BitConverter.UInt32BitsToSingle(bits);
        return float.IsFinite(v) ? v : throw fail(line, "a value is not a finite number");
    }

    /// <summary>
    /// Bit 4 alone reads as 10; a sign, a blank or a 0x prefix is refused.
    /// </summary>
    private static ulong Hex64(string text, int line, Func<int, string, ReplayException> fail) =>
        ulong.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong v)
            ? v : throw fail(line, $"'{Short(text)}' is not a hexadecimal number");

    private static uint Hex32(string text, int line, Func<int, string, ReplayException> fail) =>
        uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)
            ? v : throw fail(line, $"'{Short(text)}' is not a 32-bit hexadecimal number");

    private static string Short(string text) => text.Length <= 60 ? text : text[..57] + "...";
}
