using System.Numerics;
using Astrofall.Background;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.UI;

namespace Astrofall.Game;

/// <summary>
/// The start-up driver and the registry of authored templates and sprites. Before its first frame
/// it measures the canvas and the screen, scales the main scene to the screen's shape, imports the
/// authored levels and initialises the background, the game controller and the HUD, in that order.
/// </summary>
public sealed partial class ManagerView : Component
{
    public enum ObsticleColliderType
    {
        Squere = 0,
        Circle = 1,
        Sprite = 2,
    }

    public const float MIN_BG_SPEED_X = 0.01f;
    public const float MAX_BG_SPEED_X = 0.05f;
    public const float MIN_BG_SPEED_Y = 0f;
    public const float MAX_BG_SPEED_Y = 0.01f;

    // 9 : 16 portrait, the shape the levels are laid out for.
    private const float REFERENCE_ASPECT = 0.5625f;
    // Screens wider than this match the canvas to their height instead of shrinking the scene.
    private const float WIDE_SCREEN_ASPECT = 0.65f;
    private const float WIDE_SCREEN_DELAY = 0.2f;
    private const int TARGET_FRAME_RATE = 60;

    /// <summary>The current scene's ManagerView (see <see cref="Scene.Current"/>): each scene has its own.</summary>
    public static ManagerView Instance { get => Scene.Current?.Services.Get<ManagerView>()!; private set => value.Scene.Services.Set(value); }

    private Template m_particlePrefab = null!;
    private List<Template> m_baseAstroPrefab = new();
    private Template m_baseCollectiblePrefab = null!;
    private Template m_passLinePrefab = null!;
    private Sprite m_collectibleStar = null!;
    private List<Sprite> m_clouds = new();
    private Template m_scorePrefab = null!;
    private Template m_levelHolderPrefab = null!;
    private Template m_bgStar = null!;
    private Template m_areaObsticle = null!;
    private Template m_basicObsticle = null!;
    private Template m_baseEnemy = null!;
    private Template m_explosionPrefab = null!;
    private Template m_nextSplineArrowPrefab = null!;
    private Canvas canvas = null!;
    private Transform m_mainScene = null!;
    private Transform m_levelsHolder = null!;

    private int m_astroIndex = 1;
    private bool m_showStarsFlying;
    public float STAR_BLINK_INTERVAL = 5f;

    private float m_widthPixel;
    private float m_heightPixel;
    private float m_canvasScale;
    private float m_screenWidth;
    private float m_screenHeight;
    private float m_mainSceneScaleFactor;

    public Template ParticlePrefab { get => m_particlePrefab; internal set => m_particlePrefab = value; }
    public Template BaseCollectiblePrefab { get => m_baseCollectiblePrefab; internal set => m_baseCollectiblePrefab = value; }
    public Template PassLinePrefab { get => m_passLinePrefab; set => m_passLinePrefab = value; }
    public Sprite CollectibleStar { get => m_collectibleStar; set => m_collectibleStar = value; }
    public Template ScorePrefab { get => m_scorePrefab; set => m_scorePrefab = value; }
    public Template LevelHolderPrefab { get => m_levelHolderPrefab; set => m_levelHolderPrefab = value; }
    public Template BgStar { get => m_bgStar; internal set => m_bgStar = value; }
    public Template AreaObsticle { get => m_areaObsticle; set => m_areaObsticle = value; }
    public Template BasicObsticle { get => m_basicObsticle; set => m_basicObsticle = value; }
    public Template BaseEnemy { get => m_baseEnemy; set => m_baseEnemy = value; }
    public Template ExplosionPrefab { get => m_explosionPrefab; set => m_explosionPrefab = value; }
    public Template NextSplineArrowPrefab { get => m_nextSplineArrowPrefab; set => m_nextSplineArrowPrefab = value; }

    // Set by the scene builder only; the game reads them through the accessors above.
    internal List<Template> BaseAstroPrefab { get => m_baseAstroPrefab; set => m_baseAstroPrefab = value; }
    internal List<Sprite> Clouds { get => m_clouds; set => m_clouds = value; }
    internal Canvas Canvas { get => canvas; set => canvas = value; }
    internal Transform MainScene { get => m_mainScene; set => m_mainScene = value; }
    internal Transform LevelsHolder { get => m_levelsHolder; set => m_levelsHolder = value; }
    /// <summary>The loader of the level files, which also loads the generated levels of the endless course.</summary>
    internal Levels.TiledLevelLoader? LevelLoader { get; set; }
    internal string LevelsFolder { get; set; } = "";

