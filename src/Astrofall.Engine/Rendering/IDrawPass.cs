namespace Astrofall.Engine.Rendering;

/// <summary>One layer of a frame's picture (the world, then the canvas): a scene system that draws.
/// Passes draw in the order of the scene's systems.</summary>
public interface IDrawPass
{
    void Draw(IRenderBackend backend);
}

public static class SceneDrawing
{
    /// <summary>Draws the frame: every system that is a draw pass, in the scene's order (hosts call
    /// this after <see cref="Scene.Tick"/>).</summary>
    public static void Draw(this Scene scene, IRenderBackend backend)
    {
        var systems = scene.Systems;
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is IDrawPass pass) pass.Draw(backend);
    }
}
