using System.Text;

namespace Astrofall.Levels;

/// <summary>One authoring error: where it is (file, object, field) and what is wrong.</summary>
public readonly record struct LevelProblem(string File, string Object, string Field, string Message, bool IsWarning = false)
{
    /// <summary>How much of a value a message repeats; a longer one ends in an ellipsis.</summary>
    public const int MAX_VALUE_LENGTH = 60;

    /// <summary>"FILE: OBJECT: field 'FIELD': MESSAGE"; a warning (the level still loads and plays as
    /// laid, but probably not as meant) says so before its message.</summary>
    public override string ToString() => $"{File}: {Object}: field '{Field}': {(IsWarning ? "warning: " : "")}{Message}";

    /// <summary>A value as a message shows it: on one line (control characters as spaces) and at
    /// most <see cref="MAX_VALUE_LENGTH"/> characters, cut with an ellipsis.</summary>
    public static string Shown(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        bool cut = value.Length > MAX_VALUE_LENGTH;
        var text = cut ? value[..(MAX_VALUE_LENGTH - 1)] : value;
        return OneLine(text) + (cut ? "…" : "");
    }

    /// <summary>"not valid JSON at line L, byte B: why", the position counted from 1 as editors show it.</summary>
    public static string JsonError(System.Text.Json.JsonException e)
    {
        var why = e.Message;
        int at = why.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (at < 0) at = why.IndexOf(" Path:", StringComparison.Ordinal);
        if (at >= 0) why = why[..at];
        why = OneLine(why).TrimEnd(' ', '.');
        if (why.Length > 2 * MAX_VALUE_LENGTH) why = why[..(2 * MAX_VALUE_LENGTH - 1)] + "…";
        return e.LineNumber is long line && e.BytePositionInLine is long b
            ? $"not valid JSON at line {line + 1}, byte {b + 1}: {why}"
            : $"not valid JSON: {why}";
    }

    /// <summary>The text with every line break and other control character turned into a space.</summary>
    public static string OneLine(string text)
    {
        bool clean = true;
        foreach (char c in text) if (char.IsControl(c)) { clean = false; break; }
        if (clean) return text;
        var sb = new StringBuilder(text.Length);
        foreach (char c in text) sb.Append(char.IsControl(c) ? ' ' : c);
        return sb.ToString();
    }
}

/// <summary>Where a value being read sits, for the problems found on it.</summary>
public sealed class ProblemSink
{
    // A message quotes values through Shown; this bounds whatever else gets through.
    private const int MAX_MESSAGE_LENGTH = 400;

    private readonly List<LevelProblem> m_problems;

    public ProblemSink(List<LevelProblem> problems, string file)
    {
        m_problems = problems;
        File = LevelProblem.Shown(file);
    }

    public string File { get; }
    public int Count => m_problems.Count;

    public void Add(string obj, string field, string message)
    {
        var text = LevelProblem.OneLine(message);
        if (text.Length > MAX_MESSAGE_LENGTH) text = text[..(MAX_MESSAGE_LENGTH - 1)] + "…";
        m_problems.Add(new LevelProblem(File, LevelProblem.OneLine(obj), LevelProblem.Shown(field), text));
    }

    /// <summary>A warning: the object loads and plays, but likely not as its designer meant.</summary>
    public void Warn(string obj, string field, string message) =>
        m_problems.Add(new LevelProblem(File, LevelProblem.OneLine(obj), LevelProblem.Shown(field), LevelProblem.OneLine(message), IsWarning: true));

    public static string DescribeObject(int id, string name, string kind) =>
        $"object {id} '{LevelProblem.Shown(name)}'" + (kind.Length > 0 ? $" ({LevelProblem.Shown(kind)})" : "");
}
