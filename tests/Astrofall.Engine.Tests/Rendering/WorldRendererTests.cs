/*
 * Tests how a scene becomes draw calls: where the camera puts points and sprite corners, in what
 * order pictures are drawn, which are passed over, and how four-corner materials turn into quads.
 * Most tests build a scene with the 100 x 200 pixel test camera, draw it into a RecordingBackend
 * and compare the recorded calls with positions worked out by hand. The backend keeps its records
 * from one draw to the next until Reset is called, so tests that draw more than once either reset
 * it or index into the list.
 */
using System.Numerics;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.Tests.Rendering;

/// <summary>
/// One test here measures allocated bytes, hence the allocation collection.
/// </summary>
[Collection(AllocationCollection.Name)]
public class WorldRendererTests
{
    /// <summary>
    /// Compares by distance, with 0.01 of slack for rounding in the sines, cosines and scaling. The
    /// unit is whatever the caller passes: pixels for corners, world units for the round trip.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual, string what)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-2f, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// The orthographic size is half the view's height, so a 200 px high screen has 200 / (2 x
    /// size) pixels per unit. In the last row size 5 gives 20 px per unit, and a point 1 unit right
    /// of the camera lands at 50 + 20 = 70.
    /// </summary>
    public static TheoryData<Vector3, float, float, float, float> CameraPoints => new()
    {
        // camera position, orthographic size, world x, world y, expected screen x (y follows by symmetry)
        { Vector3.Zero, 10f, 0f, 0f, 50f },
        { Vector3.Zero, 10f, 5f, 10f, 100f },
        { new Vector3(3, -4, -10), 10f, 3f, -4f, 50f },
        { new Vector3(3, -4, -10), 5f, 4f, -4f, 70f },
    };

    [Theory]
    [MemberData(nameof(CameraPoints))]
    public void Camera_maps_world_to_screen_and_back(Vector3 cameraPosition, float size, float x, float y, float expectedScreenX)
    {
        var scene = TestPictures.SceneWithCamera();
        var camera = scene.MainCamera!;
        camera.Transform.LocalPosition = cameraPosition;
        camera.OrthographicSize = size;

        // Screen points count y upwards from the bottom, which is why the target check below
        // subtracts y from 200.
        var screen = camera.WorldToScreenPoint(new Vector3(x, y, 0f));
        Assert.Equal(expectedScreenX, screen.X, 3);
        var back = camera.ScreenToWorldPoint(screen);
        AssertClose(new Vector2(x, y), new Vector2(back.X, back.Y), "round trip");
        // The render target is y down: the same point, mirrored top to bottom.
        var target = WorldView.Of(camera, 100, 200).ToTarget(new Vector2(x, y));
        AssertClose(new Vector2(screen.X, 200f - screen.Y), target, "target");
    }

    /// <summary>
    /// The pivots are mostly off centre, so a flip or mirror about the picture's middle instead of
    /// its pivot would put the corners in the wrong place.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3, Vector2, bool, bool> Poses => new()
    {
        // name, position, rotation, scale, pivot, flipX, flipY
        { "plain", new Vector3(1, 2, 0), 0f, Vector3.One, new Vector2(0.5f, 0.5f), false, false },
        { "pivot at a corner", new Vector3(-2, 3, 0), 0f, Vector3.One, new Vector2(0f, 0f), false, false },
        { "turned", new Vector3(1, -1, 0), 90f, Vector3.One, new Vector2(0.25f, 0.75f), false, false },
        { "turned and stretched", Vector3.Zero, 33f, new Vector3(2f, 0.5f, 1f), new Vector2(0.5f, 0f), false, false },
        { "mirrored by scale", new Vector3(2, 0, 0), 30f, new Vector3(-1.5f, 1f, 1f), new Vector2(0.2f, 0.5f), false, false },
        { "upside down by scale", Vector3.Zero, -60f, new Vector3(1f, -2f, 1f), new Vector2(0.5f, 0.1f), false, false },
        { "flipped", new Vector3(0, 4, 0), 45f, Vector3.One, new Vector2(0.1f, 0.3f), true, false },
        { "flipped both ways", new Vector3(0, -4, 0), 200f, new Vector3(-1f, 1f, 1f), new Vector2(0.7f, 0.2f), true, true },
    };

