using System.Numerics;
using Astrofall.Background;
using Astrofall.Effects;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Levels;
using Astrofall.Objects;
using Astrofall.Player;
using Astrofall.Settings;
using Astrofall.Engine.Storage;

namespace Astrofall.Scenes;

/// <summary>
/// Builds the game's one scene in code: the camera and its follower, the main-scene root that
/// start-up scales (game holder, dynamic items, side walls, levels holder, background), the
/// controllers, the canvas with its screens, the template registry, and the authored levels read
/// from the Tiled files. Start-up itself runs in the first frame (<see cref="ManagerView"/>).
/// </summary>
public static class MainScene
{
    /// <summary>Half the camera's view height in world units: a 9 : 16 screen shows 5.625 x 10,
    /// just inside the course's 5.7 units.</summary>
    public const float CAMERA_SIZE = 5f;
    /// <summary>The walls' inner faces, at the edges of the course.</summary>
    public const float COURSE_HALF_WIDTH = 2.85f;

    /// <summary>Progress and settings are kept in <paramref name="dataFolder"/>; without one they
    /// live in memory only, so tests and tool runs never touch the player's files.</summary>
    /// <param name="watchLevels">Reload a level file when it is saved.</param>
    /// <param name="developerKeys">Digits jump to any level and F5 reloads the level files; without
    /// them (a player's game) digits jump only to levels reached.</param>
    /// <param name="editMode">A designer edits the levels: the game keeps playing when its window
    /// loses the focus, reloads while paused, F5 and the restart-from-here key work.</param>
    /// <param name="progressFolder">Where the course's progress and ghost runs are kept: by default
    /// <paramref name="dataFolder"/>, null for memory only (a designer's folder is not the player's course).</param>
    public static MainSceneParts Build(Scene scene, ContentCatalog content, string? levelsFolder = null, string? dataFolder = null,
        bool watchLevels = false, bool developerKeys = false, bool editMode = false, string? progressFolder = "")
    {
        string levels = levelsFolder ?? Path.Combine(content.Root, "levels");
        return Build(scene, content, (loader, holder) => loader.LoadDirectory(levels, holder, LevelLimits.MAX_LEVELS), dataFolder, watchLevels, levels, developerKeys,
            editMode, progressFolder);
    }

