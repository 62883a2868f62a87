using System.Numerics;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.UI;

namespace Astrofall.Engine.Tests.UI;

/// <summary>A headless scene with one canvas and a backend the size of the screen.</summary>
internal sealed class CanvasFixture
{
    public CanvasFixture(int width = 1080, int height = 1920, float match = 0f)
    {
        Host = new HeadlessHost(width, height);
        var root = new SceneObject(Scene, "Canvas");
        Canvas = root.AddComponent<Canvas>();
        Canvas.MatchWidthOrHeight = match;
        Canvas.DefaultFont = Font;
        Backend = new RecordingBackend(width, height);
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public Canvas Canvas { get; }
    public RecordingBackend Backend { get; }
    public Font Font { get; } = new("test", "test.ttf");

    /// <summary>An element under <paramref name="parent"/> (the canvas if null).</summary>
    public RectTransform Element(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition, Transform? parent = null)
    {
        var o = new SceneObject(Scene, name, parent ?? Canvas.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>A centred element of the given size at a position from the canvas centre.</summary>
    public RectTransform Box(string name, float x, float y, float w, float h, Transform? parent = null) =>
        Element(name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(w, h), new(x, y), parent);

    /// <summary>Draws a frame onto a target the size of the screen.</summary>
    public void Draw()
    {
        Backend.TargetWidth = Scene.Screen.Width;
        Backend.TargetHeight = Scene.Screen.Height;
        Backend.Reset();
        Scene.Draw(Backend);
    }

    /// <summary>The quads drawn, each as its target-pixel bounds (left, top, right, bottom).</summary>
    public static (float L, float T, float R, float B) Bounds(RecordingBackend.QuadCall q)
    {
        float l = MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X));
        float r = MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X));
        float t = MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y));
        float b = MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y));
        return (l, t, r, b);
    }
}
