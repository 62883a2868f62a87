using System.Xml.Linq;

namespace Astrofall.Release;

static class RepoPaths
{
    /// <summary>The folder holding Astrofall.slnx, searched upwards from the working directory.</summary>
    public static string FindRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Astrofall.slnx")))
                return dir.FullName;
        throw new ReleaseException("run inside the Astrofall repository");
    }

    /// <summary>The game's version, from the one place the repository writes it.</summary>
    public static string Version(string root)
    {
        string props = Path.Combine(root, "Directory.Build.props");
        string? version = XDocument.Load(props).Descendants("Version").FirstOrDefault()?.Value.Trim();
        return string.IsNullOrEmpty(version) ? throw new ReleaseException($"{props}: no <Version>") : version;
    }
}
