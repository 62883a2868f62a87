using System.Globalization;

namespace Astrofall.Engine.UI;

/// <summary>
/// Splits a rich text into styled runs and lines. Understood, in any letter case:
/// <c>&lt;size=N&gt;</c> (N a plain decimal number such as 55 or 61.33333, in canvas units),
/// <c>&lt;color=#RRGGBB&gt;</c> or <c>#RRGGBBAA</c>, <c>&lt;b&gt;</c>, and their closing tags, which
/// end the latest open tag of their kind (a closing tag with nothing open is dropped). A line
/// breaks at a newline, at "\r\n", and at the two characters backslash and n (texts typed into
/// data files carry that). Anything else between angle brackets — an unknown tag, a bad value, a
/// '&lt;' with no '&gt;' — is shown as it is written, so a typo stays visible instead of eating text.
/// </summary>
public static class RichTextParser
{
    /// <summary>Parses <paramref name="text"/> into <paramref name="runs"/> and
    /// <paramref name="lines"/> (both cleared first). Empty text gives no lines.</summary>
    public static void Parse(ReadOnlySpan<char> text, List<RichTextRun> runs, List<RichTextLine> lines)
    {
        runs.Clear();
        lines.Clear();
        if (text.IsEmpty) return;

        var state = new State(runs, lines);
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            int breakLength = LineBreakLength(text, i);
            if (breakLength > 0)
            {
                state.EndLine(i);
                i += breakLength;
                state.RunStart = i;
                continue;
            }
            if (ch == '<' && TryTag(text, i, ref state, out int tagEnd))
            {
                i = tagEnd;
                state.RunStart = i;
                continue;
            }
            i++;
        }
        state.EndLine(text.Length);
    }

    private static int LineBreakLength(ReadOnlySpan<char> text, int i)
    {
        char ch = text[i];
        if (ch == '\n') return 1;
        if (ch == '\r' && i + 1 < text.Length && text[i + 1] == '\n') return 2;
        if (ch == '\\' && i + 1 < text.Length && text[i + 1] == 'n') return 2;
        return 0;
    }

    /// <summary>Applies the tag starting at <paramref name="open"/> if it is one we know.</summary>
    private static bool TryTag(ReadOnlySpan<char> text, int open, ref State state, out int end)
    {
        end = 0;
        int found = text[(open + 1)..].IndexOf('>');
        if (found < 0) return false;
        int close = open + 1 + found;
        var body = text.Slice(open + 1, close - open - 1);
        end = close + 1;

        if (Is(body, "b")) { state.Flush(open); state.Bold++; return true; }
        if (Is(body, "/b")) { state.Flush(open); if (state.Bold > 0) state.Bold--; return true; }
        if (Is(body, "/size")) { state.Flush(open); Pop(state.Sizes); return true; }
        if (Is(body, "/color")) { state.Flush(open); Pop(state.Colors); return true; }

        if (HasPrefix(body, "size="))
        {
            var value = body[5..];
            if (value.Length == 0 || !(char.IsAsciiDigit(value[0]) || value[0] == '.')) return false;
            if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float size)) return false;
            state.Flush(open);
            state.Sizes.Add(size);
            return true;
        }
        if (HasPrefix(body, "color="))
        {
            var value = body[6..];
            if (value.Length == 0 || value[0] != '#') return false;
            if (!Color.TryParseHex(value.ToString(), out var color)) return false;
            state.Flush(open);
            state.Colors.Add(color);
            return true;
        }
        return false;
    }

    private static bool Is(ReadOnlySpan<char> body, string name) => body.Equals(name, StringComparison.OrdinalIgnoreCase);

    private static bool HasPrefix(ReadOnlySpan<char> body, string prefix) => body.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);

    private static void Pop<T>(List<T> stack)
    {
        if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
    }

    private struct State
    {
        private readonly List<RichTextRun> m_runs;
        private readonly List<RichTextLine> m_lines;
        private int m_lineFirstRun;
        public int RunStart;
        public int Bold;
        public readonly List<float> Sizes;
        public readonly List<Color> Colors;

        // The tag stacks are kept between parses, so a text that changes every frame or with
        // every eaten star allocates nothing once its runs fit. Parsing never nests.
        [ThreadStatic] private static List<float>? s_sizes;
        [ThreadStatic] private static List<Color>? s_colors;

        public State(List<RichTextRun> runs, List<RichTextLine> lines)
        {
            m_runs = runs;
            m_lines = lines;
            Sizes = s_sizes ??= new List<float>();
            Colors = s_colors ??= new List<Color>();
            Sizes.Clear();
            Colors.Clear();
        }

        /// <summary>Closes the run that ends at <paramref name="end"/>; an empty one is kept only to give an empty line its size.</summary>
        public void Flush(int end, bool keepEmpty = false)
        {
            int length = end - RunStart;
            if (length <= 0 && !keepEmpty) return;
            float size = Sizes.Count > 0 ? Sizes[^1] : float.NaN;
            Color? color = Colors.Count > 0 ? Colors[^1] : null;
            m_runs.Add(new RichTextRun(RunStart, Math.Max(0, length), size, color, Bold > 0));
            RunStart = end;
        }

        public void EndLine(int end)
        {
            Flush(end, keepEmpty: m_runs.Count == m_lineFirstRun);
            m_lines.Add(new RichTextLine(m_lineFirstRun, m_runs.Count - m_lineFirstRun));
            m_lineFirstRun = m_runs.Count;
        }
    }
}