    /// <summary>Index of the astro variant; the player-select screen overwrites it.</summary>
    public int AstroIndex { get => m_astroIndex; set => m_astroIndex = value; }
    public bool ShowStarsFlying { get => m_showStarsFlying; set => m_showStarsFlying = value; }

    public float WidthPixel => m_widthPixel;
    public float HeightPixel => m_heightPixel;
    public float CanvasScale { get => m_canvasScale; set => m_canvasScale = value; }
    public float MainSceneScaleFactor { get => m_mainSceneScaleFactor; set => m_mainSceneScaleFactor = value; }

    protected override void Start()
    {
        Instance = this;
        Scene.Log.Debug("ManagerView Starts up");
        Init();
    }

    private void Init()
    {
        MeasureCanvasAndScreen();
        float aspect = CameraAspect();
        Scene.Log.Debug("Width Pixel: " + m_widthPixel);
        Scene.Log.Debug("Height Pixel: " + m_heightPixel);
        Scene.Log.Debug("Screen Width: " + m_screenWidth);
        Scene.Log.Debug("Screen Height: " + m_screenHeight);
        Scene.Log.Debug("Aspect: " + aspect);

        if (aspect > WIDE_SCREEN_ASPECT)
        {
            canvas.MatchWidthOrHeight = 1f;
            MeasureCanvasAndScreen();
            Invoke(nameof(PostInitDelay), WIDE_SCREEN_DELAY);
        }
        else
        {
            PostInitDelay();
        }
    }

    private void PostInitDelay()
    {
        m_canvasScale = canvas.Transform.LocalScale.X;
        float s = MainSceneScale(CameraAspect(), m_screenWidth, m_screenHeight);
        m_mainScene.LocalScale = new Vector3(s, s, 0f);
        m_mainSceneScaleFactor = m_mainScene.LocalScale.X;
        Scene.Log.Debug("m_mainSceneScaleFactor: " + m_mainSceneScaleFactor);

        Scene.Screen.TargetFrameRate = TARGET_FRAME_RATE;

        ModelManager.Instance.Levels = BuildLevelsData();
        BGController.Instance.Init();
        GameController.Instance.Init();
        UIController.Instance.Init(ModelManager.Instance.Levels.Count);
    }

    /// <summary>A narrower screen than 9 : 16 shrinks the scene in proportion; one up to 0.65 : 1
    /// enlarges it slightly; wider ones keep 1 and rely on the canvas matching the height.
    /// Exactly 0.65 takes neither start-up branch and keeps 1.</summary>
    internal static float MainSceneScale(float aspect, float screenWidth, float screenHeight) =>
        aspect < WIDE_SCREEN_ASPECT ? screenWidth / screenHeight / REFERENCE_ASPECT : 1f;

    private float CameraAspect() => Scene.MainCamera?.Aspect ?? Scene.Screen.Aspect;

    private void MeasureCanvasAndScreen()
    {
        m_widthPixel = canvas.Width;
        m_heightPixel = canvas.Height;
        m_canvasScale = canvas.Transform.LocalScale.X;
        m_screenWidth = Scene.Screen.Width;
        m_screenHeight = Scene.Screen.Height;
    }

    /// <summary>The chosen astro variant's template, or none when the registry has no such variant.</summary>
    public Template? GetAstroPrefab() => (uint)m_astroIndex < (uint)m_baseAstroPrefab.Count ? m_baseAstroPrefab[m_astroIndex] : null;

    public Sprite GetRandomCloudImage() => m_clouds[Scene.Random.Range(0, m_clouds.Count)];

    /// <summary>Screen pixels to canvas coordinates centred on the canvas.</summary>
    public Vector3 ConvertToScreenPixel(Vector2 v) =>
        new(m_widthPixel * v.X / m_screenWidth - m_widthPixel * 0.5f,
            m_heightPixel * v.Y / m_screenHeight - m_heightPixel * 0.5f,
            0f);

    /// <summary>A world position to canvas coordinates centred on the canvas.</summary>
    public Vector3 WorldToCanvas(Vector3 v)
    {
        var camera = Scene.MainCamera!;
        var p = camera.WorldToScreenPoint(v);
        var d = camera.WorldToScreenPoint(camera.Transform.LocalPosition) - camera.WorldToScreenPoint(Vector3.Zero);
        float qx = p.X + d.X, qy = p.Y + d.Y;
        return new Vector3(qx / m_screenWidth * m_widthPixel - m_widthPixel * 0.5f,
            qy / m_screenHeight * m_heightPixel - m_heightPixel * 0.5f,
            0f);
    }
}
