using System.Globalization;
using System.Text;
using Astrofall.Engine.UI;

namespace Astrofall.Engine.Tests.UI;

public class RichTextParserTests
{
    /// <summary>Lines joined by " / ", runs by " + "; each run is its text in quotes, then
    /// @size, #colour and !bold when set.</summary>
    private static string Describe(string text)
    {
        var runs = new List<RichTextRun>();
        var lines = new List<RichTextLine>();
        RichTextParser.Parse(text, runs, lines);
        var sb = new StringBuilder();
        for (int l = 0; l < lines.Count; l++)
        {
            if (l > 0) sb.Append(" / ");
            for (int r = lines[l].FirstRun; r < lines[l].FirstRun + lines[l].RunCount; r++)
            {
                var run = runs[r];
                if (r > lines[l].FirstRun) sb.Append(" + ");
                sb.Append('"').Append(text, run.Start, run.Length).Append('"');
                if (run.HasSize) sb.Append('@').Append(run.Size.ToString("G7", CultureInfo.InvariantCulture));
                if (run.Color is { } c) sb.Append(c.ToHex());
                if (run.Bold) sb.Append('!');
            }
        }
        return sb.ToString();
    }

    [Theory]
    // sizes, including a fractional one written with seven significant digits
    [InlineData("<size=65>TOUCH TO OPEN UMBRELLA\nDRAG TO MOVE", "\"TOUCH TO OPEN UMBRELLA\"@65 / \"DRAG TO MOVE\"@65")]
    [InlineData("COMBO\n<size=61.33333>+2", "\"COMBO\" / \"+2\"@61.33333")]
    [InlineData("<size=.5>a", "\"a\"@0.5")]
    [InlineData("<SIZE=55>a</Size>b", "\"a\"@55 + \"b\"")]
    // colours with and without alpha
    [InlineData("<color=#FF0000>red</color> plain", "\"red\"#FF0000 + \" plain\"")]
    [InlineData("<color=#00FF0080>half</color>", "\"half\"#00FF0080")]
    // bold, nesting and closing tags end the latest of their kind
    [InlineData("<b>x</b>y", "\"x\"! + \"y\"")]
    [InlineData("<size=50>a<size=30>b</size>c</size>d", "\"a\"@50 + \"b\"@30 + \"c\"@50 + \"d\"")]
    [InlineData("<b><color=#0000FF>a</b>b</color>", "\"a\"#0000FF! + \"b\"#0000FF")]
    [InlineData("<size=40>a\nb</size>\nc", "\"a\"@40 / \"b\"@40 / \"c\"")]
    // line breaks: newline, CR LF, an escaped backslash-n, and empty lines that keep their size
    [InlineData("a\r\nb\\nc", "\"a\" / \"b\" / \"c\"")]
    [InlineData("<size=70>a\n\nb", "\"a\"@70 / \"\"@70 / \"b\"@70")]
    [InlineData("a\n", "\"a\" / \"\"")]
    // malformed or unknown tags are text; a stray closing tag is dropped
    [InlineData("<size=abc>x", "\"<size=abc>x\"")]
    [InlineData("<size=-3>x", "\"<size=-3>x\"")]
    [InlineData("<size=>x", "\"<size=>x\"")]
    [InlineData("<color=#12>x", "\"<color=#12>x\"")]
    [InlineData("<color=red>x", "\"<color=red>x\"")]
    [InlineData("<i>x</i>", "\"<i>x</i>\"")]
    [InlineData("a<b", "\"a<b\"")]
    [InlineData("1 < 2 <size=20>x", "\"1 < 2 \" + \"x\"@20")]
    [InlineData("</b></size>x", "\"x\"")]
    public void Parses_runs_and_lines(string text, string expected) => Assert.Equal(expected, Describe(text));

    [Fact]
    public void Empty_text_has_no_lines() => Assert.Equal("", Describe(""));

    [Fact]
    public void Fractional_size_keeps_its_single_precision_value()
    {
        var runs = new List<RichTextRun>();
        RichTextParser.Parse("<size=61.33333>+2", runs, new List<RichTextLine>());
        Assert.Equal(61.33333f, runs[0].Size);
    }
}
