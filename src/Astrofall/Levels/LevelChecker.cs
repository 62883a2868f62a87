/*
 * Turns command-line arguments into a list of level folders and files, loads each one into its own
 * scene and reports what the loader found. Run reads the arguments completely before it loads
 * anything, then hands the targets one by one to Check, which settles the content folder, loads,
 * prints and returns the number of errors. When asked, Check passes the loaded levels on to
 * Measure, which has scripted players play them and can store the resulting table. Run adds up the
 * counts to choose the exit code; nothing is shared between targets except the output and the
 * options.
 */
using Astrofall.Autoplay;
using Astrofall.Engine;
using Astrofall.Engine.Content;

namespace Astrofall.Levels;

/// <summary>The check-levels command: loads every level file of the folders given (content/levels
/// when none is) the way the game does and prints each authoring error with file, object and field.
/// Exit code 0 when all is well, 1 when a level has a problem, 2 when the arguments are wrong.</summary>
public static class LevelChecker
{
    /// <summary>
    /// Relative, so it is looked up from the current directory.
    /// </summary>
    public const string DEFAULT_DIRECTORY = "content/levels";
    public const string USAGE =
        "usage: check-levels [--content CONTENT_DIR] [--difficulty [--write-readme]] [LEVELS_DIR | LEVEL_FILE.tmj]...\n" +
        "  Checks every .tmj file of each folder (content/levels when none is given). Names in the files\n" +
        "  resolve in CONTENT_DIR, by default the folder holding the levels folder when it is a content\n" +
        "  folder, else the game's own content. A content folder given as LEVELS_DIR checks its levels/.\n" +
        "  --difficulty also plays each level with the population of scripted players and prints, per\n" +
        "  level, what the passive player eats of the stars needed and each lag group's pass rate and mean\n" +
        "  margin; --write-readme writes that table into the folder's README.md as well.";

    public static int Run(string[] args, TextWriter output) => Run(args, output, output);

