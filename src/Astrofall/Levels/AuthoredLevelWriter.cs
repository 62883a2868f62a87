using System.Numerics;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Objects;

namespace Astrofall.Levels;

/// <summary>Where an authored object stands in its level: position, rotation in degrees, scale.</summary>
public readonly record struct AuthoredPose(Vector2 Position, float Rotation, Vector2 Scale)
{
    public static AuthoredPose At(Vector2 position) => new(position, 0f, Vector2.One);
}

/// <summary>The authored fields of an obstacle: its body, its picture and its view.</summary>
public sealed record AuthoredObsticle(
    Sprite Picture,
    ManagerView.ObsticleColliderType ColliderType,
    ObsticleView.ObsticleTags Tag,
    BodyType BodyType = BodyType.Static,
    float Mass = 1f,
    float LinearDrag = 0f,
    float AngularDrag = 0.05f,
    ObsticleView.CollisionType CollideWithWalls = ObsticleView.CollisionType.Hit,
    float PullRadius = 0f,
    float PullStrenght = 0f,
    float SpreadAngle = 360f,
    float ZRotAngle = 0f,
    int NumParticles = 50,
    bool Deadly = false,
    Color? Tint = null,
    Template? Aux = null,
    Sprite? OwnSprite = null,
    MoveData? Move = null);

/// <summary>The authored fields of an area that scatters obstacles.</summary>
public sealed record AuthoredArea(
    float Radius,
    Vector2 RectShape,
    int Amount,
    Vector2 SizeRange,
    bool MakeDynamic,
    Vector2 MassRange,
    Vector2 Drags,
    List<ManagerView.ObsticleColliderType> Shapes,
    List<Sprite> Sprites,
    bool Deadly,
    ObsticleView.CollisionType CollisionType,
    Color Tint1,
    Color Tint2,
    Sprite? Placeholder = null);

/// <summary>
/// Writes the authored level format: an inactive level object under the levels holder with its
/// <see cref="LevelView"/>, a start marker, curve objects with their <see cref="LevelCurve"/>, and
/// the stars and obstacles groups with one object per placed thing, the layout the start-up import
/// reads into a <see cref="Level"/> record. The Tiled loader and hand-made test levels both write
/// through here, so the layout is written in one place.
/// </summary>
public static class AuthoredLevelWriter
{
    public const string START_MARKER_NAME = "Player";

    /// <summary>An empty level (inactive, with its two groups) as the last child of <paramref name="levelsHolder"/>.</summary>
    public static LevelView Level(Transform levelsHolder, string name, float length, Sprite rampAsset, RampAsset ramp,
        float starScale, int numStars = 0, List<LevelView.ColorPoint>? colorPoints = null)
    {
        var scene = levelsHolder.SceneObject.Scene;
        var levelObject = new SceneObject(scene, name, levelsHolder);
        levelObject.SetActive(false);
        var view = levelObject.AddComponent<LevelView>();
        view.LevelLenght = length;
        view.NumStars = numStars;
        view.StarScale = starScale;
        view.RampAsset = rampAsset;
        view.Ramp = ramp;
        view.ColorPoints = colorPoints ?? new List<LevelView.ColorPoint>();
        new SceneObject(scene, LevelView.STARS_HOLDER_NAME, levelObject.Transform);
        new SceneObject(scene, LevelView.OBSTICLES_HOLDER_NAME, levelObject.Transform);
        view.Init();
        return view;
    }

    /// <summary>Where the astro starts, level-local.</summary>
    public static Transform StartMarker(LevelView level, Vector2 position)
    {
        var marker = new SceneObject(level.Scene, START_MARKER_NAME, level.Transform);
        marker.Transform.LocalPosition = new Vector3(position, 0f);
        level.Player = marker.Transform;
        return marker.Transform;
    }

    /// <summary>A curve through <paramref name="points"/> (relative to <paramref name="origin"/>,
    /// level-local); with <paramref name="chainStars"/> it is also a star chain of that many stars.
    /// The curve's object never turns: a rotation belongs in its points.</summary>
    public static LevelCurve Curve(LevelView level, string name, Vector2 origin, IEnumerable<Vector2> points, int? chainStars = null)
    {
        var curveObject = new SceneObject(level.Scene, name, level.Transform);
        curveObject.Transform.LocalPosition = new Vector3(origin, 0f);
        var curve = curveObject.AddComponent<LevelCurve>();
        curve.Points = [.. points];
        if (chainStars is int stars) level.Splines.Add(new LevelView.SplineData { m_spline = curve, m_numStars = stars });
        return curve;
    }

