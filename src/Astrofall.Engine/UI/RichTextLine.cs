namespace Astrofall.Engine.UI;

/// <summary>One line of a parsed rich text: a range of its runs. Every line has at least one run
/// (an empty line has one empty run, so it still has a size).</summary>
public readonly record struct RichTextLine(int FirstRun, int RunCount);