    /// <summary>Every corner Raylib would draw must show the texel that the sprite's own pose puts there.</summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void Sprite_corners_land_where_the_pose_puts_them(string name, Vector3 position, float rotation, Vector3 scale, Vector2 pivot, bool flipX, bool flipY)
    {
        var scene = TestPictures.SceneWithCamera();
        var texture = TestPictures.Solid("t", 64, 32);
        // The sprite is cut from inside a larger texture, so its source offset has to be respected
        // as well as its size.
        var sprite = new Sprite("s", texture, new RectInt(16, 8, 40, 20), 10f, pivot); // 4 x 2 units
        var parent = new SceneObject(scene, "parent");
        // The shifted parent makes local and world positions differ, so a draw that ignored the
        // parent would miss by 5 px across and 2.5 px down the screen.
        parent.Transform.LocalPosition = new Vector3(0.5f, 0.25f, 0f);
        var o = new SceneObject(scene, name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.FlipX = flipX;
        r.FlipY = flipY;

        var backend = new RecordingBackend(100, 200);
        scene.Draw(backend);

        var draw = Assert.Single(backend.Textures);
        var view = WorldView.Of(scene.MainCamera!, 100, 200);
        // Each pair holds a corner's place on the target and the texel shown there. Checking the
        // pairs, not just the outline, catches a picture that covers the right area but is turned
        // or mirrored wrongly.
        foreach (var (screen, texel) in RecordingBackend.RaylibCorners(draw))
        {
            // The texel's place on the sprite, in local units from the pivot (texture rows run down).
            float lx = (texel.X - 16f) / 10f - pivot.X * 4f;
            // 28 is the source rectangle's bottom row, 8 + 20. With a centred pivot, texel (16,
            // 28) gives (-2, -1), the bottom-left corner, and texel (56, 8) gives (2, 1), the
            // top-right.
            float ly = (28f - texel.Y) / 10f - pivot.Y * 2f;
            // A flip mirrors about the pivot, before the transform is applied: with pivot x 0.1
            // the left edge at -0.4 goes to 0.4.
            if (flipX) lx = -lx;
            if (flipY) ly = -ly;
            // TransformPoint brings in scale, rotation and the parent; the view then turns world
            // units into y-down pixels.
            var expected = view.ToTarget(o.Transform.TransformPoint(new Vector2(lx, ly)));
            AssertClose(expected, screen, $"{name}, texel {texel}");
        }
    }

    [Fact]
    public void Stretched_sprite_takes_its_size_and_simple_its_sprites()
    {
        var scene = TestPictures.SceneWithCamera();
        var sprite = new Sprite("s", TestPictures.Solid("t", 20, 10), 10f);
        var r = new SceneObject(scene, "o").AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        // Set before the first draw to show that the default mode ignores it.
        r.Size = new Vector2(5f, 5f);
        var backend = new RecordingBackend(100, 200);

        scene.Draw(backend);
        r.DrawMode = SpriteDrawMode.Stretched;
        scene.Draw(backend);

        // The destination's x and y are where the pivot lands, here the screen's centre, not the
        // top-left corner; that is why they stay the same in both modes. The 20 x 10 px picture is
        // 2 x 1 units and so 20 x 10 px on screen, while 5 x 5 units stretch to 50 x 50 px.
        Assert.Equal(new RectF(50f, 100f, 20f, 10f), backend.Textures[0].Destination);
        Assert.Equal(new RectF(50f, 100f, 50f, 50f), backend.Textures[1].Destination);
    }

    [Fact]
    public void Draws_by_layer_then_order_then_creation_and_follows_changes()
    {
        var scene = TestPictures.SceneWithCamera();
        // The texture carries the object's name, which lets Order read the drawing sequence back
        // from the recorded draws.
        SpriteRenderer Add(string name, int layer, int order)
        {
            var r = new SceneObject(scene, name).AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite(name, TestPictures.Solid(name, 4, 4), 10f);
            r.SortingLayer = layer;
            r.SortingOrder = order;
            return r;
        }
        var front = Add("front", 2, -5);
        var a = Add("a", 0, 1);
        var b = Add("b", 0, 1);
        var back = Add("back", -1, 50);
        var middle = Add("middle", 0, 0);
        var backend = new RecordingBackend(100, 200);
        string Order()
        {
            backend.Reset();
            scene.Draw(backend);
            return string.Join(" ", backend.Textures.Select(t => t.Texture.Name));
        }

        // The layer outranks the order: "back" has order 50 but layer -1, and "front" has order -5
        // but layer 2. "a" and "b" tie on both, so creation decides.
        Assert.Equal("back middle a b front", Order());
        a.SortingOrder = 3;
        b.SceneObject.SetActive(false);
        Assert.Equal("back middle a front", Order());
        b.SceneObject.SetActive(true);
        middle.Enabled = false;
        scene.Destroy(front.SceneObject);
        // "a" now has order 3 and "b" still 1, so "b" comes first although it was created later.
        Assert.Equal("back b a", Order());
        // Order resets the backend before drawing, so this is the single clear of the latest draw,
        // in the camera's background colour.
        Assert.Equal(new Color(0f, 0f, 1f), backend.Clears.Single());
        b.SceneObject.SetActive(false);
        b.SceneObject.SetActive(true); // off and on between two draws: still drawn once
        Assert.Equal("back b a", Order());
    }

    [Fact]
    public void Four_corner_material_paints_each_colour_at_its_corner_times_the_tint()
    {
        var scene = TestPictures.SceneWithCamera();
        var o = new SceneObject(scene, "ramp");
        o.Transform.LocalScale = new Vector3(-1f, 1f, 1f); // mirrored: the left colours go right
        var r = o.AddComponent<SpriteRenderer>();
        r.DrawMode = SpriteDrawMode.Stretched;
        r.Size = new Vector2(4f, 2f);
        // The tint's alpha of 0.5 multiplies the material's opaque corners, so 0.5 is expected in
        // every quad colour below.
        r.Color = new Color(1f, 1f, 1f, 0.5f);
        // An even blend (top-left + bottom-right = top-right + bottom-left) is one quad.
        r.Material = Material.FourCorner("m", new Color(1, 0, 0), new Color(1, 1, 0), new Color(0, 0, 1), new Color(0, 1, 1));
        var backend = new RecordingBackend(100, 200);

        scene.Draw(backend);

        // The quad's corners run round the edge (top-left, top-right, bottom-right, bottom-left),
        // whereas FourCorner takes bottom-left before bottom-right. The 4 x 2 unit shape spans x
        // 30 to 70 and y 90 to 110 in pixels, and the negative scale swaps the two x values.
        var q = Assert.Single(backend.Quads);
        Assert.Empty(backend.Textures);
        AssertClose(new Vector2(70f, 90f), q.P0, "top-left corner, mirrored to the right");
        Assert.Equal(new Color(1, 0, 0, 0.5f), q.C0);
        AssertClose(new Vector2(30f, 90f), q.P1, "top-right corner");
        Assert.Equal(new Color(1, 1, 0, 0.5f), q.C1);
        AssertClose(new Vector2(30f, 110f), q.P2, "bottom-right corner");
        Assert.Equal(new Color(0, 1, 1, 0.5f), q.C2);
        AssertClose(new Vector2(70f, 110f), q.P3, "bottom-left corner");
        Assert.Equal(new Color(0, 0, 1, 0.5f), q.C3);
    }

    [Fact]
    public void An_uneven_four_corner_blend_is_drawn_as_a_grid_meeting_at_the_mean()
    {
        var scene = TestPictures.SceneWithCamera();
        var r = new SceneObject(scene, "ramp").AddComponent<SpriteRenderer>();
        r.Size = new Vector2(4f, 4f);
        // Top-left plus bottom-right is (2, 1, 1) but top-right plus bottom-left is (0, 1, 0), so
        // the blend is uneven and one quad will not do.
        r.Material = Material.FourCorner("m", new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 0), new Color(1, 1, 1));
        var backend = new RecordingBackend(100, 200);

        scene.Draw(backend);

        // A 4 x 4 grid, listed row by row from the top-left: quad 0 holds the first corner colour
        // and quad 15 the last.
        Assert.Equal(16, backend.Quads.Count);
        Assert.Equal(new Color(1, 0, 0), backend.Quads[0].C0);
        Assert.Equal(new Color(1, 1, 1), backend.Quads[15].C2);
        var centre = backend.Quads[5]; // second row, second column: its bottom-right is the middle
        AssertClose(new Vector2(50f, 100f), centre.P2, "centre");
        // The mean of the four corners: red (1+0+0+1)/4, green (0+1+0+1)/4, blue (0+0+0+1)/4.
        Assert.Equal(new Color(0.5f, 0.5f, 0.25f), centre.C2);
    }

