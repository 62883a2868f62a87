/*
 * Tests what a canvas sends to the drawing backend: which elements are drawn, in what order, and
 * with what colours and rectangles. The tests build elements through a fixture, call Draw and
 * inspect the calls its backend recorded. The records hold only the latest Draw, so a test can
 * change the scene and draw again. Images without a sprite arrive as quads, sprites as texture
 * calls and text as text calls. Quads are told apart by a colour channel.
 */
using System.Numerics;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.UI;

namespace Astrofall.Engine.Tests.UI;

public class CanvasDrawTests
{
    [Fact]
    public void Group_alpha_multiplies_down_the_subtree()
    {
        var f = new CanvasFixture();
        var outer = f.Box("outer", 0f, 0f, 100f, 100f);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        outer.AddComponent<Image>().Color = new Color(1f, 0f, 0f, 1f);
        var inner = f.Box("inner", 0f, 0f, 50f, 50f, outer.Transform);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.AddComponent<Image>().Color = new Color(0f, 1f, 0f, 0.8f);
        var plain = new SceneObject(f.Scene, "plain", inner.Transform);
        plain.AddComponent<Text>().Value = "x";
        var ignored = f.Box("ignored", 0f, 0f, 10f, 10f, outer.Transform);
        var disabledGroup = ignored.AddComponent<CanvasGroup>();
        disabledGroup.Alpha = 0f;
        // A disabled group must count as absent: were its alpha of 0 applied, this image would
        // vanish instead of keeping the outer 0.5.
        disabledGroup.Enabled = false;
        ignored.AddComponent<Image>();

        f.Draw();
        // In drawing order: 1 * 0.5, then 0.8 * 0.5 * 0.5 = 0.2, then the image under the disabled
        // group. The text has no group of its own and takes 0.5 * 0.5 = 0.25 from its ancestors.
        Assert.Equal(new[] { 0.5f, 0.2f, 0.5f }, f.Backend.Quads.Select(q => q.Color.A));
        Assert.Equal(0.25f, Assert.Single(f.Backend.Texts).Color.A, 5);

        outer.GetComponent<CanvasGroup>()!.Alpha = 0f;
        f.Draw();
        // At zero alpha the subtree must cause no draw calls at all, not transparent ones.
        Assert.Equal(0, f.Backend.DrawCalls);
    }

    [Fact]
    public void Hidden_objects_and_disabled_images_are_not_drawn_and_later_siblings_draw_on_top()
    {
        var f = new CanvasFixture();
        var a = f.Box("a", 0f, 0f, 10f, 10f);
        a.AddComponent<Image>().Color = new Color(1f, 0f, 0f);
        var b = f.Box("b", 0f, 0f, 10f, 10f);
        b.AddComponent<Image>().Color = new Color(0f, 1f, 0f);
        var hidden = f.Box("hidden", 0f, 0f, 10f, 10f);
        hidden.AddComponent<Image>();
        hidden.SceneObject.SetActive(false);
        var off = f.Box("off", 0f, 0f, 10f, 10f);
        off.AddComponent<Image>().Enabled = false;

        f.Draw();
        // Red is 1 for a and 0 for b, so this reads as a, then b on top; the hidden and disabled
        // ones add nothing. Making a the last sibling reverses the pair.
        Assert.Equal(new[] { 1f, 0f }, f.Backend.Quads.Select(q => q.Color.R));
        a.Transform.SetAsLastSibling();
        f.Draw();
        Assert.Equal(new[] { 0f, 1f }, f.Backend.Quads.Select(q => q.Color.R));
    }

    [Fact]
    public void Canvases_draw_in_sort_order_then_scene_order()
    {
        var f = new CanvasFixture();
        var second = new SceneObject(f.Scene, "Second").AddComponent<Canvas>();
        var top = new SceneObject(second.SceneObject.Scene, "Top", second.Transform);
        top.AddComponent<Image>().Color = new Color(0f, 0f, 1f);
        // Created after the other canvas's image yet drawn first, because its canvas comes earlier
        // in the scene; creation order of the images does not count.
        f.Box("first", 0f, 0f, 10f, 10f).AddComponent<Image>().Color = new Color(1f, 0f, 0f);

        f.Draw();
        Assert.Equal(new[] { 1f, 0f }, f.Backend.Quads.Select(q => q.Color.R));
        // A higher sort order draws later, so red moves on top in spite of the scene order.
        f.Canvas.SortOrder = 1;
        f.Draw();
        Assert.Equal(new[] { 0f, 1f }, f.Backend.Quads.Select(q => q.Color.R));
    }

    private static readonly Texture Atlas = new("atlas", 512, 256);

