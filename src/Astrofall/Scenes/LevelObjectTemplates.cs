using System.Numerics;
using Astrofall.Background;
using Astrofall.Effects;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.UI;
using Astrofall.Game;
using Astrofall.Objects;

namespace Astrofall.Scenes;

/// <summary>The templates a level is built from: its holder, stars and bombs, the arrow between
/// chains, the pass line, obstacles, areas, enemies, and the bursts they set off.</summary>
public sealed class LevelObjectTemplates
{
    // The enemy fires at an astro this close (before the course's scale), within most of the course's width.
    private const float ENEMY_SENSING_RADIUS = 2.5f;
    // A small fraction of the astro's mass (AstroTemplates.ASTRO_MASS), so a hit nudges it aside
    // without stopping its fall.
    private const float ENEMY_SHOT_MASS = 0.3f;

    private readonly ContentCatalog m_art;

    public LevelObjectTemplates(ContentCatalog art)
    {
        m_art = art;
        LevelHolder = CreateLevelHolder();
        Collectible = CreateCollectible();
        Explosion = CreateExplosion();
        StarBurst = CreateStarBurst();
        ChainArrow = CreateChainArrow();
        PassLine = CreatePassLine();
        Obsticle = CreateObsticle();
        ObsticleArea = CreateObsticleArea();
        Enemy = CreateEnemy();
        BackgroundStar = CreateBackgroundStar();
        NamedForLevelFiles = new Dictionary<string, Template>(StringComparer.Ordinal);
        foreach (var t in new[] { Collectible, Obsticle, ObsticleArea, Enemy, Explosion, StarBurst }) NamedForLevelFiles.Add(t.Name, t);
    }

    public Template LevelHolder { get; }
    public Template Collectible { get; }
    public Template Explosion { get; }
    public Template StarBurst { get; }
    public Template ChainArrow { get; }
    public Template PassLine { get; }
    public Template Obsticle { get; }
    public Template ObsticleArea { get; }
    public Template Enemy { get; }
    public Template BackgroundStar { get; }

    /// <summary>The templates a level file may name (for example an obstacle's extra part).</summary>
    public Dictionary<string, Template> NamedForLevelFiles { get; }

    private Template CreateLevelHolder() => new("LevelHolder", root =>
    {
        var view = root.AddComponent<LevelHolderView>();
        var collectibles = new SceneObject(root.Scene, "Collectibles", root.Transform);
        // One fixed body carries every star's and bomb's trigger: the physics works through its
        // bodies several times a step, and a long level lays thousands of stars that never move.
        collectibles.AddComponent<Rigidbody2D>().BodyType = BodyType.Static;
        view.CollectibleHolder = collectibles.Transform;
        view.ObsticlesHolder = new SceneObject(root.Scene, "Obsticles", root.Transform).Transform;
        view.ParticlesHolder = new SceneObject(root.Scene, "Particles", root.Transform).Transform;
    });

    /// <summary>A star or a bomb: its picture and look come from the model when it is placed.</summary>
    private Template CreateCollectible()
    {
        var frames = new List<Sprite>(6);
        for (int i = 0; i < 6; i++) frames.Add(m_art.GetSprite("star_spin_" + i));
        return new Template("Collectible", root =>
        {
            root.Tag = "Collectible";
            var image = root.AddComponent<SpriteRenderer>();
            image.SortingLayer = SortingLayers.Collectibles;
            var collider = root.AddComponent<CircleCollider2D>();
            collider.IsTrigger = true;
            collider.Radius = 0.36f;
            var view = root.AddComponent<CollectibleView>();
            view.SpinningSprites = frames;
            view.Collider = collider;
            // Its place in the HUD once eaten (it flies there), made with the star so eating adds nothing.
            root.AddComponent<RectTransform>();
            // The first child hosts the fade of an eaten star's flight.
            new SceneObject(root.Scene, "FadeHost", root.Transform);
        });
    }

    /// <summary>A bomb's explosion: its second child is the burst, hidden until the bomb goes off.</summary>
    private Template CreateExplosion()
    {
        var flash = m_art.GetSprite("bomb_explosion");
        var spark = m_art.GetSprite("star_sparkle");
        return new Template("Explosion", root =>
        {
            var scene = root.Scene;
            new SceneObject(scene, "Fuse", root.Transform);
            var burst = AddFlash(root, flash, startScale: 0.3f, endScale: 1.6f, duration: 0.7f);
            var sparks = burst.AddComponent<ParticleEmitter>();
            ConfigureBurst(sparks, spark, count: 28, speed: new FloatRange(3f, 7f), size: new FloatRange(0.25f, 0.5f),
                lifetime: new FloatRange(0.4f, 0.9f), new Color(1f, 0.8f, 0.3f), new Color(1f, 0.45f, 0.2f));
            burst.SetActive(false);
        });
    }

