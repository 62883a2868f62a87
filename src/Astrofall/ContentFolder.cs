namespace Astrofall;

/// <summary>Finds the game's content folder: beside the program, or in a parent folder of the
/// program or of the working directory (running from the repository).</summary>
public static class ContentFolder
{
    public static string Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "art")) && Directory.Exists(Path.Combine(candidate, "levels")))
                    return candidate;
            }
        throw new DirectoryNotFoundException("Cannot find the game's content folder (content/art and content/levels).");
    }
}