    /// <summary>
    /// Arguments are handled left to right, so help wins only over what follows it: a bad argument
    /// standing earlier has already returned 2.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        string? content = null;
        bool difficulty = false, readme = false;
        var targets = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg is "-h" or "--help") { output.WriteLine(USAGE); return 0; }
            if (arg == "--content")
            {
                if (i + 1 >= args.Length) return Usage(errors, "--content needs a folder");
                // Moves past the value so the loop does not take it for a target. Whatever follows
                // is the value, even another option: "--content --difficulty" looks for a folder
                // named "--difficulty".
                content = args[++i];
                if (!IsFolder(content)) return Usage(errors, $"no content folder '{LevelProblem.Shown(content)}'");
                continue;
            }
            if (arg == "--difficulty") { difficulty = true; continue; }
            // The table exists only after a measurement, so asking for it to be written turns
            // measuring on too.
            if (arg == "--write-readme") { difficulty = readme = true; continue; }
            // A lone "-" is not an option and goes on to be tested as a path.
            if (arg.StartsWith('-') && arg.Length > 1) return Usage(errors, $"unknown option '{LevelProblem.Shown(arg)}'");
            if (!IsFolder(arg) && !IsLevelFile(arg)) return Usage(errors, $"no folder or .tmj level file '{LevelProblem.Shown(arg)}'");
            targets.Add(arg);
        }
        if (targets.Count == 0) targets.Add(DEFAULT_DIRECTORY);
        // The default was added after the loop and so has not been tested as typed targets have.
        if (targets.Count == 1 && targets[0] == DEFAULT_DIRECTORY && !IsFolder(DEFAULT_DIRECTORY))
            return Usage(errors, $"no folder '{DEFAULT_DIRECTORY}' here; name the levels folder");

        int total = 0;
        foreach (var target in targets) total += Check(target, content, output, difficulty, readme);
        return total == 0 ? 0 : 1;
    }

    /// <summary>
    /// Returns the errors of one target, without its warnings.
    /// </summary>
    private static int Check(string target, string? content, TextWriter output, bool difficulty, bool readme)
    {
        // The absolute form gives even a bare file name a parent folder. A content folder, known
        // by its art and levels subfolders, is then swapped for its levels folder in both
        // variables, since loading uses one and the content lookup the other.
        var full = Path.GetFullPath(target);
        bool file = !Directory.Exists(full);
        var folder = file ? Path.GetDirectoryName(full)! : full;
        // A content folder stands for its levels.
        if (!file && Directory.Exists(Path.Combine(folder, "art")) && Directory.Exists(Path.Combine(folder, "levels")))
            folder = full = Path.Combine(folder, "levels");
        // Names in level files are relative to content/, the folder that holds the levels folder.
        var contentRoot = content != null ? Path.GetFullPath(content) : DefaultContentRoot(folder);
        // A new scene and holder for each target, so the holder's child count below is the number
        // of levels this target loaded.
        var scene = SceneSetup.Create();
        var holder = new SceneObject(scene, "LevelsHolder");
        var loader = new TiledLevelLoader(new ContentDirectoryAssets(contentRoot, GameTemplates(contentRoot, output))) { ReportLayoutWarnings = true };
        List<LevelProblem> problems;
        if (file)
        {
            problems = new List<LevelProblem>();
            loader.LoadFile(full, holder.Transform, problems);
        }
        else problems = loader.LoadDirectory(full, holder.Transform);
        foreach (var problem in problems) output.WriteLine(problem.ToString());
        // With 5 entries of which 2 are warnings, the line says 3 problems and 2 warnings, and 3
        // is returned.
        int warnings = problems.Count(p => p.IsWarning);
        output.WriteLine($"check-levels: {holder.Transform.ChildCount} level(s) loaded from {LevelProblem.Shown(target)}, {problems.Count - warnings} problem(s)"
            + (warnings > 0 ? $", {warnings} warning(s)" : ""));
        // Errors in some levels do not stop the measurement; it needs only one that loaded.
        if (difficulty && holder.Transform.ChildCount > 0) Measure(full, file, contentRoot, holder.Transform, output, readme);
        // Warnings are said, not failed: the level plays as laid.
        return problems.Count - warnings;
    }

    /// <summary>Plays the population on every level that loaded and prints the table (and writes it
    /// into the folder's README.md when asked).</summary>
    private static void Measure(string full, bool file, string contentRoot, Transform holder, TextWriter output, bool readme)
    {
        // Names are taken in child order, and the same index picks the level to measure and labels
        // its row, so both orders must agree.
        var names = new string[holder.ChildCount];
        for (int i = 0; i < names.Length; i++) names[i] = holder.GetChild(i).SceneObject.Name;
        var population = new PlayerPopulation();
        output.WriteLine($"check-levels: playing {names.Length} level(s) with the passive player and {PlayerPopulation.LAGS.Length} groups of {PlayerPopulation.RunsPerGroup} on {population.Threads} thread(s)…");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var factory = file ? PlayerPopulation.File(full, contentRoot) : PlayerPopulation.Folder(full, contentRoot);
        var rows = population.Measure(factory, Enumerable.Range(0, names.Length).ToArray(), i => names[i]);
        output.Write(DifficultyTable.Format(rows));
        // What went wrong in the runs that did not pass, for the designer to look at.
        foreach (var row in rows)
        {
            if (!row.Passive.Judged || row.Passive.Stalled)
                output.WriteLine($"check-levels: {row.Name}: the passive player {row.Passive.Describe()}");
            // A run that passed but stalled is listed too. Runs are numbered from 1 in the output.
            foreach (var group in row.Groups)
                for (int k = 0; k < group.Runs.Count; k++)
                    if (!group.Runs[k].Passed || group.Runs[k].Stalled)
                        output.WriteLine($"check-levels: {row.Name}: lag {group.Lag:0.0} s, run {k + 1}: {group.Runs[k].Describe()}");
        }
        output.WriteLine($"check-levels: played in {clock.Elapsed.TotalSeconds:0} s");
        // The table describes a whole folder, so a single-file target prints it but writes
        // nothing.
        if (!readme || file) return;
        var path = Path.Combine(full, "README.md");
        var old = File.Exists(path) ? File.ReadAllText(path) : "# Level files\n";
        var text = DifficultyTable.Replace(old, DifficultyTable.Section(DifficultyTable.LevelsDigest(full), rows));
        // Written beside the target and then moved over it, so a write that fails halfway leaves
        // the old README.md as it was.
        var temp = path + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
        output.WriteLine($"check-levels: the table is written into {LevelProblem.Shown(path)}");
    }

    /// <summary>
    /// Hands back exit code 2 so that Run can return the call directly.
    /// </summary>
    private static int Usage(TextWriter errors, string why)
    {
        errors.WriteLine("check-levels: " + why);
        errors.WriteLine(USAGE);
        return 2;
    }

    /// <summary>
    /// Empty names and names with a NUL are turned down here because Path.GetFullPath, which Check
    /// calls later, throws on them.
    /// </summary>
    private static bool IsFolder(string path) => path.Length > 0 && !path.Contains('\0') && Directory.Exists(path);

    private static bool IsLevelFile(string path) =>
        path.Length > 0 && !path.Contains('\0') && File.Exists(path) && path.EndsWith(".tmj", StringComparison.OrdinalIgnoreCase);

    /// <summary>The folder holding DIR when it is a content folder, else the game's own content
    /// (levels kept elsewhere, such as test fixtures, still name the game's pictures).</summary>
    private static string DefaultContentRoot(string levelsDirectory)
    {
        // Without the trim, "/a/content/levels/" would give "/a/content/levels" as its own parent
        // instead of "/a/content". A root folder has no parent and stands for itself.
        var parent = Path.GetDirectoryName(levelsDirectory.TrimEnd(Path.DirectorySeparatorChar)) ?? levelsDirectory;
        if (Directory.Exists(Path.Combine(parent, "art"))) return parent;
        try { return ContentCatalog.FindRoot(); }
        catch (ContentException) { return parent; }
    }

    /// <summary>The templates the game offers level files, so template names are checked too.</summary>
    private static IReadOnlyDictionary<string, Template>? GameTemplates(string contentRoot, TextWriter output)
    {
        // Failing to read the templates is only reported: the null goes to the loader, the levels
        // are still checked, and the error count is unaffected. Other exception types pass
        // through.
        try
        {
            return new Scenes.LevelObjectTemplates(new ContentCatalog(contentRoot)).NamedForLevelFiles;
        }
        catch (Exception e) when (e is FileNotFoundException or ContentException or IOException)
        {
            output.WriteLine($"check-levels: template names are not checked: {LevelProblem.OneLine(e.Message)}");
            return null;
        }
    }
}
