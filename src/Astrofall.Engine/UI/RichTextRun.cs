namespace Astrofall.Engine.UI;

/// <summary>A stretch of visible characters of a rich text with one style: characters
/// [<see cref="Start"/>, Start + <see cref="Length"/>) of the source string. A NaN size or a null
/// colour means the text's own.</summary>
public readonly record struct RichTextRun(int Start, int Length, float Size, Color? Color, bool Bold)
{
    public bool HasSize => !float.IsNaN(Size);
}