    /// <summary>The sparkle burst where a star is eaten; it removes itself when done.</summary>
    private Template CreateStarBurst()
    {
        var spark = m_art.GetSprite("star_sparkle");
        return new Template("StarBurst", root =>
        {
            var emitter = root.AddComponent<ParticleEmitter>();
            ConfigureBurst(emitter, spark, count: 14, speed: new FloatRange(1.5f, 3.5f), size: new FloatRange(0.15f, 0.35f),
                lifetime: new FloatRange(0.3f, 0.6f), new Color(1f, 0.95f, 0.6f), Color.White);
            emitter.DestroyWhenFinished = true;
        });
    }

    /// <summary>Points from the end of one star chain to the start of the next (down at rotation 0).</summary>
    private Template CreateChainArrow()
    {
        var arrow = m_art.GetSprite("chain_arrow");
        return new Template("NextSplineArrow", root =>
        {
            var image = root.AddComponent<SpriteRenderer>();
            image.Sprite = arrow;
            image.Color = Color.White.WithAlpha(0.85f);
            image.SortingLayer = SortingLayers.LevelObjects;
        });
    }

    private Template CreatePassLine()
    {
        var line = m_art.GetSprite("pass_line");
        var burstPicture = m_art.GetSprite("pass_line_burst");
        var spark = m_art.GetSprite("star_sparkle");
        return new Template("PassLine", root =>
        {
            var scene = root.Scene;
            var image = root.AddComponent<SpriteRenderer>();
            image.Sprite = line;
            image.SortingLayer = SortingLayers.LevelObjects;
            var trigger = root.AddComponent<BoxCollider2D>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector2(5.7f, 0.4f);
            var view = root.AddComponent<PassLineView>();
            view.SpriteRenderer = image;

            var burst = AddFlash(root, burstPicture, startScale: 0.5f, endScale: 2.6f, duration: 1.2f);
            var sparks = burst.AddComponent<ParticleEmitter>();
            ConfigureBurst(sparks, spark, count: 60, speed: new FloatRange(2f, 6f), size: new FloatRange(0.2f, 0.45f),
                lifetime: new FloatRange(0.8f, 1.6f), new Color(0.6f, 1f, 0.9f), new Color(1f, 0.9f, 0.4f));
            sparks.ShapeRadius = 2.6f;
            sparks.RadiusThickness = 0f;
            sparks.ShapeArc = 180f;
            burst.SetActive(false);
            view.ParticleSystem = burst;
        });
    }

    /// <summary>An obstacle: the root with its body, the pull field (inactive until a model pulls),
    /// and a holder that moves with a path, carrying the picture and its collider (tag "Obsticle").</summary>
    private Template CreateObsticle()
    {
        var mote = m_art.GetSprite("pull_particle");
        return new Template("Obsticle", root =>
        {
            var scene = root.Scene;
            var view = root.AddComponent<ObsticleView>();
            var body = root.AddComponent<Rigidbody2D>();
            body.BodyType = BodyType.Static;

            var field = new SceneObject(scene, "PullField", root.Transform);
            var particles = new SceneObject(scene, "Particles", field.Transform);
            var emitter = particles.AddComponent<ParticleEmitter>();
            emitter.Sprite = mote;
            emitter.RadiusThickness = 0f;
            emitter.StartSize = new FloatRange(0.08f, 0.18f);
            emitter.StartColorMin = new Color(0.75f, 0.85f, 1f, 0.8f);
            emitter.StartColorMax = new Color(1f, 0.95f, 0.8f, 0.9f);
            emitter.AlphaOverLifetime = new LifetimeCurve(0f, 1f);
            emitter.SizeOverLifetime = new LifetimeCurve(1f, 0.3f);
            emitter.SortingLayer = SortingLayers.LevelObjects;
            emitter.SortingOrder = -1;
            field.SetActive(false);

            var holder = new SceneObject(scene, "TransformHolder", root.Transform);
            var physics = new SceneObject(scene, "ImageAndPhysics", holder.Transform) { Tag = "Obsticle" };
            var image = physics.AddComponent<SpriteRenderer>();
            image.DrawMode = SpriteDrawMode.Stretched;
            image.SortingLayer = SortingLayers.LevelObjects;

            view.Rigidbody2D = body;
            view.SpriteRenderer = image;
            view.ParticleSystem = field;
            view.TransformHolder = holder;
            view.ImageAndPhysicsHolder = physics;
        });
    }

    /// <summary>An area: the placeholder picture goes once the area has made its loose obstacles.</summary>
    private Template CreateObsticleArea()
    {
        var placeholder = m_art.GetSprite("asteroid_0");
        return new Template("ObsticleArea", root =>
        {
            var image = root.AddComponent<SpriteRenderer>();
            image.Sprite = placeholder;
            image.SortingLayer = SortingLayers.LevelObjects;
            root.AddComponent<ObsticleAreaView>();
        });
    }

