/*
 * Turns the command line into one settings object that the launcher works from, and holds the help
 * text. Parse walks the words once, letting a local function take an option's value from the words
 * that follow, and gives up at the first bad one. After the walk it checks which options may stand
 * together, then hands back the filled object, or null with a message. The setters are private, so
 * callers can only read the result. A nullable property left null means the option was not given,
 * and the launcher picks the default. Whether files can be written or folders exist is the
 * launcher's check, not made here.
 */
using System.Globalization;

namespace Astrofall;

/// <summary>The game's command line.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// UsageFor finds the repository's command in this text by its exact wording, so the command
    /// must keep the same words and spacing wherever it appears here. The text is a plain constant,
    /// so the defaults and limits it quotes, such as 1080x1920 and 9999, do not follow the code by
    /// themselves and need changing along with it.
    /// </summary>
    public const string Usage = """
        Astrofall: a one-finger falling game.

        usage: dotnet run --project src/Astrofall -- [options]
               dotnet run --project src/Astrofall -- check-levels [--content DIR] [DIR | FILE]...
               dotnet run --project src/Astrofall -- --export-endless SEED FILE [--depth N]
               dotnet run --project src/Astrofall -- screens FOLDER [WIDTHxHEIGHT ...]

        options:
          --screen WIDTHxHEIGHT  phone screen to emulate, in pixels (default 1080x1920);
                                 the window keeps that aspect
          --seed N               seed of the random source (default: from the clock)
          --headless             run without a window (needs --frames)
          --frames N             run N frames, then exit
          --screenshot FILE      with --frames: save the last frame as a PNG, then exit
          --showcase             show the engine's test picture instead of the game
          --export-endless SEED FILE  write the endless level the game plays for SEED (the
                                 first seed from SEED on that proves fair) as a Tiled map
          --endless              play the endless course straight away (the title's
                                 Endless, which opens after the eleventh level)
          --daily [YYYY-MM-DD]   play the course of the day (today in UTC by default),
                                 the same for every player that day
          --export-daily DAY FILE  write that day's course's level (at --depth N) as a map
          --depth N              with --export-endless or --endless: the level's depth in
                                 the course, 0 (the default, the easiest) to 9999
          --level N              start the game in level N (1 is the first, as the HUD
                                 counts), skipping the title
          --levels DIR           play the level files of DIR instead of the shipped ones
                                 (a designer's folder; turns on edit mode). Names in
                                 the files resolve in the game's content folder
          --edit                 edit mode: saved level files reload at once, also while
                                 paused; the game does not pause when its window loses
                                 the focus; R restarts the level from the camera's height
          --from Y               with or without --level: start the level with the astro
                                 Y units above its bottom (as the level files count)
          --record FILE          record the run (seed, input, frame times) into FILE
          --replay FILE          play a recorded run back (in the window, or with --headless
                                 without one) and print its digest
          --frame-log FILE       write one CSV line per drawn frame into FILE: frame,
                                 dt_ms, work_ms, astro_x, astro_y (screen pixels as
                                 drawn), camera_y (world units), state
          --verbose              print the debug lines too (the log file keeps them anyway)
          --dev                  developer keys: digits jump to any level, F5 reloads the
                                 level files, a saved level file reloads by itself (on in
                                 a build from the repository)
          --version              print the game's version
          --help                 show this text

        check-levels [--content DIR] [--difficulty | --write-readme] [DIR | FILE]...
                                 check every level file of each folder, or the files
                                 named (default content/levels), names resolving in
                                 the content folder; exit non-zero on any problem;
                                 --difficulty: also play each level with the scripted
                                 players and print how each group does;
                                 --write-readme: and write that into DIR/README.md
        add-propertytypes [DIR | FILE]...
                                 give every enum field of the level files its Tiled enum
                                 type (from objecttypes.json beside them), so Tiled shows
                                 it as a drop-down list
        screens FOLDER [SIZES] [--languages | --feel | --play | --menus | --designer]
                                 save the splash, player select, HUD and summary
                                 screens as PNGs for review (default three shapes);
                                 --languages: every language, with its toast;
                                 --feel: the hit flash and a shake; --play: moments
                                 of scripted play; --menus: title, levels, settings, pause;
                                 --designer: a twelfth level file joining a running course
        """;

    /// <summary>
    /// Set together with the height by --screen. The launcher scales the pair to a window 960 high,
    /// so the default gives 960 * 1080 / 1920 = 540 wide.
    /// </summary>
    public int ScreenWidth { get; private set; } = 1080;
    public int ScreenHeight { get; private set; } = 1920;
    /// <summary>
    /// When null, the launcher takes Environment.TickCount, so runs differ unless a seed is given.
    /// </summary>
    public int? Seed { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// At least 1 when set. Parse refuses a headless run that has neither this nor a replay, which
    /// is why RunHeadless can read the value without a null test.
    /// </summary>
    public int? Frames { get; private set; }
    /// <summary>
    /// Parse lets this through only together with Frames and without Headless; the .png ending is
    /// tested later, in the launcher's CheckOutputs.
    /// </summary>
    public string? ScreenshotPath { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool ShowVersion { get; private set; }
    public string? RecordPath { get; private set; }
    public string? ReplayPath { get; private set; }
    public bool Showcase { get; private set; }
    /// <summary>
    /// Set just before ExportEndlessPath in the same case, so after a successful Parse a seed here
    /// means there is a path too. The launcher relies on that.
    /// </summary>
    public int? ExportEndlessSeed { get; private set; }
    public string? ExportEndlessPath { get; private set; }
    /// <summary>
    /// Null is kept apart from 0 so that Parse can object to an explicit --depth 0 with no course
    /// to apply it to; readers turn null into 0.
    /// </summary>
    public int? Depth { get; private set; }
    /// <summary>
    /// Set by --daily as well as --endless, so it alone tells the launcher to add the endless
    /// entry; Daily then says whether the course is a day's.
    /// </summary>
    public bool Endless { get; private set; }
    /// <summary>The day of the course of the day to play (--daily) or export (--export-daily).</summary>
    public DateOnly? Daily { get; private set; }
    /// <summary>
    /// When this is set, Daily is set too, because --export-daily fails unless both its values are
    /// good.
    /// </summary>
    public string? ExportDailyPath { get; private set; }
    public bool Verbose { get; private set; }
    /// <summary>The level to start in, counted from 1 as the HUD shows it.</summary>
    public int? Level { get; private set; }
    /// <summary>
    /// Kept as typed; the launcher refuses a folder that does not exist and makes the path
    /// absolute. A value here also keeps the progress of a window run out of the player's data
    /// folder.
    /// </summary>
    public string? LevelsFolder { get; private set; }
    /// <summary>
    /// Finite and not negative when set. Null means no height was asked for, while 0 is a real
    /// height; given without Level, it applies to level 1.
    /// </summary>
    public float? From { get; private set; }
    /// <summary>Edit mode: asked for, or implied by a designer's folder.</summary>
    public bool Edit => m_edit || LevelsFolder != null;
    /// <summary>
    /// Only the explicit --edit. Edit combines it with LevelsFolder when read, so the order of the
    /// two options on the command line does not matter.
    /// </summary>
    private bool m_edit;
    public string? FrameLogPath { get; private set; }
    /// <summary>
    /// Only the explicit --dev. GameBuild.DeveloperMode also answers yes for a build from the
    /// repository, so ask that method whether the developer keys are on.
    /// </summary>
    public bool Dev { get; private set; }

    /// <summary>The help text, naming the command as this build is started.</summary>
    public static string UsageText => GameBuild.IsPlayersBuild ? UsageFor(GameBuild.PlayersCommand) : Usage;

    /// <summary>The help text with <paramref name="command"/> in place of the repository's <c>dotnet run</c>.</summary>
    public static string UsageFor(string command) => Usage.Replace("dotnet run --project src/Astrofall --", command);

    /// <summary>
    /// Accepts just the four-two-two digit form in any system culture: 2027-1-4 and the impossible
    /// 2027-02-30 both fail, and so does null, which lets callers pass a missing word straight in.
    /// </summary>
    private static bool TryDay(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    /// <summary>Parses <paramref name="args"/>; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        // An option given twice keeps its last value: --level 2 --level 5 starts level 5.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the following word as the option's value and moves the loop's own index past
            // it, so the loop does not read it again as an option. It does not look at the word:
            // after --record, even one that starts with a dash is the file name. At the end of the
            // line it returns null, which the callers' tests reject just like a bad value.
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so a later mistake still wins over the help
                    // text; the same holds for --version.
                    o.ShowHelp = true;
                    break;
                case "--record" or "--replay":
                    string? file = Next();
                    if (string.IsNullOrWhiteSpace(file))
                    {
                        error = $"{arg} takes a file name";
                        return null;
                    }
                    if (arg == "--record") o.RecordPath = file;
                    else o.ReplayPath = file;
                    break;
                case "--frame-log":
                    o.FrameLogPath = Next();
                    if (string.IsNullOrWhiteSpace(o.FrameLogPath))
                    {
                        error = "--frame-log takes a file name";
                        return null;
                    }
                    break;
                case "--version":
                    o.ShowVersion = true;
                    break;
                case "--showcase":
                    o.Showcase = true;
                    break;
                case "--verbose" or "-v":
                    o.Verbose = true;
                    break;
                case "--dev":
                    o.Dev = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--screen":
                    // A missing value arrives as null and fails here too, so one message covers
                    // both cases.
                    if (!TryParseSize(Next(), out int w, out int h))
                    {
                        error = $"--screen takes WIDTHxHEIGHT in whole pixels, width {MIN_SCREEN_WIDTH} to {MAX_SCREEN_SIDE} and height {MIN_SCREEN_HEIGHT} to {MAX_SCREEN_SIDE}, for example 1080x2340";
                        return null;
                    }
                    o.ScreenWidth = w;
                    o.ScreenHeight = h;
                    break;
                case "--seed":
                    // Negative seeds are fine; a number too large for an int fails and gets the
                    // same message as a word.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = "--seed takes a whole number";
                        return null;
                    }
                    o.Seed = seed;
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = "--frames takes a whole number of at least 1";
                        return null;
                    }
                    o.Frames = frames;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Next();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath))
                    {
                        error = "--screenshot takes a file name";
                        return null;
                    }
                    break;
                case "--export-endless":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int exportSeed))
                    {
                        error = "--export-endless takes SEED FILE, for example --export-endless 42 endless.tmj";
                        return null;
                    }
                    o.ExportEndlessSeed = exportSeed;
                    // The seed must be taken first, since each call to Next uses up one word.
                    o.ExportEndlessPath = Next();
                    if (string.IsNullOrWhiteSpace(o.ExportEndlessPath))
                    {
                        error = "--export-endless takes SEED FILE, for example --export-endless 42 endless.tmj";
                        return null;
                    }
                    break;
                case "--endless":
                    o.Endless = true;
                    break;
                case "--daily":
                    // The day is optional: today (in UTC) when the next word is not one.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith('-'))
                    {
                        // A next word without a leading dash is taken to be the day, so --daily
                        // tomorrow is an error and does not fall back to today, while --daily
                        // --verbose plays today.
                        if (!TryDay(args[++i], out var day)) { error = "--daily takes a day as YYYY-MM-DD, for example --daily 2027-01-04"; return null; }
                        o.Daily = day;
                    }
                    else o.Daily = DateOnly.FromDateTime(DateTime.UtcNow);
                    o.Endless = true;
                    break;
                case "--export-daily":
                    // The day is read before the file name, and the || skips the second Next when
                    // the day is bad. The path is stored inside the test itself.
                    if (!TryDay(Next(), out var exportDay) || string.IsNullOrWhiteSpace(o.ExportDailyPath = Next()))
                    {
                        error = "--export-daily takes DAY FILE, for example --export-daily 2027-01-04 today.tmj";
                        return null;
                    }
                    // Endless stays unset: this writes a map and does not start play.
                    o.Daily = exportDay;
                    break;
                case "--edit":
                    o.m_edit = true;
                    break;
                case "--level":
                    // This bounds the number only by the most levels a course may have. Whether
                    // the loaded course reaches that far is known later, in the launcher's
                    // StartWhereAsked, which also turns the number into a zero-based index.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 1 || level > Levels.LevelLimits.MAX_LEVELS)
                    {
                        error = $"--level takes a level number from 1 to {Levels.LevelLimits.MAX_LEVELS}";
                        return null;
                    }
                    o.Level = level;
                    break;
                case "--levels":
                    o.LevelsFolder = Next();
                    if (string.IsNullOrWhiteSpace(o.LevelsFolder) || o.LevelsFolder.Contains('\0'))
                    {
                        error = "--levels takes a folder of level files";
                        return null;
                    }
                    break;
                case "--from":
                    // The finite test is needed because float parsing accepts NaN and Infinity,
                    // and NaN would pass the test against 0. The invariant culture makes the
                    // decimal sign a point on any system.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float from) || !float.IsFinite(from) || from < 0f)
                    {
                        error = "--from takes a height of at least 0, in level units above the level's bottom";
                        return null;
                    }
                    o.From = from;
                    break;
                case "--depth":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int depth) || depth < 0 || depth > Astrofall.Endless.EndlessDifficulty.MAX_DEPTH)
                    {
                        error = $"--depth takes a whole number from 0 to {Astrofall.Endless.EndlessDifficulty.MAX_DEPTH}";
                        return null;
                    }
                    o.Depth = depth;
                    break;
                default:
                    // Plain words end here as well. The launcher recognises tool commands only as
                    // the first word, so --verbose screens reports screens as unknown.
                    error = $"unknown option '{arg}' (see --help)";
                    return null;
            }
        }
        // These checks wait until the whole line is read, so the order of the options does not
        // matter. The first rule broken gives the only message: --headless --screenshot a.png is
        // first told that it needs --frames, and with --frames 5 added it is told to leave out
        // --headless. A new rule's place in the chain therefore decides which message is seen.
        if (o.Depth != null && o.ExportEndlessPath == null && o.ExportDailyPath == null && !o.Endless) error = "--depth goes with --export-endless, --export-daily, --endless or --daily";
        else if (o.Endless && (o.Level != null || o.From != null)) error = "--level and --from start an authored level; leave out --endless";
        else if (o.ReplayPath != null && (o.Level != null || o.From != null || o.LevelsFolder != null || o.m_edit)) error = "--replay plays the recording as it was; leave out --level, --levels, --from and --edit";
        else if (o.RecordPath != null && o.ReplayPath != null) error = "--record and --replay do not go together";
        else if (o.ReplayPath != null && (o.Frames != null || o.ScreenshotPath != null)) error = "--replay plays the whole recording; leave out --frames and --screenshot";
        else if (o.Headless && o.Frames == null && o.ReplayPath == null) error = "--headless needs --frames N (or --replay FILE)";
        else if (o.ScreenshotPath != null && o.Frames == null) error = "--screenshot needs --frames N";
        else if (o.Headless && o.ScreenshotPath != null) error = "--screenshot draws in the window; leave out --headless";
        // Null goes with a message and an object with a null error; the launcher tests only for
        // null before printing the message and returning 2.
        return error == null ? o : null;
    }

    /// <summary>
    /// These repeat the engine's limits for the --screen message; the size itself is judged by
    /// ScreenLimits.Accepts.
    /// </summary>
    public const int MIN_SCREEN_WIDTH = Engine.Core.ScreenLimits.MIN_WIDTH;
    public const int MIN_SCREEN_HEIGHT = Engine.Core.ScreenLimits.MIN_HEIGHT;
    public const int MAX_SCREEN_SIDE = Engine.Core.ScreenLimits.MAX_SIDE;

    /// <summary>
    /// Splits at the first x, in either case: 1080x2340 has it at index 4, giving 1080 and 2340. An
    /// x at the start, or none at all, fails, as does 1x2x3, whose second half is not a number. The
    /// sizes count only when the result is true: 1080x fails with the width already set to 1080.
    /// </summary>
    internal static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text == null) return false;
        int x = text.IndexOfAny(['x', 'X']);
        return x > 0
               && int.TryParse(text.AsSpan(0, x), NumberStyles.Integer, CultureInfo.InvariantCulture, out width)
               && int.TryParse(text.AsSpan(x + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out height)
               && Engine.Core.ScreenLimits.Accepts(width, height);
    }
}
