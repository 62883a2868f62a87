using System.Numerics;
using Astrofall.Engine.UI;

namespace Astrofall.Engine.Tests.UI;

public class RectLayoutTests
{
    private static (float L, float T, float R, float B) DrawnBounds(CanvasFixture f)
    {
        f.Draw();
        return CanvasFixture.Bounds(Assert.Single(f.Backend.Quads));
    }

    // On a 1080 x 1920 screen (scale 1) and a 1536 x 2048 one (scale 1536/1080, canvas 1080 x 1440),
    // in target pixels: origin top-left, y down.
    [Theory]
    // a point-anchored box at the centre
    [InlineData(1080, 1920, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200f, 100f, 0f, 0f, 440f, 910f, 640f, 1010f)]
    // bottom-left corner, pivot bottom-left, offset (10, 20)
    [InlineData(1080, 1920, 0f, 0f, 0f, 0f, 0f, 0f, 100f, 50f, 10f, 20f, 10f, 1850f, 110f, 1900f)]
    // top-right corner, pivot top-right, offset (-30, -40)
    [InlineData(1080, 1920, 1f, 1f, 1f, 1f, 1f, 1f, 100f, 50f, -30f, -40f, 950f, 40f, 1050f, 90f)]
    // stretched over the parent with a 10-unit inset on each side
    [InlineData(1080, 1920, 0f, 0f, 1f, 1f, 0.5f, 0.5f, -20f, -20f, 0f, 0f, 10f, 10f, 1070f, 1910f)]
    // stretched across the top edge, 150 high
    [InlineData(1080, 1920, 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 150f, 0f, 0f, 0f, 0f, 1080f, 150f)]
    // the same top-left corner box on a wider screen: canvas units times the scale
    [InlineData(1536, 2048, 0f, 1f, 0f, 1f, 0f, 1f, 90f, 45f, 0f, 0f, 0f, 0f, 128f, 64f)]
    [InlineData(1536, 2048, 0f, 0f, 1f, 1f, 0.5f, 0.5f, -20f, -20f, 0f, 0f, 14.222f, 14.222f, 1521.778f, 2033.778f)]
    public void Anchors_pivot_and_size_place_the_rectangle(int sw, int sh, float minX, float minY, float maxX, float maxY,
        float pivotX, float pivotY, float sizeX, float sizeY, float posX, float posY, float l, float t, float r, float b)
    {
        var f = new CanvasFixture(sw, sh);
        var e = f.Element("e", new(minX, minY), new(maxX, maxY), new(pivotX, pivotY), new(sizeX, sizeY), new(posX, posY));
        e.AddComponent<Image>();
        var bounds = DrawnBounds(f);
        Assert.Equal(l, bounds.L, 2);
        Assert.Equal(t, bounds.T, 2);
        Assert.Equal(r, bounds.R, 2);
        Assert.Equal(b, bounds.B, 2);
    }

    [Fact]
    public void Children_lay_out_in_the_parent_rect_and_objects_without_a_rect_take_their_parents()
    {
        var f = new CanvasFixture();
        var panel = f.Element("panel", new(0f, 0f), new(0f, 0f), new(0f, 0f), new(400f, 200f), new(100f, 100f));
        var plain = new SceneObject(f.Scene, "plain", panel.Transform); // no rectangle of its own
        var child = f.Element("child", new(0f, 0f), new(0.5f, 1f), new(0f, 0f), Vector2.Zero, Vector2.Zero, plain.Transform);
        child.AddComponent<Image>();

        Assert.Equal(new Astrofall.Engine.Rendering.RectF(0f, 0f, 200f, 200f), child.Rect);
        var bounds = DrawnBounds(f);
        Assert.Equal((100f, 1620f, 300f, 1820f), bounds);
    }

    [Fact]
    public void Parent_scale_and_rotation_apply_to_the_rectangle()
    {
        var f = new CanvasFixture();
        var e = f.Box("e", 0f, 0f, 100f, 40f);
        e.Transform.LocalScale = new Vector3(2f, 2f, 0f); // z of 0 must not matter on the flat canvas
        e.Transform.LocalRotation = 90f;
        e.AddComponent<Image>();
        var bounds = DrawnBounds(f);
        Assert.Equal(500f, bounds.L, 3);
        Assert.Equal(860f, bounds.T, 3);
        Assert.Equal(580f, bounds.R, 3);
        Assert.Equal(1060f, bounds.B, 3);
    }

    [Fact]
    public void A_corner_anchored_element_stays_in_its_corner_when_the_screen_changes_shape()
    {
        var f = new CanvasFixture(1080, 1920);
        var e = f.Element("corner", new(1f, 1f), new(1f, 1f), new(1f, 1f), new(100f, 50f), new(-30f, -40f));
        e.AddComponent<Image>();
        // a tween moved it by hand meanwhile; that offset must be kept too
        e.Transform.LocalPosition += new Vector3(-5f, 0f, 0f);

        f.Scene.Screen.Width = 1080;
        f.Scene.Screen.Height = 2340;
        var bounds = DrawnBounds(f);
        Assert.Equal((945f, 40f, 1045f, 90f), bounds);
        Assert.Equal(new Vector2(-35f, -40f), e.AnchoredPosition);
    }

    [Fact]
    public void Changing_anchors_keeps_the_anchored_position_and_reparenting_keeps_the_world_position()
    {
        var f = new CanvasFixture();
        var e = f.Box("e", 10f, 20f, 100f, 100f);
        e.AnchorMin = Vector2.Zero;
        e.AnchorMax = Vector2.Zero;
        Assert.Equal(new Vector2(10f, 20f), e.AnchoredPosition);
        Assert.Equal(new Vector3(-530f, -940f, 0f), e.Transform.LocalPosition);

        var holder = f.Box("holder", 300f, 300f, 50f, 50f);
        var world = e.Transform.Position;
        e.Transform.SetParent(holder.Transform, keepWorldPose: true);
        f.Draw();
        Assert.Equal(world, e.Transform.Position);
    }
}
