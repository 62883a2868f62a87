using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.Tests.Rendering;

internal static class TestPictures
{
    /// <summary>A texture of one colour.</summary>
    public static Texture Solid(string name, int width, int height, byte r = 255, byte g = 255, byte b = 255, byte a = 255)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = r;
            rgba[i + 1] = g;
            rgba[i + 2] = b;
            rgba[i + 3] = a;
        }
        return new Texture(name, width, height, rgba: rgba);
    }

    /// <summary>A scene with a camera showing 10 x 20 units on a 100 x 200 pixel screen (10 px per unit).</summary>
    public static Scene SceneWithCamera(int seed = 0)
    {
        var scene = SceneSetup.Create(seed);
        scene.Screen.Width = 100;
        scene.Screen.Height = 200;
        var camera = new SceneObject(scene, "camera").AddComponent<Camera>();
        camera.OrthographicSize = 10f;
        camera.BackgroundColor = new Color(0f, 0f, 1f);
        return scene;
    }
}
