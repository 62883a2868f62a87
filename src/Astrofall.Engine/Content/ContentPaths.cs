namespace Astrofall.Engine.Content;

/// <summary>Name checks and link resolution that keep every content lookup inside the content folder.</summary>
internal static class ContentPaths
{
    // Deep enough for any sane chain of links, shallow enough to stop a loop.
    private const int MaximumLinkDepth = 32;

    public static bool IsSafeName(string name, out string? problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(name)) problem = "content: an empty name";
        else if (name.Contains('\\')) problem = $"content: '{name}' has a backslash (use '/')";
        else if (name.Contains('\0') || name.Contains(':')) problem = $"content: '{name}' has a character names may not use";
        else if (name[0] == '/' || Path.IsPathRooted(name)) problem = $"content: '{name}' is an absolute path";
        else
        {
            foreach (var segment in name.Split('/'))
            {
                if (segment == "..") { problem = $"content: '{name}' leaves the content folder"; break; }
                if (segment.Length == 0 || segment == ".") { problem = $"content: '{name}' has an empty or '.' part"; break; }
            }
        }
        return problem == null;
    }

    /// <summary>The path with every link along it followed, like the system's realpath: the only
    /// honest answer to "is this file inside the folder", since a link anywhere on the way may point out.</summary>
    public static string RealPath(string fullPath) => RealPath(fullPath, 0);

    private static string RealPath(string fullPath, int depth)
    {
        if (depth > MaximumLinkDepth) throw new ContentException($"content: too many links on the way to '{fullPath}'");
        string root = Path.GetPathRoot(fullPath) ?? "";
        string current = root;
        var segments = fullPath[root.Length..].Split(new[] { Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar }, StringSplitOptions.RemoveEmptyEntries);
        foreach (var segment in segments)
        {
            if (segment == ".") continue;
            if (segment == "..")
            {
                // current is already free of links, so its parent is the real parent
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Combine(current, segment);
            string? target = new FileInfo(next).LinkTarget;
            if (target == null) { current = next; continue; }
            current = RealPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target), depth + 1);
        }
        return current;
    }

    public static bool IsInside(string realPath, string realRoot)
    {
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (string.Equals(realPath, realRoot, comparison)) return true;
        string prefix = Path.EndsInDirectorySeparator(realRoot) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        return realPath.StartsWith(prefix, comparison);
    }
}
