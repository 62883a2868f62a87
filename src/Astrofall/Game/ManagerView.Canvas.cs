namespace Astrofall.Game;

// Waiting for the engine's UI canvas: until then the canvas is taken to be the screen itself.
public sealed partial class ManagerView
{
    private void ReadCanvasSize(out float width, out float height)
    {
        width = Scene.Screen.Width;
        height = Scene.Screen.Height;
    }

    private float ReadCanvasScale() => 1f;

    private void MatchCanvasToHeight() { }
}
