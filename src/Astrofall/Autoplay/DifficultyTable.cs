using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Astrofall.Autoplay;

/// <summary>
/// The population's figures as a Markdown table, and the section of a levels README that holds
/// it. The section opens with a line naming the digest of the level files it was measured on, so a
/// level changed without measuring it again is caught cheaply.
/// </summary>
public static class DifficultyTable
{
    public const string BEGIN = "<!-- difficulty: written by check-levels --difficulty --write-readme; levels digest ";
    public const string END = "<!-- end of difficulty -->";

    /// <summary>The table: one row per level, passive eaten / needed, then each lag group's pass
    /// rate and mean margin.</summary>
    public static string Format(IReadOnlyList<LevelDifficulty> rows)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder("| level | file | passive eaten / needed |");
        foreach (var lag in PlayerPopulation.LAGS) text.Append(c, $" lag {lag:0.0} s: pass, margin |");
        text.Append("\n|---|---|---|");
        foreach (var _ in PlayerPopulation.LAGS) text.Append("---|");
        foreach (var row in rows)
        {
            var p = row.Passive;
            text.Append(c, $"\n| {row.Index + 1} | {row.Name} | {p.Eaten} / {p.Needed}{(p.Passed ? " (passed)" : "")} |");
            foreach (var g in row.Groups) text.Append(c, $" {g.PassRate:0.00}, {g.MeanMargin:+0.00;-0.00;0.00}{(g.AnyStalled ? " (stalled)" : "")} |");
        }
        return text.Append('\n').ToString();
    }

    /// <summary>A digest of the level files of <paramref name="levelsFolder"/> (names and bytes, in
    /// the order the game reads them) and of the population that plays them.</summary>
    private static readonly System.Text.RegularExpressions.Regex EDITOR_ONLY =
        new("^[ \\t]*\"propertytype\":[ \\t]*\"[^\"\\n]*\",\\n", System.Text.RegularExpressions.RegexOptions.Multiline);

    public static string LevelsDigest(string levelsFolder)
    {
        var files = Directory.GetFiles(levelsFolder, "*.tmj");
        Array.Sort(files, StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture,
            $"lags {string.Join(",", PlayerPopulation.LAGS)}; noise {PlayerPopulation.AIM_NOISE}; starts {string.Join(",", PlayerPopulation.START_OFFSETS)}; seeds {PlayerPopulation.SEEDS_PER_START}\n")));
        foreach (var file in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(Path.GetFileName(file) + "\n"));
            // Line ends do not change a level (a checkout may turn them), nor does a field's Tiled
            // enum type, which only the editor reads (add-propertytypes puts it on a line of its own).
            var text = EDITOR_ONLY.Replace(File.ReadAllText(file).ReplaceLineEndings("\n"), "");
            sha.AppendData(Encoding.UTF8.GetBytes(text));
        }
        return Convert.ToHexString(sha.GetHashAndReset())[..16].ToLowerInvariant();
    }

    /// <summary>The section for a README: the digest line, the table, the end line.</summary>
    public static string Section(string digest, IReadOnlyList<LevelDifficulty> rows) =>
        BEGIN + digest + " -->\n" + Format(rows) + END;

    /// <summary>The README text with its section replaced by <paramref name="section"/> (added at
    /// the end when it has none).</summary>
    public static string Replace(string readme, string section)
    {
        int begin = readme.IndexOf(BEGIN, StringComparison.Ordinal);
        int end = begin < 0 ? -1 : readme.IndexOf(END, begin, StringComparison.Ordinal);
        if (begin < 0 || end < 0) return readme.TrimEnd() + "\n\n" + section + "\n";
        return readme[..begin] + section + readme[(end + END.Length)..];
    }

    /// <summary>The digest and the table a README's section holds, or null when it has none.</summary>
    public static (string Digest, string Table)? Read(string readme)
    {
        int begin = readme.IndexOf(BEGIN, StringComparison.Ordinal);
        if (begin < 0) return null;
        int lineEnd = readme.IndexOf(" -->\n", begin, StringComparison.Ordinal);
        int end = readme.IndexOf(END, begin, StringComparison.Ordinal);
        if (lineEnd < 0 || end < lineEnd) return null;
        return (readme[(begin + BEGIN.Length)..lineEnd], readme[(lineEnd + 5)..end]);
    }
}