    /// <summary>A placed star or bomb; its size is the pose's x scale.</summary>
    public static CollectibleView Collectible(LevelView level, string name, AuthoredPose pose, CollectibleItem.CollectibleTypes type,
        Sprite sprite, List<int>? parameters = null)
    {
        var o = Place(level, level.CollectiblesHolder!, name, pose);
        var view = o.AddComponent<CollectibleView>();
        view.CollectibleType = type;
        view.CollectibleParams = parameters;
        view.Sprite = sprite;
        return view;
    }

    public static ObsticleView Obsticle(LevelView level, string name, AuthoredPose pose, AuthoredObsticle fields)
    {
        var o = Place(level, level.ObsticlesHolder!, name, pose);
        var body = o.AddComponent<Rigidbody2D>();
        body.BodyType = fields.BodyType;
        body.Mass = fields.Mass;
        body.LinearDrag = fields.LinearDrag;
        body.AngularDrag = fields.AngularDrag;
        var tint = fields.Tint ?? Color.White;
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = fields.Picture;
        renderer.Color = tint;
        var view = o.AddComponent<ObsticleView>();
        view.ObsticleType = fields.ColliderType;
        view.ObsticleTag = fields.Tag;
        view.CollideWithWalls = fields.CollideWithWalls;
        view.PullRadius = fields.PullRadius;
        view.PullStrenght = fields.PullStrenght;
        view.SpreadAngle = fields.SpreadAngle;
        view.ZRotAngle = fields.ZRotAngle;
        view.NumParticles = fields.NumParticles;
        view.IsDeadly = fields.Deadly;
        view.SpriteTintColor = tint;
        view.AuxPrefab = fields.Aux;
        view.Sprite = fields.OwnSprite ?? fields.Picture;
        view.Rigidbody2D = body;
        view.SpriteRenderer = renderer;
        if (fields.Move is { } move)
        {
            var mover = o.AddComponent<MoveView>();
            mover.Path = [.. move.Path];
            mover.MoveSpeed = move.MoveSpeed;
            mover.ConstantSpeed = move.ConstantSpeed;
            mover.Rotation = [.. move.Rotation];
            mover.RotateTime = move.RotateTime;
            mover.SecondsPerSpin = move.SecondsPerSpin;
            mover.ChildtOffset = move.ChildOffset;
            mover.UseParent = move.UseParent;
        }
        return view;
    }

    public static ObsticleAreaView Area(LevelView level, string name, AuthoredPose pose, AuthoredArea fields)
    {
        var o = Place(level, level.ObsticlesHolder!, name, pose);
        if (fields.Placeholder != null) o.AddComponent<SpriteRenderer>().Sprite = fields.Placeholder;
        var view = o.AddComponent<ObsticleAreaView>();
        view.Raidus = fields.Radius;
        view.RectShape = fields.RectShape;
        view.Amount = fields.Amount;
        view.SizeRange = fields.SizeRange;
        view.MakeDynamic = fields.MakeDynamic;
        view.MassRange = fields.MassRange;
        view.Drags = fields.Drags;
        view.AreaObsticleObjects = fields.Shapes;
        view.Sprite = fields.Sprites;
        view.Deadly = fields.Deadly;
        view.CollisionType = fields.CollisionType;
        view.SpriteTint1 = fields.Tint1;
        view.SpriteTint2 = fields.Tint2;
        return view;
    }

    public static EnemyView Enemy(LevelView level, string name, AuthoredPose pose, float coolDown, Sprite? picture = null)
    {
        var o = Place(level, level.ObsticlesHolder!, name, pose);
        if (picture != null) o.AddComponent<SpriteRenderer>().Sprite = picture;
        var view = o.AddComponent<EnemyView>();
        view.CoolDownTime = coolDown;
        return view;
    }

    private static SceneObject Place(LevelView level, Transform group, string name, AuthoredPose pose)
    {
        var o = new SceneObject(level.Scene, name, group);
        o.Transform.LocalPosition = new Vector3(pose.Position, 0f);
        o.Transform.LocalRotation = pose.Rotation;
        o.Transform.LocalScale = new Vector3(pose.Scale, 1f);
        return o;
    }
}
