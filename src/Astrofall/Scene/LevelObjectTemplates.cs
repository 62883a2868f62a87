/*
 * Defines the templates that levels are put together from. The constructor makes each one through
 * its own Create method, which looks up any pictures in the catalog right then; the callback
 * passed to Template captures those sprites and needs no catalog itself. A callback adds
 * components and children to the root it is given and hands the view references to them. Child
 * order matters, because some children are identified by position. Explosion, star burst and pass
 * line share ConfigureBurst for their sparks, and the explosion and pass line also share AddFlash.
 */
using System.Numerics;
using Astrofall.Background;
using Astrofall.Effects;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Objects;

namespace Astrofall.Scenes;

/// <summary>The templates a level is built from: its holder, stars and bombs, the arrow between
/// chains, the pass line, obstacles, areas, enemies, and the bursts they set off.</summary>
public sealed class LevelObjectTemplates
{
    private readonly ContentCatalog m_art;

    public LevelObjectTemplates(ContentCatalog art)
    {
        // Must be set first: the Create methods called below read their sprites through it.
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
        // Filled last, since it is keyed by the names of templates made above. Matching is
        // ordinal, so a level file must use the exact spelling and case, such as "Obsticle". Add
        // throws if two templates in the list share a name. The level holder, chain arrow, pass
        // line and background star are left out, so a level file cannot name them through this
        // table.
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

    /// <summary>
    /// The three empty children keep stars, obstacles and effects in separate groups. The view
    /// stores their transforms, so its users need not search for the children by name.
    /// </summary>
    private Template CreateLevelHolder() => new("LevelHolder", root =>
    {
        var view = root.AddComponent<LevelHolderView>();
        view.CollectibleHolder = new SceneObject(root.Scene, "Collectibles", root.Transform).Transform;
        view.ObsticlesHolder = new SceneObject(root.Scene, "Obsticles", root.Transform).Transform;
        view.ParticlesHolder = new SceneObject(root.Scene, "Particles", root.Transform).Transform;
    });

    /// <summary>A star or a bomb: its picture and look come from the model when it is placed.</summary>
    private Template CreateCollectible()
    {
        // The frames star_spin_0 to star_spin_5 are looked up once, in playing order. The callback
        // gives this same list to the view, so treat it as read-only.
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
            // Created before the burst so that "Burst" becomes the second child. Adding another
            // child ahead of either one would shift that position.
            new SceneObject(scene, "Fuse", root.Transform);
            // The flash lasts 0.7 but sparks can live up to 0.9, so the explosion has to outlast
            // its flash for the last sparks to be seen.
            var burst = AddFlash(root, flash, startScale: 0.3f, endScale: 1.6f, duration: 0.7f);
            var sparks = burst.AddComponent<ParticleEmitter>();
            ConfigureBurst(sparks, spark, count: 28, speed: new FloatRange(3f, 7f), size: new FloatRange(0.25f, 0.5f),
                lifetime: new FloatRange(0.4f, 0.9f), new Color(1f, 0.8f, 0.3f), new Color(1f, 0.45f, 0.2f));
            // Hidden only after the flash and the sparks are both set up, so showing this one
            // object starts them together.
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
            // The emitter sits on the root here, with no hidden child to show again, so the burst
            // is used once and then destroyed.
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

    /// <summary>
    /// The root carries the line's picture and its trigger; the celebration is a hidden child that
    /// the view receives. The trigger is 5.7 wide and 0.4 high, in the root's own units.
    /// </summary>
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
            // These shape settings must follow ConfigureBurst, which sets the radius to 0.1 and
            // would overwrite this one. A radius of 2.6 spans 5.2, a little less than the 5.7 of
            // the trigger.
            sparks.ShapeRadius = 2.6f;
            sparks.RadiusThickness = 0f;
            sparks.ShapeArc = 180f;
            burst.SetActive(false);
            // The view gets the whole burst object rather than its emitter, so activating it
            // brings up the swelling picture as well as the sparks.
            view.ParticleSystem = burst;
        });
    }

    /// <summary>An obstacle: root, a holder that turns, and the picture with its collider (tag "Obsticle").</summary>
    private Template CreateObsticle() => new("Obsticle", root =>
    {
        var scene = root.Scene;
        var view = root.AddComponent<ObsticleView>();
        var holder = new SceneObject(scene, "TransformHolder", root.Transform);
        // The tag sits on this innermost object, not on the root, so a check by tag has to look at
        // the object that carries the picture. The renderer's sprite is left unset here, and the
        // view is given the renderer to work with.
        var physics = new SceneObject(scene, "ImageAndPhysics", holder.Transform) { Tag = "Obsticle" };
        var image = physics.AddComponent<SpriteRenderer>();
        image.SortingLayer = SortingLayers.LevelObjects;
        view.SpriteRenderer = image;
    });

    /// <summary>
    /// Nothing but the view goes on the root: the template itself adds no picture and no child.
    /// </summary>
    private Template CreateObsticleArea() => new("ObsticleArea", root => root.AddComponent<ObsticleAreaView>());

    private Template CreateEnemy()
    {
        var body = m_art.GetSprite("enemy_body");
        var wings = m_art.GetSprite("enemy_wings");
        return new Template("Enemy", root =>
        {
            var view = root.AddComponent<EnemyView>();
            var wingObject = new SceneObject(root.Scene, "Wings", root.Transform);
            // Raises the wings 0.15 above the centre of the body, which is drawn by the root
            // itself.
            wingObject.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
            var wingImage = wingObject.AddComponent<SpriteRenderer>();
            wingImage.Sprite = wings;
            wingImage.SortingLayer = SortingLayers.LevelObjects;
            var image = root.AddComponent<SpriteRenderer>();
            image.Sprite = body;
            image.SortingLayer = SortingLayers.LevelObjects;
            // Body and wings share a sorting layer, and the wings keep the default order, so this
            // puts the body in front of them.
            image.SortingOrder = 1;
            _ = view;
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
        // Returned still active: both callers add a spark emitter to it and then hide it, so
        // picture and sparks share one switch.
        return burst;
    }

    /// <summary>
    /// Sets up a one-shot puff of sparks. Anything a caller wants different, such as the pass
    /// line's wider shape, has to be set after this call.
    /// </summary>
    private static void ConfigureBurst(ParticleEmitter e, Sprite sprite, int count, FloatRange speed, FloatRange size,
        FloatRange lifetime, Color colorA, Color colorB)
    {
        e.Sprite = sprite;
        e.Looping = false;
        e.Duration = 0.1f;
        // With no steady emission and no looping, the burst at time 0 is the only source, so
        // exactly count sparks appear. They live on for their own lifetime, past the 0.1 duration:
        // the star burst's 14 sparks last 0.3 to 0.6.
        e.EmissionRate = 0f;
        e.AddBurst(0f, count);
        e.ShapeRadius = 0.1f;
        e.StartSpeed = speed;
        e.StartSize = size;
        e.StartLifetime = lifetime;
        e.StartColorMin = colorA;
        e.StartColorMax = colorB;
        // Sparks fade out fully while shrinking to 0.4 of their starting size, so one that starts
        // at 0.5 ends at 0.2. Fading to zero keeps them from vanishing abruptly.
        e.AlphaOverLifetime = new LifetimeCurve(1f, 0f);
        e.SizeOverLifetime = new LifetimeCurve(1f, 0.4f);
        e.SortingLayer = SortingLayers.Effects;
    }
}
