/*
 * Tests which target receives a pointer press, release or click on a canvas. Screen builds a
 * canvas with a play surface and two overlapping buttons whose handlers write to one Log, and most
 * tests tap a point and compare the log's entries in order. Taps go through the headless host,
 * which runs the frames that deliver them, while PointerDown and PointerUp need a Step after each.
 * Points in canvas units count from the centre, and logged points are screen pixels with y growing
 * upwards: canvas (0, 300) on a 1080 x 1920 screen is logged as 540,1260.
 */
using System.Numerics;
using Astrofall.Engine.UI;

namespace Astrofall.Engine.Tests.UI;

[Collection(AllocationCollection.Name)]
public class PointerDispatchTests
{
    /// <summary>A play surface on the canvas object and two overlapping buttons, recording what each receives.</summary>
    private sealed class Screen
    {
        public readonly CanvasFixture F;
        public readonly List<string> Log = new();
        public readonly Button Lower, Upper;
        public readonly PointerSurface Surface;

        public Screen(int width = 1080, int height = 1920)
        {
            F = new CanvasFixture(width, height);
            // The surface sits on the canvas object, beneath the buttons, so it hears only of
            // presses that nothing above it takes.
            Surface = F.Canvas.AddComponent<PointerSurface>();
            Surface.PointerDown += p => Log.Add($"down {p.X},{p.Y}");
            Surface.PointerUp += p => Log.Add($"up {p.X},{p.Y}");
            // canvas (0, 0) is the screen centre; the buttons overlap between x = 0 and 100
            Lower = MakeButton("lower", -100f, 0f);
            // Made second, so it is the later sibling and lies on top where the two overlap.
            Upper = MakeButton("upper", 100f, 0f);
        }

        /// <summary>
        /// Each button is 300 x 200 around its centre: lower spans x from -250 to 50 and upper from
        /// -50 to 250, both y from -100 to 100. Tests choose their points by these edges, such as
        /// -260 for a near miss.
        /// </summary>
        public Button MakeButton(string name, float x, float y, Transform? parent = null)
        {
            var rt = F.Box(name, x, y, 300f, 200f, parent);
            rt.AddComponent<Image>();
            var button = rt.AddComponent<Button>();
            // Built once here, so that a click adds an existing string; the allocation test relies
            // on that.
            string entry = "click " + name;
            button.OnClick += () => Log.Add(entry);
            return button;
        }

