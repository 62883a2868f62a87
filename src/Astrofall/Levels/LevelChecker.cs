using Astrofall.Engine;
using Astrofall.Engine.Content;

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
        var contentRoot = args.Length > 1 ? Path.GetFullPath(args[1]) : DefaultContentRoot(full);
        var scene = SceneSetup.Create();
        var holder = new SceneObject(scene, "LevelsHolder");
        var loader = new TiledLevelLoader(new ContentDirectoryAssets(contentRoot, GameTemplates(contentRoot, output)));
        var problems = loader.LoadDirectory(full, holder.Transform);
        foreach (var problem in problems) output.WriteLine(problem.ToString());
        output.WriteLine($"check-levels: {holder.Transform.ChildCount} level(s) loaded from {directory}, {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>The folder holding DIR when it is a content folder, else the game's own content
    /// (levels kept elsewhere, such as test fixtures, still name the game's pictures).</summary>
    private static string DefaultContentRoot(string levelsDirectory)
    {
        var parent = Path.GetDirectoryName(levelsDirectory.TrimEnd(Path.DirectorySeparatorChar)) ?? levelsDirectory;
        if (Directory.Exists(Path.Combine(parent, "art"))) return parent;
        try { return ContentCatalog.FindRoot(); }
        catch (ContentException) { return parent; }
    }

    /// <summary>The templates the game offers level files, so template names are checked too.</summary>
    private static IReadOnlyDictionary<string, Template>? GameTemplates(string contentRoot, TextWriter output)
    {
        try
        {
            return new Scenes.LevelObjectTemplates(new ContentCatalog(contentRoot)).NamedForLevelFiles;
        }
        catch (FileNotFoundException e)
        {
            output.WriteLine($"check-levels: template names are not checked: {e.Message}");
            return null;
        }
    }
}
