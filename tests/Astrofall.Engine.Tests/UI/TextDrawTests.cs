/*
 * Draws Text components through a CanvasFixture and checks what reaches its recording backend:
 * position, size, font and colour of each run. Most tests build a Label, draw, then compare the
 * recorded calls with figures worked out by hand from the half-size character width. The last two
 * tests turn recording off and watch measuring and heap allocation instead. They depend on a first
 * draw before counting starts, so that its one-off work stays out of the figures.
 */
using System.Numerics;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.UI;

namespace Astrofall.Engine.Tests.UI;

// The recording backend measures a character as half its size wide and a line as its size high.
[Collection(AllocationCollection.Name)]
public class TextDrawTests
{
    private static Text Label(CanvasFixture f, string value, float w = 600f, float h = 400f)
    {
        var text = f.Box("label", 0f, 0f, w, h).AddComponent<Text>();
        text.FontSize = 40f;
        text.Value = value;
        return text;
    }

    [Theory]
    // 600 x 400 box at the centre of 1080 x 1920: target (240, 760)-(840, 1160); "ab" at 40 is 40 x 40.
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top, 240f, 760f)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle, 520f, 940f)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom, 800f, 1120f)]
    public void Alignment_places_the_line_in_the_rectangle(HorizontalAlignment horizontal, VerticalAlignment vertical, float x, float y)
    {
        // At 40 each character is 20 wide, so "ab" is 40 x 40. Centred, x is 240 + (600 - 40) / 2
        // = 520 and y is 760 + (400 - 40) / 2 = 940; right and bottom subtract 40 from 840 and
        // 1160.
        var f = new CanvasFixture();
        var text = Label(f, "ab");
        text.HorizontalAlignment = horizontal;
        text.VerticalAlignment = vertical;
        f.Draw();
        var call = Assert.Single(f.Backend.Texts);
        Assert.Equal(new Vector2(x, y), call.Position);
        Assert.Equal(40f, call.Size);
        Assert.Same(f.Font, call.Font);
    }

    [Fact]
    public void Sized_lines_stack_and_runs_share_their_bottom()
    {
        var f = new CanvasFixture();
        var text = Label(f, "COMBO\n<size=60>+<color=#FF0000>2</color></size>x");
        text.HorizontalAlignment = HorizontalAlignment.Left;
        text.VerticalAlignment = VerticalAlignment.Top;
        // Spacing scales the advance from one line to the next, not the height of a line: the
        // second top is 760 + 1.5 x 40 = 820.
        text.LineSpacing = 1.5f;
        f.Draw();

        var calls = f.Backend.Texts;
        Assert.Equal(new[] { "COMBO", "+", "2", "x" }, calls.Select(c => c.Text));
        Assert.Equal(new[] { 40f, 60f, 60f, 40f }, calls.Select(c => c.Size));
        Assert.Equal(new Vector2(240f, 760f), calls[0].Position);
        // second line starts 1.5 x 40 lower, is 60 high; the small "x" sits on its bottom
        Assert.Equal(new Vector2(240f, 820f), calls[1].Position);
        Assert.Equal(new Vector2(270f, 820f), calls[2].Position);
        // "+" and "2" are 30 wide each, so x is 240 + 30 + 30 = 300; the line's bottom is 820 + 60
        // = 880, and a run 40 high starts at 840.
        Assert.Equal(new Vector2(300f, 840f), calls[3].Position);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), calls[2].Color);
        Assert.Equal(Color.White, calls[3].Color);
    }

    [Fact]
    public void Text_is_drawn_at_its_final_pixel_size_on_a_scaled_canvas()
    {
        var f = new CanvasFixture(1536, 2048);
        Label(f, "<size=55>a");
        f.Draw();
        // The canvas scales by width, 1536 / 1080, so 55 becomes about 78.22; the comparison is to
        // three decimals.
        Assert.Equal(55f * 1536f / 1080f, Assert.Single(f.Backend.Texts).Size, 3);
    }

    [Fact]
    public void Bold_uses_the_bold_font_or_is_drawn_twice()
    {
        var f = new CanvasFixture();
        var text = Label(f, "<b>ab</b>");
        text.HorizontalAlignment = HorizontalAlignment.Left;
        f.Draw();
        var calls = f.Backend.Texts;
        Assert.Equal(2, calls.Count);
        // Without a bold font the second call is the same run shifted sideways only, which
        // thickens the strokes and keeps the line's height.
        Assert.Equal(calls[0].Position.Y, calls[1].Position.Y);
        Assert.True(calls[1].Position.X > calls[0].Position.X);

        var bold = new Font("bold", "bold.ttf");
        text.BoldFont = bold;
        f.Draw();
        Assert.Same(bold, Assert.Single(f.Backend.Texts).Font);
    }

    [Fact]
    public void An_unchanged_text_is_measured_once_and_draws_without_allocating()
    {
        var f = new CanvasFixture();
        var text = Label(f, "<size=65>TOUCH TO OPEN UMBRELLA\nDRAG TO MOVE");
        f.Draw();
        Assert.True(f.Backend.MeasureCalls > 0);

        f.Backend.Recording = false;
        f.Draw();
        Assert.Equal(0, f.Backend.MeasureCalls);
        // Assigning an equal string must keep the measured layout, so the next draw still measures
        // nothing.
        text.Value = "<size=65>TOUCH TO OPEN UMBRELLA\nDRAG TO MOVE";
        f.Draw();
        Assert.Equal(0, f.Backend.MeasureCalls);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) f.Scene.Draw(f.Backend);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A different value has to drop the kept layout; otherwise the new text would be drawn
        // with the old figures.
        text.Value = "LEVEL: 2";
        f.Draw();
        Assert.True(f.Backend.MeasureCalls > 0);
    }

    [Fact]
    public void A_figure_written_as_characters_shows_as_the_same_text_and_rewriting_it_allocates_nothing()
    {
        var f = new CanvasFixture();
        var asString = Label(f, "<size=50>+12");
        var asChars = Label(f, "");
        asChars.SetText("<size=50>+12");
        Assert.Equal(asString.Value, asChars.Value);
        Assert.Equal(asString.Runs, asChars.Runs);
        Assert.Equal(asString.MeasureBlock(f.Backend, f.Font), asChars.MeasureBlock(f.Backend, f.Font));

        f.Draw();
        f.Backend.Recording = false;
        // The buffer is on the stack, so it adds nothing to the count. The largest figure, 199,
        // needs three of its eight characters.
        Span<char> digits = stackalloc char[8];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            i.TryFormat(digits, out int n);
            // Only the n characters just written are passed; each figure differs from the one
            // before, so every pass has a real change to lay out.
            asChars.SetText(digits[..n]);
            f.Scene.Draw(f.Backend);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal("199", asChars.Value);
    }
}