        /// <summary>Taps at a point given in canvas units from the centre.</summary>
        public void Tap(float x, float y) => F.Host.Tap(F.Canvas.CanvasToScreenPoint(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(-200f, 0f, "click lower")]
    [InlineData(200f, 0f, "click upper")]
    [InlineData(50f, 0f, "click upper")]     // overlap: the later sibling is on top
    [InlineData(50f, 99f, "click upper")]
    [InlineData(0f, 300f, "down 540,1260|up 540,1260")]
    [InlineData(-260f, 0f, "down 280,960|up 280,960")]
    public void A_tap_goes_to_the_top_most_target_under_it(float x, float y, string expected)
    {
        var s = new Screen();
        s.Tap(x, y);
        Assert.Equal(expected, string.Join("|", s.Log));
    }

    [Fact]
    public void Reordering_siblings_changes_which_button_is_on_top()
    {
        var s = new Screen();
        // x = 50 is the right edge of lower, so this also needs the edge to count as inside.
        s.Lower.Transform.SetAsLastSibling();
        s.Tap(50f, 0f);
        Assert.Equal(new[] { "click lower" }, s.Log);
    }

    [Fact]
    public void Hit_testing_follows_the_canvas_scale()
    {
        // The scale is 1536 / 1080 = 1.4222, so canvas x 200 lies 284 pixels from the centre. A
        // hit test that ignored the scale would put that beyond upper's edge at 250 and miss the
        // button.
        var s = new Screen(1536, 2048);
        // canvas x 200 is 200 x 1.4222 pixels right of the centre
        s.F.Host.Tap(new Vector2(768f + 200f * 1536f / 1080f, 1024f));
        // Canvas x 260 is just past that edge, so the surface takes it, at 768 + 369.78 = 1137.78.
        s.F.Host.Tap(new Vector2(768f + 260f * 1536f / 1080f, 1024f));
        Assert.Equal(new[] { "click upper", "down 1137.7778,1024", "up 1137.7778,1024" }, s.Log);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button_and_the_surface_keeps_its_release()
    {
        var s = new Screen();
        var host = s.F.Host;
        var onUpper = s.F.Canvas.CanvasToScreenPoint(new Vector2(200f, 0f));
        var onNothing = s.F.Canvas.CanvasToScreenPoint(new Vector2(0f, 500f));

        host.PointerDown(onUpper);
        host.Step();
        Assert.True(s.Upper.IsPressed);
        // The press belonged to the button, so its release over empty canvas gives no click and no
        // "up" for the surface either.
        host.PointerUp(onNothing);
        host.Step();
        Assert.False(s.Upper.IsPressed);

        host.PointerDown(onNothing);
        host.Step();
        host.PointerUp(onUpper); // a drag that ends over a button
        host.Step();
        // The surface receives the release of its own press even over upper, and upper does not
        // click, since it was not pressed.
        Assert.Equal(new[] { "down 540,1460", "up 740,960" }, s.Log);
    }

    [Fact]
    public void Groups_let_the_pointer_through_or_make_buttons_ignore_it()
    {
        var s = new Screen();
        var passThrough = s.Upper.AddComponent<CanvasGroup>();
        passThrough.BlocksRaycasts = false;
        // With the group not blocking, x = 200 falls through to the surface, and x = 50, where
        // both buttons lie, reaches lower.
        s.Tap(200f, 0f);
        s.Tap(50f, 0f);
        Assert.Equal(new[] { "down 740,960", "up 740,960", "click lower" }, s.Log);

        s.Log.Clear();
        passThrough.BlocksRaycasts = true;
        passThrough.Interactable = false;
        // The group blocks again but is not interactable, so upper takes the tap and does nothing
        // with it. Lower, switched off by its own flag, does the same below.
        s.Tap(200f, 0f);
        s.Upper.Interactable = true;
        s.Lower.Interactable = false;
        s.Tap(-200f, 0f);
        Assert.Empty(s.Log); // swallowed: neither a click nor a touch of the play surface
    }

    [Fact]
    public void A_raycast_image_blocks_the_surface_a_label_does_not_and_a_child_image_clicks_its_button()
    {
        var s = new Screen();
        var panel = s.F.Box("panel", 0f, 600f, 400f, 200f);
        panel.AddComponent<Image>();
        var label = s.F.Box("label", 0f, -600f, 400f, 200f);
        label.AddComponent<Text>().Value = "LEVEL: 1";
        // A child at the centre of lower, so the tap at (-100, 0) lands on the icon first and has
        // to find the button among its parents.
        var icon = s.F.Box("icon", 0f, 0f, 50f, 50f, s.Lower.Transform);
        icon.AddComponent<Image>();

        s.Tap(0f, 600f);
        s.Tap(0f, -600f);
        s.Tap(-100f, 0f);
        Assert.Equal(new[] { "down 540,360", "up 540,360", "click lower" }, s.Log);
    }

    [Fact]
    public void Hidden_or_disabled_buttons_take_nothing()
    {
        var s = new Screen();
        s.Upper.SceneObject.SetActive(false);
        s.Lower.Enabled = false;
        // Disabling the button leaves its image as a raycast target, which would still keep the
        // tap from the surface, so that is turned off too.
        s.Lower.GetComponent<Image>()!.RaycastTarget = false;
        s.Tap(200f, 0f);
        s.Tap(-200f, 0f);
        Assert.Equal(new[] { "down 740,960", "up 740,960", "down 340,960", "up 340,960" }, s.Log);
    }

    [Fact]
    public void Dispatching_taps_allocates_nothing()
    {
        var s = new Screen();
        // Room for all 51 entries in advance, so the list does not grow while allocations are
        // counted.
        s.Log.Capacity = 1000;
        s.Tap(-200f, 0f); // first use warms up
        var onButton = s.F.Canvas.CanvasToScreenPoint(new Vector2(-200f, 0f));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) s.F.Host.Tap(onButton);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class UpdateProbe : Component
    {
        public bool SawClickInSameFrame;
        public bool Clicked;
        protected internal override void Update()
        {
            // Clicked must already be set in the frame of the release. If clicks came after
            // Update, it would still be false then, and in later frames PointerReleasedThisFrame
            // would be false.
            if (Input.PointerReleasedThisFrame && Clicked) SawClickInSameFrame = true;
        }
    }

    [Fact]
    public void Clicks_are_delivered_before_update_of_the_same_frame()
    {
        var s = new Screen();
        var probe = new SceneObject(s.F.Scene, "probe").AddComponent<UpdateProbe>();
        s.Upper.OnClick += () => probe.Clicked = true;
        s.Tap(200f, 0f);
        Assert.True(probe.SawClickInSameFrame);
    }
}
