using System.Numerics;
using Astrofall.Background;
using Astrofall.Engine;
using Astrofall.Engine.Audio;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.Content;
using Astrofall.Engine.UI;
using Astrofall.Game;
using Astrofall.Levels;
using Astrofall.Objects;
using Astrofall.Player;
using Astrofall.Scenes;
using Astrofall.Sound;
using Astrofall.Tests.Levels;

namespace Astrofall.Tests.Game;

/// <summary>One star chain of a test level: a straight curve from <c>Start</c> to <c>End</c>
/// (curve-local), its curve object at <c>Origin</c>, with <c>Stars</c> stars.</summary>
public sealed record TestChain(Vector2 Start, Vector2 End, int Stars, Vector2 Origin = default);

/// <summary>A placed star or bomb of a test level, level-local.</summary>
public sealed record TestPlaced(Vector2 Position, CollectibleItem.CollectibleTypes Type, float Size = 0.5f);

/// <summary>A hand-made level: its length, the start marker's x (none when null), its chains and
/// placed items, and its background ramp (two keys of its own when null).</summary>
public sealed record TestLevel(float Length, float? StartX = 0f, TestChain[]? Chains = null, TestPlaced[]? Placed = null, RampAsset? Ramp = null)
{
    public static TestLevel WithStars(float length, int stars) =>
        new(length, 0f, stars == 0 ? [] : [new TestChain(new Vector2(-2f, 0f), new Vector2(2f, 0f), stars, new Vector2(0f, length / 2f))]);
}

/// <summary>
/// A small game scene built in code: camera with its follower, the main scene with the game,
/// dynamic-items and side-collider holders, the HUD holders, the controllers, and templates of
/// the shape the game expects. Authored levels go under the levels holder and are imported by
/// the real start-up, which runs in the first frame.
/// </summary>
public sealed class TestGameScene
{
    public const float OrthoSize = 5f;

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public MemoryLog Log { get; } = new();
    public BasicCamFollow Camera { get; }
    public SceneObject GameHolder { get; }
    public SceneObject DynamicItemsHolder { get; }
    public SceneObject SideColliders { get; }
    public SceneObject HudDynamicHolder { get; }
    public SceneObject InstructionsHolder { get; }
    public LevelSummaryView Summary { get; }
    public ManagerView Manager { get; }
    public SoundsController Sounds { get; }
    /// <summary>Every sound the scene started, in order.</summary>
    public RecordingAudioBackend Audio { get; }
    public UIController UI { get; }
    public BGController Background { get; }
    public KillCollisionView Boundary { get; }

    public Template AstroTemplate { get; }
    public Template PigTemplate { get; }
    public Template ProjectileTemplate { get; }
    public Template ObsticleTemplate { get; }
    public Sprite StarSprite { get; } = MakeSprite("star");
    public Sprite BombSprite { get; } = MakeSprite("bomb");
    public Sprite[] SpinFrames { get; } = [MakeSprite("spin0"), MakeSprite("spin1"), MakeSprite("spin2")];
    public Sprite NormalFace { get; } = MakeSprite("face");
    public Sprite HitFace { get; } = MakeSprite("hit-face");
    public Sprite[] OpenUmbrella { get; } = [MakeSprite("open0"), MakeSprite("open1"), MakeSprite("open2")];
    public Sprite[] ClosedUmbrella { get; } = [MakeSprite("closed0"), MakeSprite("closed1"), MakeSprite("closed2")];
    public Sprite[] CloudSprites { get; } = [MakeSprite("cloud0"), MakeSprite("cloud1")];