    /// <summary>A flapping bat: its body senses the astro within a circle, two wings rock behind it,
    /// and shots leave from the muzzle above its eye.</summary>
    private Template CreateEnemy()
    {
        var body = m_art.GetSpriteWithPixelPivot("enemy_body", 60, 64);
        var wing = m_art.GetSpriteWithPixelPivot("enemy_wing", 10, 40);
        var shot = CreateEnemyShot();
        return new Template("Enemy", root =>
        {
            var scene = root.Scene;
            var image = root.AddComponent<SpriteRenderer>();
            image.Sprite = body;
            image.SortingLayer = SortingLayers.LevelObjects;
            image.SortingOrder = 1;
            var sensing = root.AddComponent<CircleCollider2D>();
            sensing.IsTrigger = true;
            sensing.Radius = ENEMY_SENSING_RADIUS;

            var rightWing = AddWing(root, wing, new Vector3(0.3f, 0.06f, 0f), 1f);
            var leftWing = AddWing(root, wing, new Vector3(-0.3f, 0.06f, 0f), -1f);
            leftWing.AddComponent<MirroredWing>().Leader = rightWing.Transform;

            var muzzle = new SceneObject(scene, "ExitPoint", root.Transform);
            muzzle.Transform.LocalPosition = new Vector3(0f, 0.54f, 0f);

            var view = root.AddComponent<EnemyView>();
            view.Wings = rightWing;
            view.ExitPoint = muzzle.Transform;
            view.Projectile = shot;
        });
    }

    private static SceneObject AddWing(SceneObject enemy, Sprite picture, Vector3 root, float side)
    {
        var wing = new SceneObject(enemy.Scene, side > 0f ? "Wings" : "LeftWing", enemy.Transform);
        wing.Transform.LocalPosition = root;
        wing.Transform.LocalScale = new Vector3(side, 1f, 1f);
        var image = wing.AddComponent<SpriteRenderer>();
        image.Sprite = picture;
        image.SortingLayer = SortingLayers.LevelObjects;
        return wing;
    }

    /// <summary>An enemy's shot: a light ball that flies straight (no gravity) and knocks the astro about.</summary>
    private Template CreateEnemyShot()
    {
        var ball = m_art.GetSprite("enemy_shot");
        return new Template("EnemyShot", root =>
        {
            root.Tag = "projectile";
            // Through the side walls, so a miss flies on out of the course instead of lying against a wall.
            root.Layer = PhysicsLayers.PassesWalls;
            var image = root.AddComponent<SpriteRenderer>();
            image.Sprite = ball;
            image.SortingLayer = SortingLayers.Effects;
            var body = root.AddComponent<Rigidbody2D>();
            body.Mass = ENEMY_SHOT_MASS;
            body.GravityScale = 0f;
            body.FreezeRotation = true;
            root.AddComponent<CircleCollider2D>().Radius = 0.3f;
        });
    }

    /// <summary>One blinking background star; its picture comes from the cloud list. It is one
    /// unit square at scale 1, so the star field's scale is its size in star-layer units.</summary>
    private Template CreateBackgroundStar() => new("BgStar", root =>
    {
        var image = root.AddComponent<SpriteRenderer>();
        image.DrawMode = SpriteDrawMode.Stretched;
        image.Size = Vector2.One;
        image.SortingLayer = SortingLayers.StarField;
        root.AddComponent<BGBlinkElementView>();
    });

    /// <summary>A "Burst" child under <paramref name="parent"/> whose picture swells and fades each time it is shown.</summary>
    private static SceneObject AddFlash(SceneObject parent, Sprite picture, float startScale, float endScale, float duration)
    {
        var burst = new SceneObject(parent.Scene, "Burst", parent.Transform);
        var image = burst.AddComponent<SpriteRenderer>();
        image.Sprite = picture;
        image.SortingLayer = SortingLayers.Effects;
        var pop = burst.AddComponent<BurstPop>();
        pop.StartScale = startScale;
        pop.EndScale = endScale;
        pop.Duration = duration;
        return burst;
    }

    private static void ConfigureBurst(ParticleEmitter e, Sprite sprite, int count, FloatRange speed, FloatRange size,
        FloatRange lifetime, Color colorA, Color colorB)
    {
        e.Sprite = sprite;
        e.Looping = false;
        e.Duration = 0.1f;
        e.EmissionRate = 0f;
        e.AddBurst(0f, count);
        e.ShapeRadius = 0.1f;
        e.StartSpeed = speed;
        e.StartSize = size;
        e.StartLifetime = lifetime;
        e.StartColorMin = colorA;
        e.StartColorMax = colorB;
        e.AlphaOverLifetime = new LifetimeCurve(1f, 0f);
        e.SizeOverLifetime = new LifetimeCurve(1f, 0.4f);
        e.SortingLayer = SortingLayers.Effects;
    }
}
