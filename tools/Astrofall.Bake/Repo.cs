namespace Astrofall.Bake;

static class Repo
{
    /// <summary>The folder holding Astrofall.slnx, searched upwards from the working directory.</summary>
    public static string FindRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Astrofall.slnx")))
                return dir.FullName;
        throw new InvalidOperationException("Run the baker inside the Astrofall repository.");
    }
}
