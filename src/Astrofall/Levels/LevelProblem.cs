namespace Astrofall.Levels;

/// <summary>One authoring error: where it is (file, object, field) and what is wrong.</summary>
public readonly record struct LevelProblem(string File, string Object, string Field, string Message)
{
    public override string ToString() => $"{File}: {Object}: field '{Field}': {Message}";
}

/// <summary>Where a value being read sits, for the problems found on it.</summary>
public sealed class ProblemSink
{
    private readonly List<LevelProblem> m_problems;

    public ProblemSink(List<LevelProblem> problems, string file)
    {
        m_problems = problems;
        File = file;
    }

    public string File { get; }
    public int Count => m_problems.Count;

    public void Add(string obj, string field, string message) => m_problems.Add(new LevelProblem(File, obj, field, message));

    public static string DescribeObject(int id, string name, string kind) =>
        $"object {id} '{name}'" + (kind.Length > 0 ? $" ({kind})" : "");
}
