using System.Reflection;
using System.Text.RegularExpressions;

namespace Astrofall.Engine.Tests.Architecture;

/// <summary>The engine's namespaces in the order docs/ARCHITECTURE.md gives them: each uses only
/// those before it.</summary>
public class EngineLayeringTests
{
    [Fact]
    public void No_engine_namespace_uses_one_after_it_in_the_written_order()
    {
        var order = WrittenOrder("engine layers");
        var assembly = typeof(Scene).Assembly;
        var unnamed = assembly.GetTypes().Select(NamespaceReferences.NamespaceOf)
            .Where(n => n != "" && !order.Contains(n)).Distinct().ToList();
        Assert.True(unnamed.Count == 0, "namespaces the layer list in docs/ARCHITECTURE.md does not name: " + string.Join(", ", unnamed));

        var against = Against(order, NamespaceReferences.Of(assembly));
        Assert.True(against.Count == 0, "references against the layer order:\n" + string.Join("\n", against));
    }

    [Fact]
    public void A_reference_down_the_list_is_caught()
    {
        // The same reader over the order turned upside down must find what the real order allows.
        var order = WrittenOrder("engine layers");
        order.Reverse();
        var against = Against(order, NamespaceReferences.Of(typeof(Scene).Assembly));
        Assert.Contains(against, line => line.StartsWith("Astrofall.Engine.Core -> Astrofall.Engine.Time:", StringComparison.Ordinal));
    }

    /// <summary>Each reference from a namespace to one written after it, with its example.</summary>
    public static List<string> Against(List<string> order, Dictionary<(string From, string To), string> references) =>
        references.Where(r => order.IndexOf(r.Key.From) < order.IndexOf(r.Key.To))
            .Select(r => $"{r.Key.From} -> {r.Key.To}: {r.Value}").Order().ToList();

    /// <summary>The namespaces listed in the fenced block after the named marker, first word of each line.</summary>
    public static List<string> WrittenOrder(string marker)
    {
        string doc = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "ARCHITECTURE.md"));
        var block = Regex.Match(doc, $@"<!-- {Regex.Escape(marker)} -->\s*```\s*\n(.*?)```", RegexOptions.Singleline);
        Assert.True(block.Success, $"docs/ARCHITECTURE.md has no block marked '{marker}'");
        return block.Groups[1].Value.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => line.Split(' ', 2)[0]).ToList();
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Astrofall.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Astrofall.slnx not found above the test binaries.");
    }
}
