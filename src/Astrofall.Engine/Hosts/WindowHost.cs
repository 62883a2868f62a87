using Astrofall.Engine.Replay;
using System.Numerics;
using Astrofall.Engine.Audio;
using Astrofall.Engine.Rendering;
using Raylib_cs;

namespace Astrofall.Engine.Hosts;

/// <summary>
/// Runs a scene in a resizable desktop window. Each frame it feeds the mouse (the finger) and keys
/// to the scene, ticks it with the frame time and draws it letterboxed into the window, in the
/// emulated phone screen's own pixels scaled to its place there, so resizing never changes the
/// layout. Only one window host may be open at a time; dispose it to close the window.
/// </summary>
public sealed unsafe class WindowHost : IDisposable
{
    // OpenGL blend factors (Raylib takes the raw values).
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private static bool s_open;

    private readonly WindowHostOptions m_options;
    private readonly RaylibBackend m_backend;
    private RaylibAudioBackend? m_audio;
    private RenderTexture2D m_target;
    private bool m_hasTarget;
    // The scene last shown, and whether it went straight into the window (no screen texture).
    private Scene? m_shown;
    private bool m_shownStraight;
    private int m_appliedFrameRate = -1;
    private bool m_pointerDown;
    private readonly X11RawButtons? m_rawButtons;
    private readonly Action<bool> m_onRawButton;
    private Vector2 m_polledPosition;
    private bool m_polledInside;
    private readonly System.Diagnostics.Stopwatch m_clock = System.Diagnostics.Stopwatch.StartNew();
    private double m_frameStart = -1;
    // Set from a signal handler's thread too.
    private volatile bool m_closeRequested;
    private bool m_disposed;

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> when no window can be opened.</summary>
    public WindowHost(WindowHostOptions? options = null)
    {
        m_options = options ?? new WindowHostOptions();
        if (s_open) throw new InvalidOperationException("A window is already open; dispose the first window host before opening another.");
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("Cannot open a window: no display (DISPLAY is not set). Run under a desktop session or xvfb-run.");
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(display)
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && !X11Display.CanOpen(display))
            throw new InvalidOperationException($"Cannot open a window: the display '{display}' refuses the connection (is the X server running, and may this user use it?).");