    public TestGameScene(IReadOnlyList<TestLevel> levels, int seed = 1, bool showStarsFlying = true, bool withAstroTemplates = true)
    {
        Host = new HeadlessHost(seed: seed);
        Scene.Log = Log;
        Audio = new RecordingAudioBackend(Scene.Clock);
        Scene.Audio.Backend = Audio;

        var cameraObject = new SceneObject(Scene, "Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = OrthoSize;
        Camera = cameraObject.AddComponent<BasicCamFollow>();

        var mainScene = new SceneObject(Scene, "MainScene");
        Background = BackgroundSetup.Build(Scene, mainScene.Transform, camera);
        GameHolder = new SceneObject(Scene, "GameHolder", mainScene.Transform);
        DynamicItemsHolder = new SceneObject(Scene, "DynamicItemsHolder", mainScene.Transform);
        SideColliders = new SceneObject(Scene, "SideColliders", mainScene.Transform);
        var boundaryObject = new SceneObject(Scene, "Boundary", SideColliders.Transform);
        boundaryObject.AddComponent<BoxCollider2D>().IsTrigger = true;
        Boundary = boundaryObject.AddComponent<KillCollisionView>();
        var levelsHolder = new SceneObject(Scene, "LevelsHolder", mainScene.Transform);

        // The real canvas, with the game screen up as after the splash's play button. Its play
        // surface takes the presses that no button takes and gives them to the game.
        var content = new ContentCatalog(TestContent.ContentDir);
        var hud = CanvasBuilder.Build(Scene, content, GameText.NewLocalization(Log));
        hud.PlaySurface.PointerDown += _ => GameController.Instance.PointerDown();
        hud.PlaySurface.PointerUp += _ => GameController.Instance.PointerUp();
        UI = hud.UI;
        UI.GameScreen.SetActive(true);
        InstructionsHolder = UI.InstructionsHolder;
        HudDynamicHolder = UI.DynamicHolder.SceneObject;
        Summary = hud.Summary;

        Sounds = SoundsSetup.Build(Scene, null, content);
        new SceneObject(Scene, "Models").AddComponent<ModelManager>();

        AstroTemplate = MakeAstroTemplate("Astro");
        PigTemplate = MakeAstroTemplate("Pig");
        ProjectileTemplate = new Template("Shot", o =>
        {
            o.Tag = "projectile";
            o.AddComponent<CircleCollider2D>();
        });
        // The game's own obstacle: its dressing needs every part of that layout.
        ObsticleTemplate = new LevelObjectTemplates(content).Obsticle;

        var game = new SceneObject(Scene, "Game").AddComponent<GameController>();
        game.GameHolder = GameHolder.Transform;
        game.DynamicItemsHolder = DynamicItemsHolder.Transform;
        game.SideColliders = SideColliders.Transform;
        game.CamFollow = Camera;
        game.LevelSummaryView = Summary;
        game.Pig = PigTemplate;

        var managerObject = new SceneObject(Scene, "Manager");
        Manager = managerObject.AddComponent<ManagerView>();
        Manager.Canvas = hud.Canvas;
        Manager.MainScene = mainScene.Transform;
        Manager.LevelsHolder = levelsHolder.Transform;
        Manager.ShowStarsFlying = showStarsFlying;
        Manager.CollectibleStar = StarSprite;
        Manager.BaseAstroPrefab = withAstroTemplates ? [PigTemplate, AstroTemplate] : [];
        Manager.LevelHolderPrefab = new Template("LevelHolder", o =>
        {
            var view = o.AddComponent<LevelHolderView>();
            view.CollectibleHolder = new SceneObject(Scene, "Collectibles", o.Transform).Transform;
            view.ObsticlesHolder = new SceneObject(Scene, "Obsticles", o.Transform).Transform;
            view.ParticlesHolder = new SceneObject(Scene, "Particles", o.Transform).Transform;
        });
        Manager.BaseCollectiblePrefab = new Template("Collectible", o =>
        {
            o.Tag = "Collectible";
            o.AddComponent<SpriteRenderer>();
            var collider = o.AddComponent<CircleCollider2D>();
            collider.IsTrigger = true;
            var view = o.AddComponent<CollectibleView>();
            view.SpinningSprites = [.. SpinFrames];
            view.Collider = collider;
            o.AddComponent<RectTransform>(); // as the game's: its place in the HUD once eaten
            new SceneObject(Scene, "Glow", o.Transform);
        });
        Manager.ExplosionPrefab = new Template("Explosion", o =>
        {
            new SceneObject(Scene, "Smoke", o.Transform);
            new SceneObject(Scene, "Burst", o.Transform).SetActive(false);
        });
        Manager.PassLinePrefab = new Template("PassLine", o =>
        {
            o.AddComponent<BoxCollider2D>().IsTrigger = true;
            var view = o.AddComponent<PassLineView>();
            view.SpriteRenderer = o.AddComponent<SpriteRenderer>();
            var burst = new SceneObject(Scene, "Burst", o.Transform);
            burst.SetActive(false);
            view.ParticleSystem = burst;
        });
        Manager.ParticlePrefab = new Template("StarBurst", _ => { });
        Manager.NextSplineArrowPrefab = new Template("Arrow", _ => { });
        Manager.BasicObsticle = ObsticleTemplate;
        Manager.AreaObsticle = new Template("Area", o => o.AddComponent<ObsticleAreaView>());
        Manager.BaseEnemy = new Template("Enemy", o => o.AddComponent<EnemyView>());
        Manager.BgStar = new LevelObjectTemplates(content).BackgroundStar;
        Manager.Clouds = [.. CloudSprites];

        for (int i = 0; i < levels.Count; i++) AuthorLevel(levelsHolder.Transform, i, levels[i]);

        Host.Step(); // start-up: scaling, level import, controllers' Init
        UI.SplashScreen.SetActive(false); // as the play button does
    }

    /// <summary>This scene's game controller, with the scene made current, so what the test calls on
    /// it finds this scene's controllers also when other scenes are about.</summary>
    public GameController Game
    {
        get
        {
            Scene.MakeCurrent();
            return Scene.Services.Get<GameController>()!;
        }
    }
    public AstroView Astro => Game.CurrAstro!;
    public SceneObject LevelHolder => Game.LevelHolder!;
    public Transform CollectiblesGroup => LevelHolder.GetComponent<LevelHolderView>()!.CollectibleHolder;

    /// <summary>Starts the game at <paramref name="level"/> and steps until the level waits for its first touch.</summary>
    public void StartAndSettle(int level = 0)
    {
        Game.StartGame(level);
        StepUntil(() => Game.GameState == GameStates.WaitForUserStart, 10f);
    }

    public void StepUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / Host.FrameDelta);
        for (int i = 0; i < frames && !condition(); i++) Host.Step();
        Assert.True(condition(), "condition not reached in " + maxSeconds + " s");
    }

    /// <summary>The screen pixel that the main camera shows at world x <paramref name="worldX"/>.</summary>
    public Vector2 ScreenAtWorldX(float worldX)
    {
        var camera = Scene.MainCamera!;
        var p = camera.WorldToScreenPoint(new Vector3(worldX, camera.Transform.Position.Y, 0f));
        return new Vector2(p.X, p.Y);
    }

    public void TouchAt(float worldX) => Host.PointerDown(ScreenAtWorldX(worldX));
    public void MoveTo(float worldX) => Host.PointerMove(ScreenAtWorldX(worldX));
    public void Release(float worldX = 0f) => Host.PointerUp(ScreenAtWorldX(worldX));

    /// <summary>How many times the clip <paramref name="clip"/> (its file name) was started.</summary>
    public int Played(string clip)
    {
        int n = 0;
        foreach (var play in Audio.Plays) if (play.Clip == clip) n++;
        return n;
    }

    /// <summary>The clip started last.</summary>
    public string LastPlayed => Audio.Plays[^1].Clip;

    /// <summary>The pitch of each star note, oldest first.</summary>
    public List<float> CollectPitches()
    {
        var pitches = new List<float>();
        foreach (var play in Audio.Plays) if (play.Channel == "CollectItemsSource") pitches.Add(play.Pitch);
        return pitches;
    }

    // Contacts staged without steering bodies into each other, delivered as a physics step does.
    public static void TriggerEnter(ContactComponent receiver, Collider other) => ContactSeam.TriggerEnter(receiver, other);
    public static void TriggerExit(ContactComponent receiver, Collider other) => ContactSeam.TriggerExit(receiver, other);
    public static void CollisionEnter(ContactComponent receiver, Collider other) => ContactSeam.CollisionEnter(receiver, new Collision(other));

    /// <summary>A ramp with <paramref name="colors"/> as its keys, evenly spaced from time 0 (the top).</summary>
    public static RampAsset MakeRamp(params Color[] colors)
    {
        var keys = new GradientColorKey[colors.Length];
        for (int i = 0; i < colors.Length; i++) keys[i] = new GradientColorKey(colors[i], colors.Length == 1 ? 0f : i / (colors.Length - 1f));
        return new RampAsset { gradient = new Gradient(keys) };
    }

    public static Sprite MakeSprite(string name) => new(name, new Texture(name, 64, 64, rgba: new byte[64 * 64 * 4]));

    private Template MakeAstroTemplate(string name) => new(name, o =>
    {
        o.Tag = "Ball";
        var body = o.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Kinematic;
        body.GravityScale = 0.5f;
        var collider = o.AddComponent<CircleCollider2D>();
        collider.Enabled = false;
        o.AddComponent<SpriteRenderer>();
        var head = new SceneObject(Scene, "Head", o.Transform).AddComponent<SpriteRenderer>();
        head.Sprite = NormalFace;
        var hand = new SceneObject(Scene, "Hand", o.Transform);
        var umbrella = new SceneObject(Scene, "Umbrella", hand.Transform);
        var umbrellaImage = umbrella.AddComponent<SpriteRenderer>();
        var umbrellaCollider = umbrella.AddComponent<PolygonCollider2D>();
        var astro = o.AddComponent<AstroView>();
        astro.Rigidbody2D = body;
        astro.Collider2D = collider;
        astro.HeadSprite = head;
        astro.Hand = hand.Transform;
        astro.UmbrellaImage = umbrellaImage;
        astro.UmbrellaCollider = umbrellaCollider;
        astro.PigNormalFace = NormalFace;
        astro.PigHitFace = HitFace;
        astro.OpenedUmbrellaSprite = [.. OpenUmbrella];
        astro.ClosedUmbrellaSprite = [.. ClosedUmbrella];
    });

    // Written in the authored format the level files load into, through the same writer.
    private void AuthorLevel(Transform levelsHolder, int index, TestLevel design)
    {
        var ramp = design.Ramp ?? MakeRamp(new Color(0.1f * index, 0.2f, 0.3f), new Color(0.1f * index, 0.6f, 0.7f));
        var view = AuthoredLevelWriter.Level(levelsHolder, "Level" + index, design.Length, MakeSprite("ramp" + index), ramp, starScale: 0.5f);
        if (design.StartX is float x) AuthoredLevelWriter.StartMarker(view, new Vector2(x, design.Length));
        var chains = design.Chains ?? [];
        for (int c = 0; c < chains.Length; c++)
            AuthoredLevelWriter.Curve(view, "Curve" + c, chains[c].Origin, [chains[c].Start, chains[c].End], chains[c].Stars);
        foreach (var placed in design.Placed ?? [])
        {
            var sprite = placed.Type == CollectibleItem.CollectibleTypes.Bomb ? BombSprite : StarSprite;
            AuthoredLevelWriter.Collectible(view, "Placed", new AuthoredPose(placed.Position, 0f, new Vector2(placed.Size, placed.Size)), placed.Type, sprite);
        }
    }
}