    // A 200 x 100 sprite at (10, 20) of its texture, on a 200 x 100 element at the centre of a
    // 1080 x 1920 screen: target rectangle (440, 910)-(640, 1010).
    [Theory]
    [InlineData(FillMethod.None, false, 0.25f, 10f, 20f, 200f, 100f, 440f, 910f, 200f, 100f)]
    [InlineData(FillMethod.Horizontal, false, 0.25f, 10f, 20f, 50f, 100f, 440f, 910f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, true, 0.25f, 160f, 20f, 50f, 100f, 590f, 910f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, false, 0.25f, 10f, 95f, 200f, 25f, 440f, 985f, 200f, 25f)]
    [InlineData(FillMethod.Vertical, true, 0.25f, 10f, 20f, 200f, 25f, 440f, 910f, 200f, 25f)]
    [InlineData(FillMethod.Horizontal, false, 1f, 10f, 20f, 200f, 100f, 440f, 910f, 200f, 100f)]
    public void Fill_amount_cuts_source_and_destination_alike(FillMethod method, bool fromEnd, float amount,
        float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh)
    {
        var f = new CanvasFixture();
        var image = f.Box("bar", 0f, 0f, 200f, 100f).AddComponent<Image>();
        image.Sprite = new Sprite("bar", Atlas, new RectInt(10, 20, 200, 100));
        image.FillMethod = method;
        image.FillFromEnd = fromEnd;
        image.FillAmount = amount;

        f.Draw();
        var call = Assert.Single(f.Backend.Textures);
        // A quarter of the width is 50: from the end, both rectangles shift by 150, to 160 in the
        // source and 590 on screen. Vertical fill begins at the bottom, and y grows downwards, so
        // its quarter starts 75 lower, at 95 and 985; from the end it begins at the top.
        // FillMethod.None ignores the amount.
        Assert.Equal(new RectF(sx, sy, sw, sh), call.Source);
        Assert.Equal(new RectF(dx, dy, dw, dh), call.Destination);
        Assert.Equal(0f, call.Rotation);
        Assert.Equal(Vector2.Zero, call.Origin);
    }

    [Fact]
    public void Empty_fill_draws_nothing_and_no_sprite_fills_a_coloured_part()
    {
        var f = new CanvasFixture();
        var image = f.Box("bar", 0f, 0f, 200f, 100f).AddComponent<Image>();
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        f.Draw();
        Assert.Equal(0, f.Backend.DrawCalls);

        image.FillAmount = 0.5f;
        f.Draw();
        Assert.Equal((440f, 910f, 540f, 1010f), CanvasFixture.Bounds(Assert.Single(f.Backend.Quads)));
    }

    [Fact]
    public void Preserve_aspect_and_mirroring_and_rotation_reach_the_texture_call()
    {
        var f = new CanvasFixture();
        var rt = f.Box("icon", 0f, 0f, 200f, 100f);
        var image = rt.AddComponent<Image>();
        image.Sprite = new Sprite("square", Atlas, new RectInt(0, 0, 64, 64));
        image.PreserveAspect = true;
        f.Draw();
        // The largest square in 200 x 100 is 100 wide, centred by moving 50 to the right of 440.
        Assert.Equal(new RectF(490f, 910f, 100f, 100f), Assert.Single(f.Backend.Textures).Destination);

        image.PreserveAspect = false;
        rt.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        f.Draw();
        var mirrored = Assert.Single(f.Backend.Textures);
        // A horizontal mirror is sent as a half turn about the bottom right corner (640, 1010)
        // plus a source flipped by its negative height; the flip cancels the vertical part of the
        // turn.
        Assert.Equal(new RectF(0f, 0f, 64f, -64f), mirrored.Source);
        Assert.Equal(640f, mirrored.Destination.X, 3);
        Assert.Equal(1010f, mirrored.Destination.Y, 3);
        // The sign is dropped because 180 and -180 are the same turn.
        Assert.Equal(180f, MathF.Abs(mirrored.Rotation), 3);

        rt.Transform.LocalScale = Vector3.One;
        rt.Transform.LocalRotation = 90f; // counter-clockwise on screen: clockwise -90 on the target
        f.Draw();
        var turned = Assert.Single(f.Backend.Textures);
        Assert.Equal(-90f, turned.Rotation, 3);
        // The destination carries the turned top left corner: relative to the centre (540, 960) it
        // goes from (-100, -50) to (-50, 100), which is (490, 1060).
        Assert.Equal(490f, turned.Destination.X, 3);
        Assert.Equal(1060f, turned.Destination.Y, 3);
    }
}