    /// <summary>
    /// The view spans x -5 to 5 and y -10 to 10, and the sprite reaches 2 units sideways and 1 up
    /// and down from its position. At x 6.9 its left edge is at 4.9, still inside; at x 8 it is at
    /// 6, outside. At y 10.5 its bottom edge is at 9.5, inside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(6.9f, 0f, true)]    // the 4-unit sprite still reaches into the 10-unit-wide view
    [InlineData(8f, 0f, false)]
    [InlineData(0f, -13f, false)]
    [InlineData(0f, 10.5f, true)]
    public void Sprites_out_of_view_are_not_drawn(float x, float y, bool drawn)
    {
        var scene = TestPictures.SceneWithCamera();
        var o = new SceneObject(scene, "o");
        o.Transform.LocalPosition = new Vector3(x, y, 0f);
        o.AddComponent<SpriteRenderer>().Sprite = new Sprite("s", TestPictures.Solid("t", 40, 20), 10f);
        var backend = new RecordingBackend(100, 200);

        scene.Draw(backend);

        Assert.Equal(drawn ? 1 : 0, backend.Textures.Count);
    }

    // (the change that brings a sprite passed over as out of view back into it). The view is 10 x 20
    // units about the origin; the 4 x 2 picture starts at x = 8, just out of it.
    public static TheoryData<string> ChangesIntoView => new() { "it moves", "its parent moves", "it grows", "its picture grows", "a later frame is larger" };

