/*
 * Follows one sprite from the world to the canvas and back to show that reparenting with the world
 * pose kept does not move it on screen. The sprite is drawn through the camera first, then under a
 * full-screen holder, and the two recorded destinations must match. Detaching it at the end must
 * restore its world position and scale.
 */
using System.Numerics;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.Tests.UI;

public class CanvasSpaceTests
{
    [Fact]
    public void A_sprite_moved_under_the_canvas_stays_where_it_shows_and_is_drawn_by_the_canvas()
    {
        var f = new CanvasFixture();
        var cameraObject = new SceneObject(f.Scene, "camera");
        cameraObject.Transform.LocalPosition = new Vector3(0f, 20f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        // Half the view height is 5 units, so 1920 pixels cover 10 units.
        camera.OrthographicSize = 5f;
        var star = new SceneObject(f.Scene, "star");
        star.Transform.LocalPosition = new Vector3(1f, 22f, 0f);
        star.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var texture = new Texture("dot", 100, 100, rgba: new byte[100 * 100 * 4]);
        star.AddComponent<SpriteRenderer>().Sprite = new Sprite("dot", texture);
        f.Host.Step();

        f.Draw();
        var inWorld = Assert.Single(f.Backend.Textures);

        var holder = f.Box("holder", 0f, 0f, 1080f, 1920f);
        star.Transform.SetParent(holder.Transform, keepWorldPose: true);
        // 192 screen pixels per world unit: one unit right of and two above the camera's centre.
        Assert.Equal(new Vector3(540f + 192f, 960f + 384f, 0f), star.Transform.Position);
        // The scale is converted too: 0.5 x 192 = 96.
        Assert.Equal(96f, star.Transform.LossyScale.X, 3);

        f.Draw();
        // A single draw also shows that the sprite is not drawn by both the camera and the canvas.
        var onCanvas = Assert.Single(f.Backend.Textures);
        Assert.Equal(inWorld.Destination, onCanvas.Destination);

        star.Transform.SetParent(null, keepWorldPose: true);
        Assert.True(Vector3.Distance(new Vector3(1f, 22f, 0f), star.Transform.Position) < 1e-3f);
        Assert.Equal(0.5f, star.Transform.LossyScale.X, 4);
    }
}