        var log = m_options.Log ?? ConsoleLog.Instance;
        RaylibLog.Route(log);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (m_options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // Opening the window keeps this thread waiting on the display and the driver for a good
        // while: other start-up work runs meanwhile on a worker.
        var opening = m_options.WhileOpening is { } work ? Opening.Start(work, log) : null;
        var sound = m_options.Sound ? OpenSound(log) : null;
        Raylib.InitWindow(m_options.WindowWidth, m_options.WindowHeight, m_options.Title);
        var preloaded = opening?.Finish() ?? new Preloaded();
        sound?.Invoke();
        if (!Raylib.IsWindowReady())
        {
            preloaded.Free();
            m_audio?.Dispose();
            throw new InvalidOperationException($"Cannot open a {m_options.WindowWidth} x {m_options.WindowHeight} window: Raylib could not create it (see its log above).");
        }
        s_open = true;
        m_onRawButton = OnRawButton;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            m_rawButtons = X11RawButtons.Open(Environment.GetEnvironmentVariable("DISPLAY"));
        FitToMonitor();
        Raylib.SetWindowMinSize(m_options.MinWindowWidth, m_options.MinWindowHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        if (Storage.SafeFile.CanRead(m_options.IconPath, Storage.FileKind.Picture))
        {
            var icon = Raylib.LoadImage(m_options.IconPath);
            Raylib.SetWindowIcon(icon);
            Raylib.UnloadImage(icon);
        }

        Scene = SceneSetup.Create(m_options.Seed);
        Scene.Log = log;
        Scene.Screen.Width = m_options.ScreenWidth;
        Scene.Screen.Height = m_options.ScreenHeight;
        m_backend = new RaylibBackend(m_options.ScreenWidth, m_options.ScreenHeight);
        foreach (var (texture, image) in preloaded.Images) m_backend.Adopt(texture, image);
        foreach (var (font, atlas) in preloaded.Atlases) m_backend.Adopt(font, atlas);
        if (m_audio != null) Scene.Audio.Backend = m_audio;
    }

    // The sound device opens on a worker of its own meanwhile: it needs nothing of the window.
    private Action OpenSound(ILog log)
    {
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                // A missing sound device is expected on many machines: the backend says so once.
                using (RaylibLog.Probing()) m_audio = new RaylibAudioBackend(log);
            }
            catch (Exception e)
            {
                failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
            }
        }) { IsBackground = true, Name = "Opening the sound device" };
        thread.Start();
        // Waits for it; a failure is thrown here, as if the device had been opened on this thread.
        return () =>
        {
            thread.Join();
            failure?.Throw();
        };
    }

    public Scene Scene { get; }

    /// <summary>Pictures read and font atlases rasterised ahead, to be uploaded.</summary>
    private sealed class Preloaded
    {
        public readonly List<(Texture Texture, Image Image)> Images = new();
        public readonly List<(Rendering.Font Font, RaylibBackend.FontAtlas Atlas)> Atlases = new();

        public void Free()
        {
            foreach (var (_, image) in Images) Raylib.UnloadImage(image);
            foreach (var (_, atlas) in Atlases) atlas.Free();
        }
    }

    /// <summary>The worker that runs <see cref="WindowHostOptions.WhileOpening"/> and then reads the
    /// pictures and rasterises the fonts it named (on the CPU: no window is needed for that).</summary>
    private sealed class Opening
    {
        private readonly Thread m_thread;
        private readonly Preloaded m_done = new();

        private Opening(Action<WindowPreload> work, ILog log)
        {
            m_thread = new Thread(() => Run(work, log)) { IsBackground = true, Name = "While the window opens" };
        }

        public static Opening Start(Action<WindowPreload> work, ILog log)
        {
            var opening = new Opening(work, log);
            opening.m_thread.Start();
            return opening;
        }

        private void Run(Action<WindowPreload> work, ILog log)
        {
            var preload = new WindowPreload();
            try
            {
                work(preload);
            }
            catch (Exception e)
            {
                log.Debug($"start-up work while the window opened failed ({e.GetType().Name}: {e.Message}); the start does it");
            }
            foreach (var texture in preload.Textures)
            {
                if (!Storage.SafeFile.CanRead(texture.Path, Storage.FileKind.Picture)) continue;
                var image = Raylib.LoadImage(texture.Path);
                if (image.Data == null) continue;
                m_done.Images.Add((texture, image));
            }
            foreach (var (font, bucket) in preload.Fonts)
                if (RaylibBackend.Rasterise(font, bucket) is { } atlas) m_done.Atlases.Add((font, atlas));
        }

        /// <summary>Waits for the worker; what it read, to be uploaded on this thread.</summary>
        public Preloaded Finish()
        {
            m_thread.Join();
            return m_done;
        }
    }

    /// <summary>How the debug log line that times start-up begins (the benchmark reads it).</summary>
    public const string FirstFrameMessage = "first frame shown";

    /// <summary>Milliseconds of wall time since this process started.</summary>
    public static double SinceProcessStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
    public IRenderBackend Backend => m_backend;
    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Where the emulated screen sits in the window right now.</summary>
    public Letterbox Letterbox => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Scene.Screen.Width, Scene.Screen.Height);

    /// <summary>Sees every frame before and after it runs (a replay recorder or player), if set.</summary>
    public IFrameInput? FrameInput { get; set; }

    /// <summary>Told after each frame is shown how long it took (a frame log listens).</summary>
    public Action<FrameTiming>? FrameDone { get; set; }

    /// <summary>Asks <see cref="Run"/> to stop after the current frame.</summary>
    public void RequestClose() => m_closeRequested = true;

    /// <summary>Runs frames until the window is closed, <see cref="RequestClose"/> is called or the
    /// frame limit of the options is reached; saves the screenshot the options ask for.</summary>
    public void Run()
    {
        while (!m_closeRequested && !Scene.Screen.CloseRequested && !Raylib.WindowShouldClose())
        {
            RunFrame();
            if (m_options.ScreenshotPath != null && FrameCount == m_options.ScreenshotAfterFrames) SaveScreenshot(m_options.ScreenshotPath);
            if (m_options.ExitAfterFrames > 0 && FrameCount >= m_options.ExitAfterFrames) break;
        }
    }

    /// <summary>One frame: input, tick, draw, show it letterboxed.</summary>
    public void RunFrame()
    {
        double workStart = m_clock.Elapsed.TotalSeconds;
        ApplyFrameRate();
        ApplyFullscreen();
        var box = Letterbox;
        if (FrameInput?.ReplacesLiveInput != true)
        {
            FeedPointerPosition(box);
            FeedHeldInput();
        }
        double now = m_clock.Elapsed.TotalSeconds;
        float measured = m_frameStart < 0 ? 0f : (float)(now - m_frameStart);
        m_frameStart = now;
        float delta = m_options.FixedFrameDelta ?? measured;
        if (FrameInput != null) delta = FrameInput.BeginFrame(Scene, delta);
        Scene.Tick(delta);
        FrameInput?.EndFrame(Scene, delta);
        Show(Scene, box);
        CollectPolledInput();
        double workEnd = m_clock.Elapsed.TotalSeconds;
        WaitForNextFrame();
        FrameCount++;
        FrameDone?.Invoke(new FrameTiming(FrameCount, measured * 1000.0, (workEnd - workStart) * 1000.0));
        if (FrameCount == 1) Scene.Log.Debug($"{FirstFrameMessage} {SinceProcessStart():0} ms after the process started");
    }

    /// <summary>Draws <paramref name="scene"/>, run by another host (a headless one playing by
    /// script), and shows it, so it can be saved like a frame of this window's own scene. Its
    /// screen must be the size of this window's.</summary>
    public void DrawScene(Scene scene)
    {
        if (scene.Screen.Width != Scene.Screen.Width || scene.Screen.Height != Scene.Screen.Height)
            throw new ArgumentException($"the scene draws a {scene.Screen.Width} x {scene.Screen.Height} screen, this window {Scene.Screen.Width} x {Scene.Screen.Height}");
        WorldRenderer.Of(scene);
        Show(scene, Letterbox);
    }

    // Shown at its size or smaller, the picture is drawn straight into its place in the window: a
    // screen texture would cost a second pass over every pixel (its copy into the window), which
    // a software renderer feels. Full resolution (screenshots) and a window larger than the
    // screen, which shows the screen enlarged, draw into the screen texture first.
    private bool DrawsStraightIntoWindow() => !m_options.FullResolution && m_options.ScreenshotPath == null && RenderScale() <= 1f;

    private float RenderScale() => new Letterbox(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Scene.Screen.Width, Scene.Screen.Height).Scale;

    private void Show(Scene scene, Letterbox box)
    {
        m_shown = scene;
        m_shownStraight = DrawsStraightIntoWindow();
        if (m_shownStraight)
        {
            DrawIntoWindow(scene, box);
            return;
        }
        EnsureTarget();
        DrawIntoTarget(scene);
        Present(box);
    }

    private void DrawIntoWindow(Scene scene, Letterbox box)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        m_backend.TargetWidth = Scene.Screen.Width;
        m_backend.TargetHeight = Scene.Screen.Height;
        m_backend.PixelScale = box.Scale;
        m_backend.PixelOffset = box.Offset;
        // Nothing spills into the bars, as nothing could off the edge of a screen texture.
        m_backend.Bounds = new RectF(box.Offset.X, box.Offset.Y, Scene.Screen.Width * box.Scale, Scene.Screen.Height * box.Scale);
        m_backend.SetClip(null);
        Rlgl.PushMatrix();
        Rlgl.Translatef(box.Offset.X, box.Offset.Y, 0f);
        Rlgl.Scalef(box.Scale, box.Scale, 1f);
        scene.Draw(m_backend);
        m_backend.ResetClip();
        Rlgl.PopMatrix();
        m_backend.Bounds = null;
        m_backend.PixelOffset = Vector2.Zero;
        Raylib.EndBlendMode();
        BeforeShown?.Invoke();
        Raylib.EndDrawing();
    }

    /// <summary>Called with the window's picture drawn but not yet shown (tests read it here).</summary>
    internal Action? BeforeShown { get; set; }

    private void DrawIntoTarget(Scene scene)
    {
        Raylib.BeginTextureMode(m_target);
        // Alpha adds up as "over" so the screen texture stays opaque under translucent drawing.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // Drawing stays in emulated-screen pixels; a smaller target scales it all down.
        bool scaled = m_backend.PixelScale != 1f;
        if (scaled)
        {
            Rlgl.PushMatrix();
            Rlgl.Scalef(m_backend.PixelScale, m_backend.PixelScale, 1f);
        }
        scene.Draw(m_backend);
        m_backend.ResetClip();
        if (scaled) Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private void Present(Letterbox box)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        // Render textures are stored bottom-up: a negative source height shows them upright.
        var screen = new Rectangle(0, 0, m_target.Texture.Width, -m_target.Texture.Height);
        var placed = new Rectangle(box.Offset.X, box.Offset.Y, Scene.Screen.Width * box.Scale, Scene.Screen.Height * box.Scale);
        Raylib.DrawTexturePro(m_target.Texture, screen, placed, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        BeforeShown?.Invoke();
        Raylib.EndDrawing();
    }

    /// <summary>The last drawn screen as CPU pixels (top row first), at the size it was drawn, e.g.
    /// for checks in tests.</summary>
    public Texture CaptureScreen()
    {
        var image = LoadTargetImage();
        try
        {
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return new Texture("screen", image.Width, image.Height, rgba: rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Saves the last drawn screen (at the emulated screen's size) as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory != null) Directory.CreateDirectory(directory);
        var image = LoadTargetImage();
        int size = 0;
        byte* png;
        // Encoded here and written by the game, whole or not at all, whatever the name's extension.
        fixed (byte* type = ".png\0"u8) png = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        Raylib.UnloadImage(image);
        if (png == null || size <= 0) throw new IOException($"the screenshot '{Path.GetFileName(path)}' could not be encoded");
        try
        {
            Storage.SafeFile.WriteAtomically(path, new ReadOnlySpan<byte>(png, size));
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }

    private Image LoadTargetImage()
    {
        if (m_shown == null) throw new InvalidOperationException("Nothing has been drawn yet.");
        // A frame drawn straight into the window is drawn again, from the same state, into the
        // screen texture at the size it was shown.
        if (m_shownStraight)
        {
            EnsureTarget();
            DrawIntoTarget(m_shown);
        }
        var image = Raylib.LoadImageFromTexture(m_target.Texture);
        Raylib.ImageFlipVertical(&image);
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    private void ApplyFrameRate()
    {
        int fps = Scene.Screen.TargetFrameRate;
        if (fps == m_appliedFrameRate) return;
        // The host paces frames itself, so it can read the input while it waits (see WaitForNextFrame).
        Raylib.SetTargetFPS(0);
        m_appliedFrameRate = fps;
    }

    // The screen size is the game's to set at start-up; follow it if it changes. The picture is
    // drawn at the size it is shown (no larger than the emulated screen): a phone screen shown in
    // a window half its size costs a quarter of the pixels, which a software renderer feels most.
    private void EnsureTarget()
    {
        float scale = 1f;
        if (!m_options.FullResolution && m_options.ScreenshotPath == null) scale = Math.Clamp(RenderScale(), 0.05f, 1f);
        int w = Math.Max(1, (int)MathF.Ceiling(Scene.Screen.Width * scale - 1e-3f));
        int h = Math.Max(1, (int)MathF.Ceiling(Scene.Screen.Height * scale - 1e-3f));
        m_backend.PixelScale = scale;
        m_backend.TargetWidth = Scene.Screen.Width;
        m_backend.TargetHeight = Scene.Screen.Height;
        if (m_hasTarget && m_target.Texture.Width == w && m_target.Texture.Height == h) return;
        if (m_hasTarget) Raylib.UnloadRenderTexture(m_target);
        m_target = Raylib.LoadRenderTexture(w, h);
        if (!Raylib.IsRenderTextureValid(m_target)) throw new InvalidOperationException($"Cannot create a {w} x {h} render texture.");
        Raylib.SetTextureFilter(m_target.Texture, TextureFilter.Bilinear);
        m_hasTarget = true;
    }

    private void FeedPointerPosition(Letterbox box)
    {
        box.TryMapToScreen(Raylib.GetMousePosition(), out var position);
        Scene.Input.PointerMoveTo(position);
    }

    // The library tells only whether the button went down or up since its last poll, so a press and
    // release between two polls would be lost: the host polls every millisecond or so while it waits
    // for the next frame and queues each change, and the scene gets them all, in order, next frame.
    private void WaitForNextFrame()
    {
        int fps = m_appliedFrameRate;
        if (fps <= 0) return;
        double due = m_frameStart + 1.0 / fps;
        for (double left = due - m_clock.Elapsed.TotalSeconds; left > 0; left = due - m_clock.Elapsed.TotalSeconds)
        {
            if (left > 0.0015) Thread.Sleep(1);
            else Thread.SpinWait(64);
            Raylib.PollInputEvents();
            CollectPolledInput();
        }
    }

    private void CollectPolledInput()
    {
        var input = Scene.Input;
        bool inside = Letterbox.TryMapToScreen(Raylib.GetMousePosition(), out var position);
        input.PointerMoveTo(position);
        // Every change of the button, in order, even a click that began and ended between two polls.
        // A poll with none from the raw stream reads the library's state: a touch screen's taps
        // reach the window as emulated clicks but the raw stream as touches. Either way a press
        // while down or a release while up is dropped, so a change seen by both counts once.
        m_polledPosition = position;
        m_polledInside = inside && Raylib.IsCursorOnScreen();
        if (m_rawButtons == null || m_rawButtons.Drain(m_onRawButton) == 0)
            CollectButtonState(input, inside, position);
        // The library queues key presses as they come, so a key tapped between two polls counts too.
        var keys = KeyMap.Pairs;
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            for (int i = 0; i < keys.Length; i++)
                if ((int)keys[i].Raylib == code) input.PressKey(keys[i].Key);
    }

    private void OnRawButton(bool down)
    {
        var input = Scene.Input;
        if (down && m_polledInside && !m_pointerDown)
        {
            input.PressPointer(m_polledPosition);
            m_pointerDown = true;
        }
        else if (!down && m_pointerDown)
        {
            input.ReleasePointer(m_polledPosition);
            m_pointerDown = false;
        }
    }

    private void CollectButtonState(InputState input, bool inside, Vector2 position)
    {
        // A press in the bars is not a touch; a release always ends a touch that began on the screen.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && inside && !m_pointerDown)
        {
            input.PressPointer(position);
            m_pointerDown = true;
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) && m_pointerDown)
        {
            input.ReleasePointer(position);
            m_pointerDown = false;
        }
    }

    // Borderless full screen: no video mode change, so switching is instant and the desktop stays put.
    private void ApplyFullscreen()
    {
        var screen = Scene.Screen;
        if (screen.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        screen.Focused = Raylib.IsWindowFocused();
        screen.Minimized = Raylib.IsWindowMinimized();
    }

    // Held keys and the first game pad, for play beyond the mouse.
    private void FeedHeldInput()
    {
        var input = Scene.Input;
        var keys = KeyMap.Pairs;
        for (int i = 0; i < keys.Length; i++) input.SetKeyDown(keys[i].Key, Raylib.IsKeyDown(keys[i].Raylib));
        bool pad = Raylib.IsGamepadAvailable(0);
        var buttons = KeyMap.PadPairs;
        for (int i = 0; i < buttons.Length; i++) input.SetPadButtonDown(buttons[i].Button, pad && Raylib.IsGamepadButtonDown(0, buttons[i].Raylib));
        input.SetPadStickX(pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0f);
    }

    // A landscape or large phone screen asks for a window wider or taller than the display: shrink
    // it into the monitor's room, keeping the aspect, and centre it there.
    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int monitorW = Raylib.GetMonitorWidth(monitor), monitorH = Raylib.GetMonitorHeight(monitor);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var (fitW, fitH) = WindowFit.Fit(w, h, monitorW, monitorH);
        if (fitW == w && fitH == h) return;
        Raylib.SetWindowSize(fitW, fitH);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (monitorW - fitW) / 2, (int)origin.Y + (monitorH - fitH) / 2);
    }

    /// <summary>Frees the GPU textures, fonts and sounds and closes the window and the sound device.</summary>
    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        m_rawButtons?.Dispose();
        if (m_audio != null)
        {
            Scene.Audio.Backend = new SilentAudioBackend();
            m_audio.Dispose();
        }
        m_backend.Dispose();
        if (m_hasTarget) Raylib.UnloadRenderTexture(m_target);
        m_hasTarget = false;
        Raylib.CloseWindow();
        s_open = false;
    }
}