    [Theory]
    [MemberData(nameof(ChangesIntoView))]
    public void A_sprite_passed_over_out_of_view_is_drawn_once_a_change_brings_it_in(string change)
    {
        var scene = TestPictures.SceneWithCamera();
        var parent = new SceneObject(scene, "parent");
        var o = new SceneObject(scene, "o", parent.Transform);
        o.Transform.LocalPosition = new Vector3(8f, 0f, 0f);
        var r = o.AddComponent<SpriteRenderer>();
        var small = new Sprite("s", TestPictures.Solid("t", 40, 20), 10f);
        var large = new Sprite("l", TestPictures.Solid("u", 80, 40), 10f);
        r.Sprite = small;
        if (change == "a later frame is larger") r.PlayFrames([small, large], 0.1f);
        // Starts at the picture's own 4 x 2 units, so the stretched sprite is also out of view at
        // first.
        if (change == "it grows") { r.DrawMode = SpriteDrawMode.Stretched; r.Size = small.Size; }
        var backend = new RecordingBackend(100, 200);
        // This draw has to come before the change: the renderer must already have passed the
        // sprite over for a stale result to show.
        scene.Draw(backend);
        Assert.Empty(backend.Textures);

        // Every change brings the left edge from 6 to 4, inside the view's edge at 5: either the
        // centre moves from 8 to 6, or the width doubles to 8 units.
        switch (change)
        {
            case "it moves": o.Transform.LocalPosition = new Vector3(6f, 0f, 0f); break;
            case "its parent moves": parent.Transform.LocalPosition = new Vector3(-2f, 0f, 0f); break;
            case "it grows": r.Size = new Vector2(8f, 4f); break;
            case "its picture grows": r.Sprite = large; break;
            // With 0.1 s per frame, 0.15 s lands in the second, larger frame.
            case "a later frame is larger": scene.Tick(0.15f); break;
        }
        backend.Reset();
        scene.Draw(backend);

        Assert.Single(backend.Textures);
    }

