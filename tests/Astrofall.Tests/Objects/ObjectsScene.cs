using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Audio;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Levels;
using Astrofall.Objects;
using Astrofall.Scenes;

namespace Astrofall.Tests.Objects;

/// <summary>The real main scene after start-up, with a group under the game holder (at the
/// course's scale, like a level's obstacles group) to clone level objects into.</summary>
public sealed class ObjectsScene
{
    public ObjectsScene(int seed = 5)
    {
        Host = new HeadlessHost(seed: seed);
        Scene.Log = Log;
        Audio = new RecordingAudioBackend(Scene.Clock);
        Scene.Audio.Backend = Audio;
        Content = new ContentCatalog();
        Parts = MainScene.Build(Scene, Content);
        Host.Step();
        Group = new SceneObject(Scene, "TestGroup", Parts.Game.GameHolder).Transform;
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public MemoryLog Log { get; } = new();
    public RecordingAudioBackend Audio { get; }
    public ContentCatalog Content { get; }
    public MainSceneParts Parts { get; }
    public Transform Group { get; }
    public GameController Game => GameController.Instance;
    public ManagerView Manager => ManagerView.Instance;

    public Sprite Sprite(string name) => Content.GetSprite(name);

    /// <summary>Starts the game at level 0 from the splash and waits until it waits for the first touch.</summary>
    public void StartLevelZero()
    {
        Parts.Hud.UI.StartGameClicked(); // the splash's play button: level 0
        for (int i = 0; i < 600 && Game.GameState != GameStates.WaitForUserStart; i++) Host.Step();
        Assert.Equal(GameStates.WaitForUserStart, Game.GameState);
    }

    /// <summary>Touches the middle of the screen (and keeps the finger down): play starts.</summary>
    public void Touch()
    {
        Host.PointerDown(new Vector2(540f, 960f));
        Host.Step();
        Assert.Equal(GameStates.Active, Game.GameState);
    }

    /// <summary>A stand-in for the astro: a dynamic ball tagged "Ball" that stays where it is put.</summary>
    public SceneObject Ball(Vector2 position)
    {
        var ball = new SceneObject(Scene, "Ball") { Tag = "Ball" };
        ball.Transform.Position = new Vector3(position, 0f);
        ball.AddComponent<Rigidbody2D>().GravityScale = 0f;
        ball.AddComponent<CircleCollider2D>().Radius = 0.3f;
        return ball;
    }

    /// <summary>Clones the obstacle template into the group as the level builder does and dresses it.</summary>
    public ObsticleView Obsticle(ObsticleData data)
    {
        var view = Scene.InstantiateKeepingWorldPose(Manager.BasicObsticle, Group).GetComponent<ObsticleView>()!;
        view.InitMe(data);
        return view;
    }

    public static ObsticleData Data(Sprite sprite,
        ManagerView.ObsticleColliderType type = ManagerView.ObsticleColliderType.Circle,
        Vector3 position = default, float xScale = 1f, float yScale = 1f, float rotation = 0f,
        ObsticleView.CollisionType collision = ObsticleView.CollisionType.Hit,
        ObsticleView.ObsticleTags tag = ObsticleView.ObsticleTags.planet,
        float pullRadius = 0f, float pullStrenght = 0f, bool dynamic = false, float mass = 1f,
        MoveData? move = null, Template? aux = null) =>
        new(position, xScale, yScale, rotation, "Test", mass, new Vector2(0.5f, 0.25f), type, pullRadius, pullStrenght,
            90f, 30f, 20, sprite, false, collision, dynamic, new Color(1f, 0.5f, 0.5f), tag, aux, move);

    /// <summary>The live objects under the current level holder that carry a <typeparamref name="T"/>.</summary>
    public List<T> InLevel<T>() where T : class
    {
        var found = new List<T>();
        foreach (var o in Scene.AllObjects())
            if (o.ActiveInHierarchy && o.GetComponent<T>() is { } c && o.GetComponentInParent<LevelHolderView>() != null) found.Add(c);
        return found;
    }
}
