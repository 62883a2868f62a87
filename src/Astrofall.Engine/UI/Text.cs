using System.Numerics;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.UI;

/// <summary>
/// A text box: rich text (see <see cref="RichTextParser"/>) placed inside its element's
/// rectangle by the alignments, one line per line break, no wrapping. Text is rasterised at its
/// final pixel size, so it stays crisp on any screen. The text is parsed when it changes and
/// measured again only when it, the font or the pixel scale changes; an unchanged text costs no
/// allocation. A text that changes in play (a counter) is written as characters with
/// <see cref="SetText"/> into a buffer the text keeps, so it allocates nothing either.
/// Text is drawn upright: the element's rotation is not applied to it.
/// </summary>
public sealed class Text : Component
{
    // The text is a string when it came as one (or once it was asked for as one), else the first
    // m_length characters of m_chars.
    private string? m_value = "";
    // Room from the start for what play writes (a figure, a combo with its size tag): the first
    // one written in play then makes nothing.
    private char[] m_chars = new char[64];
    private int m_length;
    private readonly List<RichTextRun> m_runs = new(4);
    private readonly List<RichTextLine> m_lines = new(4);

    // Measurements in target pixels, valid for the key below.
    // With room made with the text, not by its first drawing in play.
    private readonly List<Vector2> m_runSizes = new(4);
    private readonly List<Vector2> m_lineSizes = new(4);
    private bool m_measured;
    private IRenderBackend? m_measuredBackend;
    private Font? m_measuredFont, m_measuredBoldFont;
    private float m_measuredFontSize, m_measuredPixelScale;