    /// <summary>Pictures going out and new ones coming in between draws (headless play, where nothing
    /// draws): the list of live pictures makes room by letting go of those gone rather than
    /// growing, and the next draw has just the live ones, in order.</summary>
    [Fact]
    public void Pictures_coming_in_while_others_went_make_no_room_but_their_own()
    {
        SpriteRenderer Add(Scene scene, string name, bool on)
        {
            var o = new SceneObject(scene, name);
            // Switched off before the renderer is added, so the new picture does not enter the
            // live list until it is activated.
            if (!on) o.SetActive(false); // never drawn yet
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite(name, TestPictures.Solid(name, 4, 4), 10f);
            // The number in the name is the sorting order: "o12" gives 12 and "n100" gives 100, so
            // the new pictures sort after all the old ones.
            r.SortingOrder = int.Parse(name[1..]);
            return r;
        }
        var scene = TestPictures.SceneWithCamera();
        var old = new List<SpriteRenderer>();
        for (int i = 0; i < 64; i++) old.Add(Add(scene, "o" + i, on: true)); // the list just full
        var later = new List<SpriteRenderer>();
        for (int i = 0; i < 10; i++) later.Add(Add(scene, "n" + (100 + i), on: false));
        // Each path once, a new picture's in another scene, so only the room of the list is measured.
        var other = TestPictures.SceneWithCamera();
        // Runs the activate, disable, enable and tick paths beforehand, so their first-use
        // allocations stay out of the measurement.
        Add(other, "w1", on: false).SceneObject.SetActive(true);
        old[63].Enabled = false;
        old[63].Enabled = true;
        scene.Tick(0.02f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ten must go before ten come: 64 - 10 + 10 fits the same room, whereas the other order
        // would need space for 74.
        for (int i = 0; i < 10; i++) old[i].Enabled = false;
        for (int i = 0; i < 10; i++) later[i].SceneObject.SetActive(true);
        scene.Tick(0.02f);
        // Taken before the backend and the queries below, which allocate on their own account.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var backend = new RecordingBackend(100, 200);
        scene.Draw(backend);
        var drawn = backend.Textures.Select(t => t.Texture.Name);
        // Old pictures 10 to 63, then 100 to 109: both creation order and sorting order, so the
        // draw must match it exactly.
        var live = old.Skip(10).Concat(later).Select(r => r.SceneObject.Name);
        Assert.Equal(0, allocated);
        Assert.Equal(live, drawn);
    }

    [Fact]
    public void Without_a_camera_the_world_pass_clears_to_black()
    {
        // Built with SceneSetup directly because the TestPictures helper would add a camera. The
        // sprite is there to show that it is not drawn, not merely that nothing exists.
        var scene = SceneSetup.Create();
        new SceneObject(scene, "o").AddComponent<SpriteRenderer>().Sprite = new Sprite("s", TestPictures.Solid("t", 4, 4));
        var backend = new RecordingBackend(100, 200);

        scene.Draw(backend);

        Assert.Equal(Color.Black, Assert.Single(backend.Clears));
        Assert.Empty(backend.Textures);
    }
}
