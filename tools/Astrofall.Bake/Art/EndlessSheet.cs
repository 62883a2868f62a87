using Astrofall.Endless;

namespace Astrofall.Bake;

/// <summary>
/// A review picture of the endless course: 30 levels the game would play (each the first seed the
/// worker accepts), at depths spread from 0 to 60, written as level files into a scratch folder and
/// drawn side by side by the level map sheet, as the game reads them.
/// </summary>
static class EndlessSheet
{
    const int Count = 30;

    public static void Write(string root, string path)
    {
        string content = Path.Combine(root, "content");
        var fairness = new EndlessFairness(content);
        string folder = Directory.CreateTempSubdirectory("astrofall-endless-sheet").FullName;
        try
        {
            for (int i = 0; i < Count; i++)
            {
                int depth = i * 60 / (Count - 1);
                var level = EndlessWorker.Search(fairness, EndlessCourse.FirstSeed(i + 1, depth), depth)!.Level;
                var map = fairness.Generator.Generate(level.Seed, level.Depth);
                map.TilesetSource = Path.GetRelativePath(folder, Path.Combine(content, "levels", "astrofall.tsj")).Replace('\\', '/');
                // Named so that they sort by depth, and say their depth under the picture.
                File.WriteAllText(Path.Combine(folder, $"depth_{depth:00}_{EndlessTheme.ForDepth(depth).Name.Replace(' ', '_')}.tmj"), map.ToJson());
            }
            MapSheet.Write(root, folder, path);
            Console.WriteLine($"wrote {path}: {Count} accepted endless levels, depths 0 to 60");
        }
        finally { Directory.Delete(folder, true); }
    }
}
