using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Objects;
using Astrofall.Player;

namespace Astrofall.Scenes;

/// <summary>The three astro variants: a body that carries the rigid body, a head, a hand turned
/// against the body, and the umbrella in the hand. Offsets follow content/art/astro_layout.json.</summary>
public static class AstroTemplates
{
    /// <summary>Variant names in the order of the player-select screen (index 1 is the default).</summary>
    public static readonly string[] Variants = ["tan", "pink", "spotted"];

    public const float ASTRO_MASS = 8f;

    // Where the drawn parts sit (content/art/astro_layout.json); the ghost of a best run uses them too.
    public static readonly Vector3 HEAD_OFFSET = new(0f, 0.62f, 0f);
    public static readonly Vector3 HAND_OFFSET = new(0.38f, 0.12f, 0f);
    public static readonly Vector3 UMBRELLA_OFFSET = new(-0.28f, -0.22f, 0f);

    private static readonly string[] s_damage = ["intact", "torn", "shredded"];

    public static List<Template> CreateAll(ContentCatalog art)
    {
        var list = new List<Template>(Variants.Length);
        foreach (var v in Variants) list.Add(Create(art, v));
        return list;
    }

    public static Template Create(ContentCatalog art, string variant)
    {
        string prefix = "astro_" + variant;
        var body = art.GetSpriteWithPixelPivot(prefix + "_body", 55, 55);
        var face = art.GetSpriteWithPixelPivot(prefix + "_head_normal", 65, 60);
        var hitFace = art.GetSpriteWithPixelPivot(prefix + "_head_hit", 65, 60);
        var hand = art.GetSpriteWithPixelPivot(prefix + "_hand", 44, 12);
        var open = new List<Sprite>(3);
        var closed = new List<Sprite>(3);
        foreach (var d in s_damage)
        {
            open.Add(art.GetSpriteWithPixelPivot($"{prefix}_umbrella_open_{d}", 100, 220));
            closed.Add(art.GetSpriteWithPixelPivot($"{prefix}_umbrella_closed_{d}", 32, 220));
        }

        var dome = CanopyDome(open[0]);
        return new Template("Astro_" + variant, root =>
        {
            var scene = root.Scene;
            root.Tag = "Ball";
            root.Layer = PhysicsLayers.Default;

            var rigidbody = root.AddComponent<Rigidbody2D>();
            // Held still at the top of the level until the first touch makes it dynamic.
            rigidbody.BodyType = BodyType.Kinematic;
            // Heavy enough that a bomb's push of 75 throws the astro at about 9 units/s, not 75.
            rigidbody.Mass = ASTRO_MASS;
            rigidbody.GravityScale = 0.25f;
            rigidbody.AngularDrag = 2f;
            // Only steering tilts the astro (and the snap-back turns it upright again): a knock
            // never spins it, so it cannot end up balancing upside down on a planet.
            rigidbody.FreezeRotation = true;

            var image = root.AddComponent<SpriteRenderer>();
            image.Sprite = body;
            image.SortingLayer = SortingLayers.Astro;

            var bodyCollider = root.AddComponent<CircleCollider2D>();
            bodyCollider.Radius = 0.5f;
            bodyCollider.Offset = new Vector2(0f, 0.3f);
            bodyCollider.Enabled = false; // switched on by the touch that starts play
            // Frictionless, so the astro slides off round planets instead of balancing on top.
            bodyCollider.Friction = 0f;

            var headImage = AddPart(root.Transform, "Head", HEAD_OFFSET, face, order: 2);
            var handObject = AddPart(root.Transform, "Hand", HAND_OFFSET, hand, order: 3).SceneObject;
            var umbrellaImage = AddPart(handObject.Transform, "Umbrella", UMBRELLA_OFFSET, open[0], order: 1);

            // The canopy's solid shape sits on the body rather than the turning hand, so steering
            // does not rebuild it every step. It is a smooth dome over the canopy at rest: the
            // picture's scalloped rim and hooked grip would catch on planets and gear teeth.
            var canopy = new SceneObject(scene, "UmbrellaShape", root.Transform);
            canopy.Transform.LocalPosition = new Vector3(0.10f, -0.10f, 0f);
            var umbrellaCollider = canopy.AddComponent<PolygonCollider2D>();
            umbrellaCollider.Sprite = dome;
            umbrellaCollider.Friction = 0f;

            root.AddComponent<HitFlash>();
            var astro = root.AddComponent<AstroView>();
            astro.Rigidbody2D = rigidbody;
            astro.Collider2D = bodyCollider;
            astro.HeadSprite = headImage;
            astro.Hand = handObject.Transform;
            astro.UmbrellaImage = umbrellaImage;
            astro.UmbrellaCollider = umbrellaCollider;
            astro.PigNormalFace = face;
            astro.PigHitFace = hitFace;
            astro.OpenedUmbrellaSprite = open;
            astro.ClosedUmbrellaSprite = closed;
            root.AddComponent<AstroStallGuard>();
            root.AddComponent<AstroInView>();
        });
    }

    /// <summary>A drawn part of the astro under <paramref name="parent"/>; <paramref name="order"/>
    /// stacks it among the others (body 0, umbrella 1, head 2, hand 3).</summary>
    private static SpriteRenderer AddPart(Transform parent, string name, Vector3 position, Sprite sprite, int order)
    {
        var part = new SceneObject(parent.SceneObject.Scene, name, parent);
        part.Transform.LocalPosition = position;
        var image = part.AddComponent<SpriteRenderer>();
        image.Sprite = sprite;
        image.SortingLayer = SortingLayers.Astro;
        image.SortingOrder = order;
        return image;
    }

    /// <summary>A picture the size of the open umbrella, opaque over a half-ellipse that covers its
    /// canopy: the outline the umbrella's collider follows.</summary>
    private static Sprite CanopyDome(Sprite openUmbrella)
    {
        var t = openUmbrella.Texture;
        int w = t.Width, h = t.Height;
        // The canopy spans the picture's width; its rim is a little over a third of the way down.
        float cx = w * 0.5f, rimY = h * 0.37f, rx = w * 0.48f, ry = rimY - 3f;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - rimY) / ry;
            if (y + 0.5f <= rimY && dx * dx + dy * dy <= 1f) rgba[(y * w + x) * 4 + 3] = 255;
        }
        return new Sprite(openUmbrella.Name + "_dome", new Texture(openUmbrella.Name + "_dome", w, h, rgba: rgba),
            openUmbrella.PixelsPerUnit, openUmbrella.Pivot);
    }
}
