using System.Numerics;
using Astrofall.Background;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Objects;

namespace Astrofall.Scenes;

/// <summary>
/// The background: the controller with its four stretched ramp sprites under the main-scene root
/// (so they scale with the course), and the star field's layer riding with the camera, 1920 of its
/// units to the screen's height, with two star groups a screen apart.
/// </summary>
public static class BackgroundSetup
{
    public const float STAR_LAYER_HEIGHT = 1920f;
    private const int STAR_GROUPS = 2;

    public static BGController Build(Scene scene, Transform mainSceneRoot, Camera camera)
    {
        // Inactive until wired: the controller takes the transition's material when it wakes.
        var background = new SceneObject(scene, "Background", mainSceneRoot);
        background.SetActive(false);
        var bg = background.AddComponent<BGController>();
        bg.StartBG = AddRamp(background, "StartBG", active: true, order: 0);
        bg.TopBG = AddRamp(background, "TopBG", active: true, order: 0);
        bg.AuxStartBG = AddRamp(background, "AuxStartBG", active: false, order: 0);
        var transition = AddRamp(background, "TransitionBG", active: false, order: 1);
        transition.Material = Material.FourCorner("TransitionBG", Color.White, Color.White, Color.White, Color.White);
        bg.TransitionBG = transition;
        var sky = AddRamp(background, "SkyBG", active: false, order: -1);
        sky.Material = Material.FourCorner("SkyBG", Color.Black, Color.Black, Color.Black, Color.Black);
        bg.SkyBG = sky;
        bg.StarsBGs = AddStarLayer(scene, camera);
        background.SetActive(true);
        return bg;
    }

    private static SpriteRenderer AddRamp(SceneObject background, string name, bool active, int order)
    {
        var o = new SceneObject(background.Scene, name, background.Transform);
        var ramp = o.AddComponent<SpriteRenderer>();
        ramp.DrawMode = SpriteDrawMode.Stretched;
        ramp.SortingLayer = SortingLayers.Background;
        ramp.SortingOrder = order;
        o.SetActive(active);
        return ramp;
    }

    private static Transform[] AddStarLayer(Scene scene, Camera camera)
    {
        var layer = new SceneObject(scene, "StarField", camera.Transform);
        // Back on the world's plane in z; the camera looks from -10.
        layer.Transform.LocalPosition = new Vector3(0f, 0f, -camera.Transform.LocalPosition.Z);
        float unit = 2f * camera.OrthographicSize / STAR_LAYER_HEIGHT;
        layer.Transform.LocalScale = new Vector3(unit, unit, 1f);
        var groups = new Transform[STAR_GROUPS];
        for (int i = 0; i < STAR_GROUPS; i++)
        {
            var group = new SceneObject(scene, "StarsBG" + i, layer.Transform);
            group.Transform.LocalPosition = new Vector3(0f, i * STAR_LAYER_HEIGHT, 0f);
            groups[i] = group.Transform;
        }
        return groups;
    }
}
