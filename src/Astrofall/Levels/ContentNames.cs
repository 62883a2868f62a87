namespace Astrofall.Levels;

/// <summary>Names of content in level files are relative paths inside content/, written with '/'.
/// Anything that could reach outside it is an authoring error, whatever the resolver behind says.</summary>
public static class ContentNames
{
    public static bool IsValid(string? name, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(name)) { error = "the name is empty"; return false; }
        if (name.Contains('\\')) { error = $"'{name}' contains a backslash"; return false; }
        if (name.StartsWith('/') || name.StartsWith('~') || (name.Length >= 2 && name[1] == ':'))
        {
            error = $"'{name}' is an absolute path";
            return false;
        }
        foreach (var segment in name.Split('/'))
        {
            if (segment is "" or "." or "..") { error = $"'{name}' leaves content/ or has an empty path segment"; return false; }
        }
        foreach (char c in name)
        {
            if (char.IsControl(c)) { error = $"'{name}' contains a control character"; return false; }
        }
        return true;
    }
}