    /// <summary>The rich text shown.</summary>
    public string Value
    {
        get => m_value ??= new string(m_chars, 0, m_length);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, m_value)) return;
            if (value.AsSpan().SequenceEqual(Chars))
            {
                m_value = value;
                return;
            }
            m_value = value;
            Parsed();
        }
    }

    /// <summary>The characters of the rich text shown.</summary>
    public ReadOnlySpan<char> Chars => m_value != null ? m_value.AsSpan() : m_chars.AsSpan(0, m_length);

    /// <summary>Shows <paramref name="chars"/>, copied into the text's own buffer (which grows only
    /// for a longer text than it ever held): the way to write a figure that changes in play.</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (chars.Length > m_chars.Length) m_chars = new char[Math.Max(chars.Length, Math.Max(64, m_chars.Length * 2))];
        chars.CopyTo(m_chars);
        m_length = chars.Length;
        m_value = null;
        Parsed();
    }

    private void Parsed()
    {
        RichTextParser.Parse(Chars, m_runs, m_lines);
        m_measured = false;
        TextVersion++;
    }

    /// <summary>Grows whenever the characters shown change, so a copy of them knows at a glance
    /// that it is still the same.</summary>
    public int TextVersion { get; private set; }

    /// <summary>The font; the canvas's default font when null.</summary>
    public Font? Font { get; set; }

    /// <summary>Used for &lt;b&gt; runs; without it bold is faked by drawing twice, slightly apart.</summary>
    public Font? BoldFont { get; set; }

    /// <summary>Size of runs without a size tag, in canvas units.</summary>
    public float FontSize { get; set; } = 40f;
    public Color Color { get; set; } = Color.White;
    public HorizontalAlignment HorizontalAlignment { get; set; } = HorizontalAlignment.Center;
    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    /// <summary>Multiplies the distance from one line to the next.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Whether the pointer hits this text. Off by default: labels over the play area
    /// should not swallow touches.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The parsed runs of <see cref="Value"/>.</summary>
    public IReadOnlyList<RichTextRun> Runs => m_runs;
    public IReadOnlyList<RichTextLine> Lines => m_lines;

    internal void Draw(IRenderBackend backend, in Matrix3x2 localToTarget, in RectF rect, float alpha, Font? defaultFont)
    {
        var font = Font ?? defaultFont;
        if (font == null || m_lines.Count == 0) return;
        float baseAlpha = alpha;
        if (baseAlpha <= 0f) return;

        float pixelScale = Vector2.TransformNormal(Vector2.UnitY, localToTarget).Length();
        Measure(backend, font, pixelScale);

        // Bounds of the rectangle on the target (upright).
        var a = Vector2.Transform(new Vector2(rect.X, rect.Y), localToTarget);
        var b = Vector2.Transform(new Vector2(rect.X + rect.Width, rect.Y + rect.Height), localToTarget);
        float left = MathF.Min(a.X, b.X), right = MathF.Max(a.X, b.X);
        float top = MathF.Min(a.Y, b.Y), bottom = MathF.Max(a.Y, b.Y);

        float blockHeight = BlockHeight();
        float y = VerticalAlignment switch
        {
            VerticalAlignment.Top => top,
            VerticalAlignment.Bottom => bottom - blockHeight,
            _ => (top + bottom - blockHeight) * 0.5f,
        };

        for (int l = 0; l < m_lines.Count; l++)
        {
            var line = m_lines[l];
            var lineSize = m_lineSizes[l];
            float x = HorizontalAlignment switch
            {
                HorizontalAlignment.Left => left,
                HorizontalAlignment.Right => right - lineSize.X,
                _ => (left + right - lineSize.X) * 0.5f,
            };
            for (int r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = m_runs[r];
                var runSize = m_runSizes[r];
                if (run.Length > 0)
                {
                    var c = run.Color ?? Color;
                    c = c.WithAlpha(c.A * baseAlpha);
                    // Runs of different sizes share their bottom, near enough to a common baseline.
                    var position = new Vector2(x, y + lineSize.Y - runSize.Y);
                    DrawRun(backend, font, run, position, RunPixelSize(run, pixelScale), c);
                }
                x += runSize.X;
            }
            y += lineSize.Y * LineSpacing;
        }
    }

    private void DrawRun(IRenderBackend backend, Font font, in RichTextRun run, Vector2 position, float size, Color c)
    {
        var chars = Chars.Slice(run.Start, run.Length);
        if (run.Bold && BoldFont != null)
        {
            backend.DrawText(BoldFont, chars, position, size, c);
            return;
        }
        backend.DrawText(font, chars, position, size, c);
        if (run.Bold) backend.DrawText(font, chars, position + new Vector2(FakeBoldOffset(size), 0f), size, c);
    }

    private static float FakeBoldOffset(float size) => MathF.Max(1f, size / 30f);

    /// <summary>The width of the widest line and the height of the block, in canvas units, as
    /// <paramref name="backend"/> measures them with <paramref name="font"/> (the text's own font when null).</summary>
    public Vector2 MeasureBlock(IRenderBackend backend, Font? font = null)
    {
        font ??= Font ?? throw new InvalidOperationException($"text '{Name}' has no font to measure with");
        Measure(backend, font, 1f);
        float width = 0f;
        for (int l = 0; l < m_lineSizes.Count; l++) width = MathF.Max(width, m_lineSizes[l].X);
        return new Vector2(width, BlockHeight());
    }

    private float RunPixelSize(in RichTextRun run, float pixelScale) => (run.HasSize ? run.Size : FontSize) * pixelScale;

    private float BlockHeight()
    {
        float height = 0f;
        for (int l = 0; l < m_lineSizes.Count; l++)
            height += l < m_lineSizes.Count - 1 ? m_lineSizes[l].Y * LineSpacing : m_lineSizes[l].Y;
        return height;
    }

    private void Measure(IRenderBackend backend, Font font, float pixelScale)
    {
        if (m_measured && m_measuredBackend == backend && m_measuredFont == font && m_measuredBoldFont == BoldFont
            && m_measuredFontSize == FontSize && m_measuredPixelScale == pixelScale) return;
        m_measured = true;
        m_measuredBackend = backend;
        m_measuredFont = font;
        m_measuredBoldFont = BoldFont;
        m_measuredFontSize = FontSize;
        m_measuredPixelScale = pixelScale;

        m_runSizes.Clear();
        m_lineSizes.Clear();
        for (int l = 0; l < m_lines.Count; l++)
        {
            var line = m_lines[l];
            float width = 0f, height = 0f;
            for (int r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = m_runs[r];
                float size = RunPixelSize(run, pixelScale);
                var runFont = run.Bold && BoldFont != null ? BoldFont : font;
                // An empty run still has the height of a line at its size.
                var measured = run.Length > 0
                    ? backend.MeasureText(runFont, Chars.Slice(run.Start, run.Length), size)
                    : new Vector2(0f, backend.MeasureText(runFont, " ", size).Y);
                if (run.Bold && BoldFont == null && run.Length > 0) measured.X += FakeBoldOffset(size);
                m_runSizes.Add(measured);
                width += measured.X;
                height = MathF.Max(height, measured.Y);
            }
            m_lineSizes.Add(new Vector2(width, height));
        }
    }
}