    /// <summary>Builds the scene with the levels that <paramref name="loadLevels"/> loads under the
    /// levels holder (a generated level, say), returning their problems; <paramref name="levelsFolder"/>
    /// is the folder live editing watches.</summary>
    public static MainSceneParts Build(Scene scene, ContentCatalog content, Func<TiledLevelLoader, Transform, List<LevelProblem>> loadLevels,
        string? dataFolder = null, bool watchLevels = false, string? levelsFolder = null, bool developerKeys = false,
        bool editMode = false, string? progressFolder = "")
    {
        // By default the progress lives where the settings do.
        if (progressFolder is { Length: 0 }) progressFolder = dataFolder;
        var art = content;
        var templates = new LevelObjectTemplates(art);
        // A catalogue may serve scene after scene (the endless course's checks): the recipes build
        // into whichever scene clones them, so the first registration serves them all.
        foreach (var t in templates.NamedForLevelFiles.Values)
            if (!content.TryGetTemplate(t.Name, out _)) content.RegisterTemplate(t);
        PhysicsLayers.Configure(scene.Physics);

        var cameraObject = new SceneObject(scene, "Main Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CAMERA_SIZE;
        camera.BackgroundColor = new Color(0.07f, 0.05f, 0.17f);
        var follow = cameraObject.AddComponent<BasicCamFollow>();
        cameraObject.AddComponent<SimulationBand>(); // after the follow: the band is where the camera went
        cameraObject.AddComponent<ScreenShake>();
        // The astro rides in the upper part of the view, so what lies ahead is on screen.
        follow.Offset = new Vector3(0f, -1.5f, 0f);
        AddBoundary(cameraObject);

        var mainScene = new SceneObject(scene, "MainScene");
        var bg = BackgroundSetup.Build(scene, mainScene.Transform, camera);
        var levelsHolder = new SceneObject(scene, "LevelsHolder", mainScene.Transform);
        var gameHolder = new SceneObject(scene, "GameHolder", mainScene.Transform);
        var dynamicItems = new SceneObject(scene, "DynamicItemsHolder", mainScene.Transform);
        var sideColliders = new SceneObject(scene, "SideColliders", mainScene.Transform);
        AddWall(sideColliders, "LeftWall", -1f);
        AddWall(sideColliders, "RightWall", 1f);
        sideColliders.AddComponent<CourseWalls>();

        var controllers = new SceneObject(scene, "Controllers");
        new SceneObject(scene, "ModelManager", controllers.Transform).AddComponent<ModelManager>();
        var state = new SceneObject(scene, "StateController", controllers.Transform).AddComponent<StateController>();
        state.Store = progressFolder == null ? ProgressStore.InMemory() : new ProgressStore(progressFolder, scene.Log);
        new SceneObject(scene, "AnalyticsController", controllers.Transform).AddComponent<AnalyticsController>();
        SoundsSetup.Build(scene, controllers.Transform, content);

        var astros = AstroTemplates.CreateAll(art);
        var game = new SceneObject(scene, "GameController", controllers.Transform).AddComponent<GameController>();
        game.GameHolder = gameHolder.Transform;
        game.DynamicItemsHolder = dynamicItems.Transform;
        game.SideColliders = sideColliders.Transform;
        game.CamFollow = follow;
        game.Pig = astros[1];

        var hud = HudSetup.Build(scene, content, game);
        var settings = new SceneObject(scene, "SettingsController", controllers.Transform).AddComponent<SettingsController>();
        settings.Settings = dataFolder == null ? GameSettings.InMemory()
            : new GameSettings(new ProgressStore(dataFolder, scene.Log, GameSettings.FILE_NAME), GameSettings.SystemLanguage());
        settings.Localization = hud.Localization;
        settings.UI = hud.UI;
        game.Progress = state;
        hud.Flow.Progress = state;

        GhostSetup.Build(scene, controllers.Transform, game, progressFolder);
        var manager = new SceneObject(scene, "ManagerView", controllers.Transform).AddComponent<ManagerView>();
        manager.Canvas = hud.Canvas;
        manager.MainScene = mainScene.Transform;
        manager.LevelsHolder = levelsHolder.Transform;
        manager.BaseAstroPrefab = astros;
        manager.ShowStarsFlying = true;
        manager.CollectibleStar = art.GetSprite("star");
        // No five-pointed star among them: the background must never look like something to eat.
        manager.Clouds = [art.GetSprite("bg_star_dot"), art.GetSprite("bg_star_sparkle"), art.GetSprite("bg_star_twinkle"), art.GetSprite("bg_star_ringed")];
        manager.LevelHolderPrefab = templates.LevelHolder;
        manager.BaseCollectiblePrefab = templates.Collectible;
        manager.ExplosionPrefab = templates.Explosion;
        manager.ParticlePrefab = templates.StarBurst;
        manager.NextSplineArrowPrefab = templates.ChainArrow;
        manager.PassLinePrefab = templates.PassLine;
        manager.BasicObsticle = templates.Obsticle;
        manager.AreaObsticle = templates.ObsticleArea;
        manager.BaseEnemy = templates.Enemy;
        manager.BgStar = templates.BackgroundStar;
        manager.ScorePrefab = ScoreItem(art);

        // A designer at work hears how the levels are laid too; a player is spared those lines.
        var loader = new TiledLevelLoader(new ContentDirectoryAssets(content)) { ReportLayoutWarnings = editMode };
        string levels = levelsFolder ?? Path.Combine(content.Root, "levels");
        var problems = loadLevels(loader, levelsHolder.Transform);
        manager.LevelLoader = loader;
        manager.LevelsFolder = Path.Combine(content.Root, "levels");
        foreach (var problem in problems) scene.Log.Warning(problem.ToString());
        var reload = LiveEditSetup.Build(scene, controllers.Transform, hud.Canvas, content, loader, levels, manager, game, watchLevels,
            developerKeys, editMode);
        hud.Flow.PausesWhenAway = !editMode;
        game.EditKeys = editMode;
        hud.UI.DeveloperKeys = developerKeys;

        return new MainSceneParts(camera, follow, mainScene, game, manager, bg, hud, problems.Count(p => !p.IsWarning), settings) { LiveReload = reload };
    }

    /// <summary>The score popup: a picture that flies over the HUD (drawn by the canvas) with a
    /// first child to host its fade.</summary>
    private static Template ScoreItem(ContentCatalog art)
    {
        var picture = art.GetSprite("ui_score_item");
        return new Template("ScoreItem", root =>
        {
            var image = root.AddComponent<SpriteRenderer>();
            image.Sprite = picture;
            var view = root.AddComponent<Effects.ScoreItemView>();
            view.SpriteRenderer = image;
            new SceneObject(root.Scene, "FadeHost", root.Transform);
        });
    }

    private static void AddWall(SceneObject parent, string name, float side)
    {
        // Thick, so a hard push cannot carry anything through a wall within one physics step.
        const float thickness = 4f;
        var wall = new SceneObject(parent.Scene, name, parent.Transform) { Layer = PhysicsLayers.SideWalls, Tag = "SideWall" };
        wall.Transform.LocalPosition = new Vector3(side * (COURSE_HALF_WIDTH + thickness / 2f), 0f, 0f);
        // Its height is laid with each level (CourseWalls), so a wall covers a level of any length.
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(thickness, 100f);
        wall.AddComponent<SideWallView>();
    }

    /// <summary>The course boundary rides with the camera: what leaves the view leaves the course.</summary>
    private static void AddBoundary(SceneObject camera)
    {
        var boundary = new SceneObject(camera.Scene, "Boundary", camera.Transform) { Layer = PhysicsLayers.Boundary };
        boundary.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        var trigger = boundary.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(2f * COURSE_HALF_WIDTH + 3f, 2f * CAMERA_SIZE + 6f);
        boundary.AddComponent<KillCollisionView>();
    }
}

/// <summary>What the main-scene builder made, for the launcher and tests.</summary>
public sealed record MainSceneParts(
    Camera Camera,
    BasicCamFollow CamFollow,
    SceneObject MainSceneRoot,
    GameController Game,
    ManagerView Manager,
    BGController Background,
    HudParts Hud,
    int LevelProblemCount,
    SettingsController Settings)
{
    /// <summary>The live reload of the level files (and its overlay).</summary>
    public LevelLiveReload? LiveReload { get; init; }
}
