using Astrofall.Engine;

namespace Astrofall.Levels;

/// <summary>The check-levels command: loads every level file of a folder (content/levels by
/// default) the way the game does and prints each authoring error with file, object and field.
/// Usage: check-levels [DIR [CONTENT_DIR]]; names resolve in CONTENT_DIR, by default DIR's parent.</summary>
public static class LevelChecker
{
    public const string DEFAULT_DIRECTORY = "content/levels";

    public static int Run(string[] args, TextWriter output)
    {
        var directory = args.Length > 0 ? args[0] : DEFAULT_DIRECTORY;
        var full = Path.GetFullPath(directory);
        // Names in level files are relative to content/, the folder that holds the levels folder.
        var contentRoot = args.Length > 1 ? Path.GetFullPath(args[1]) : Path.GetDirectoryName(full.TrimEnd(Path.DirectorySeparatorChar)) ?? full;
        var scene = new Scene();
        var holder = new SceneObject(scene, "LevelsHolder");
        var loader = new TiledLevelLoader(new ContentDirectoryAssets(contentRoot));
        var problems = loader.LoadDirectory(full, holder.Transform);
        foreach (var problem in problems) output.WriteLine(problem.ToString());
        output.WriteLine($"check-levels: {holder.Transform.ChildCount} level(s) loaded from {directory}, {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }
}
