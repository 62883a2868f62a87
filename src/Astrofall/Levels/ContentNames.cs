using Astrofall.Engine.Content;

namespace Astrofall.Levels;

/// <summary>Names of content in level files are relative paths inside content/, written with '/'.
/// Anything that could reach outside it is an authoring error, whatever the resolver behind says.</summary>
public static class ContentNames
{
    public static bool IsValid(string? name, out string error)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            error = "the name is empty";
            return false;
        }
        if (ContentCatalog.IsSafeName(name, out var problem))
        {
            error = "";
            return true;
        }
        error = problem.StartsWith("content: ", StringComparison.Ordinal) ? problem["content: ".Length..] : problem;
        error = error.Replace("'" + name + "'", "'" + LevelProblem.Shown(name) + "'", StringComparison.Ordinal);
        return false;
    }
}
