using Astrofall.Engine.Replay;
using System.Numerics;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.Hosts;

/// <summary>
/// Runs a scene with no window and no GPU, as fast as the CPU allows, with a fixed frame time.
/// Tests script the pointer and keys and step frames; the same seed and script give the same run.
/// With <c>draw</c> on, each frame is also drawn into a <see cref="NullRenderBackend"/>, so the
/// drawing code runs (and can be counted) without a GPU.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int screenWidth = 1080, int screenHeight = 1920, int seed = 0, float frameDelta = 1f / 60f, bool draw = false)
    {
        Scene = SceneSetup.Create(seed);
        Scene.Screen.Width = screenWidth;
        Scene.Screen.Height = screenHeight;
        FrameDelta = frameDelta;
        if (draw) Backend = new NullRenderBackend(screenWidth, screenHeight);
    }

    /// <summary>Where each frame is drawn after it runs (null: frames are not drawn).</summary>
    public IRenderBackend? Backend { get; set; }

    public Scene Scene { get; }
    public float FrameDelta { get; set; }

    /// <summary>Called after each frame, where a window host would draw (tests hook drawing here).</summary>
    public Action<Scene>? AfterFrame { get; set; }

    /// <summary>Told after each frame how long it took: the frame time fed to it and the work on it.</summary>
    public Action<FrameTiming>? FrameDone { get; set; }

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    private readonly System.Diagnostics.Stopwatch m_work = new();

    /// <summary>Sees every frame before and after it runs (a replay recorder or player), if set.</summary>
    public IFrameInput? FrameInput { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            m_work.Restart();
            float delta = FrameInput?.BeginFrame(Scene, FrameDelta) ?? FrameDelta;
            Scene.Tick(delta);
            FrameInput?.EndFrame(Scene, delta);
            if (Backend != null) Scene.Draw(Backend);
            FrameCount++;
            FrameDone?.Invoke(new FrameTiming(FrameCount, delta * 1000.0, m_work.Elapsed.TotalMilliseconds));
            AfterFrame?.Invoke(Scene);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of frame time passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta - 1e-4f));

    /// <summary>Pointer positions are screen pixels, origin bottom-left, y up.</summary>
    public void PointerDown(Vector2 screenPosition) => Scene.Input.PressPointer(screenPosition);
    public void PointerUp(Vector2 screenPosition) => Scene.Input.ReleasePointer(screenPosition);
    public void PointerMove(Vector2 screenPosition) => Scene.Input.PointerMoveTo(screenPosition);
    public void PressKey(Key key) => Scene.Input.PressKey(key);
    /// <summary>Holds <paramref name="key"/> down from the next frame on (it counts as pressed then).</summary>
    public void HoldKey(Key key) => Scene.Input.SetKeyDown(key, true);
    public void ReleaseKey(Key key) => Scene.Input.SetKeyDown(key, false);
    public void SetPadButton(PadButton button, bool down) => Scene.Input.SetPadButtonDown(button, down);
    public void SetPadStickX(float x) => Scene.Input.SetPadStickX(x);

    /// <summary>Touches at <paramref name="screenPosition"/> for one frame and lets go.</summary>
    public void Tap(Vector2 screenPosition)
    {
        PointerDown(screenPosition);
        Step();
        PointerUp(screenPosition);
        Step();
    }
}
