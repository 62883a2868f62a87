/*
 * Checks how the game's start-up measures the screen, scales the main scene, imports levels and
 * initialises its controllers, on a headless host. The constructor assembles a small scene of
 * canvas, camera, one level, controllers and manager, but runs no frame. A test steps the host to
 * let start-up run, then compares the manager's measurements, the canvas and the recorded log.
 * Tests of other screen shapes build a second instance through On and read everything from that
 * one.
 */
using System.Numerics;
using Astrofall.Background;
using Astrofall.Engine;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Content;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.UI;
using Astrofall.Game;
using Astrofall.Scenes;
using Astrofall.Tests.Levels;

namespace Astrofall.Tests.Game;

/// <summary>The start-up sequence on emulated phone screens of several shapes.</summary>
public class StartUpTests
{
    private readonly HeadlessHost m_host;
    private readonly MemoryLog m_log = new();
    private readonly ManagerView m_manager;
    private readonly Transform m_mainScene;
    private readonly Canvas m_canvas;
    /// <summary>
    /// Built with empty actions because the tests only compare them by reference; their order
    /// matters, since AstroIndex selects by position.
    /// </summary>
    private readonly Template[] m_astros = { new("Astro0", _ => { }), new("Astro1", _ => { }), new("Astro2", _ => { }) };

    /// <summary>
    /// xUnit creates a new instance through this constructor for each test case, so no scene or log
    /// carries over between cases. The sized constructor stays private because xUnit accepts only
    /// one public constructor on a test class.
    /// </summary>
    public StartUpTests() : this(1080, 1920) { }

    private StartUpTests(int width, int height)
    {
        m_host = new HeadlessHost(width, height);
        var scene = m_host.Scene;
        scene.Log = m_log;
        var content = new ContentCatalog(TestContent.ContentDir);
        m_canvas = CanvasBuilder.Build(scene, content, GameText.NewLocalization(m_log)).Canvas;
        m_mainScene = new SceneObject(scene, "MainScene").Transform;
        var camera = new SceneObject(scene, "Main Camera").AddComponent<Camera>();
        var levels = new SceneObject(scene, "LevelsHolder", m_mainScene);
        new SceneObject(scene, "Level0", levels.Transform).AddComponent<Astrofall.Levels.LevelView>();
        new SceneObject(scene, "Models").AddComponent<ModelManager>();
        BackgroundSetup.Build(scene, m_mainScene, camera);
        new SceneObject(scene, "Game").AddComponent<GameController>();
        var managerObject = new SceneObject(scene, "Manager");
        // The object stays inactive while its fields are filled, so the manager is not activated
        // until its canvas, holders and templates are in place.
        managerObject.SetActive(false);
        m_manager = managerObject.AddComponent<ManagerView>();
        m_manager.Canvas = m_canvas;
        m_manager.MainScene = m_mainScene;
        m_manager.LevelsHolder = levels.Transform;
        m_manager.BaseAstroPrefab = new List<Template>(m_astros);
        m_manager.BgStar = new LevelObjectTemplates(content).BackgroundStar;
        m_manager.Clouds = [TestContent.MakeSprite("cloud")];
        managerObject.SetActive(true);
    }

    private static StartUpTests On(int width, int height) => new(width, height);

    // The HUD's Init, the last step of start-up, brings up the splash.
    private bool Initialised => UIController.Instance.SplashScreen.ActiveSelf;

    /// <summary>
    /// Columns are width, height, expected main scene scale, and whether initialisation is delayed.
    /// Below an aspect of 0.65 the scale is aspect / 0.5625: 1200 / 2000 = 0.6 gives about 1.067.
    /// From 0.65 up it is 1.
    /// </summary>
    public static TheoryData<int, int, float, bool> Screens => new()
    {
        { 1080, 1920, 1f, false },                      // 9 : 16, the reference
        { 1080, 2340, 1080f / 2340f / 0.5625f, false },  // narrower: about 0.82
        { 1200, 2000, 0.6f / 0.5625f, false },           // 0.6: about 1.07
        { 1300, 2000, 1f, false },                       // exactly 0.65 takes neither branch
        { 1536, 2048, 1f, true },                        // 0.75, a tablet: waits 0.2 s
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_main_scene_is_scaled_to_the_screen_shape(int width, int height, float scale, bool waits)
    {
        var t = On(width, height);
        t.m_host.Step();

        Assert.Equal(!waits, t.Initialised);
        if (waits)
        {
            t.m_host.StepSeconds(0.1f);
            Assert.False(t.Initialised);
            // Brings the time since the first frame to about 0.25 s, past the 0.2 s wait; the
            // check at about 0.1 s falls before it.
            t.m_host.StepSeconds(0.15f);
            Assert.True(t.Initialised);
        }
        // Wide screens match the canvas to the height: 1920 canvas units high, whatever the screen.
        Assert.Equal(waits ? 1f : 0f, t.m_canvas.MatchWidthOrHeight);
        Assert.Equal(t.m_canvas.Width, t.m_manager.WidthPixel);
        Assert.Equal(t.m_canvas.Height, t.m_manager.HeightPixel);
        if (waits) Assert.Equal(1920f, t.m_manager.HeightPixel, 3);
        Assert.Equal(t.m_canvas.Transform.LocalScale.X, t.m_manager.CanvasScale);
        Assert.Equal(scale, t.m_manager.MainSceneScaleFactor, 5);
        Assert.Equal(new Vector3(scale, scale, 0), t.m_mainScene.LocalScale);
        Assert.Contains("m_mainSceneScaleFactor: " + t.m_manager.MainSceneScaleFactor, t.m_log.Lines);
    }

    [Fact]
    public void Start_up_logs_its_measurements_imports_the_levels_and_initialises_in_order()
    {
        // At 9 : 16 there is no wait, so this single frame carries start-up through to the splash.
        m_host.Step();

        Assert.Same(m_manager, ManagerView.Instance);
        Assert.Equal("ManagerView Starts up", m_log.Lines[0]);
        // The aspect is concatenated as a float so that its decimal separator follows the current
        // culture, as in the logged text.
        Assert.Equal(new[] { "Width Pixel: 1080", "Height Pixel: 1920", "Screen Width: 1080", "Screen Height: 1920", "Aspect: " + 0.5625f },
            m_log.Lines.Skip(1).Take(5));
        Assert.Equal(60, m_host.Scene.Screen.TargetFrameRate);
        Assert.Single(ModelManager.Instance.Levels);
        Assert.Equal(new[] { 5, 5 }, BGController.Instance.StarsViews.Select(g => g.bGBlinkElementViews.Count));
        Assert.Single(m_log.Lines, "Game Controller Init");
        Assert.True(Initialised);
    }

    [Fact]
    public void The_default_astro_is_the_second_template()
    {
        // No frame has been stepped, so the default index of 1 holds before start-up runs.
        Assert.Same(m_astros[1], m_manager.GetAstroPrefab());
        m_manager.AstroIndex = 2;
        Assert.Same(m_astros[2], m_manager.GetAstroPrefab());
    }

    [Fact]
    public void Screen_pixels_map_to_centred_canvas_coordinates()
    {
        m_host.Step();
        float w = m_manager.WidthPixel, h = m_manager.HeightPixel;

        // (540, 960) is half of 1080 x 1920, so the screen's middle becomes the origin and pixel
        // (0, 0) lands half a canvas left and down.
        Assert.Equal(Vector3.Zero, m_manager.ConvertToScreenPixel(new Vector2(540, 960)));
        Assert.Equal(new Vector3(-w / 2, -h / 2, 0), m_manager.ConvertToScreenPixel(Vector2.Zero));
    }
}
