/*
 * Fills a scene with sprites, particles, a trail, a tween and a small canvas so that the renderer
 * can be judged by eye. Build works out the camera's half extents first, because the backdrop, the
 * picture row and the band are sized or placed from them, and ends by calling BuildCanvas.
 * FindPictures supplies sprites from disk; when it returns none, a generated arrow takes their
 * place, while the disc is generated in either case. The class keeps no state: movement comes from
 * the components and the tween left in the scene.
 */
using System.Numerics;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.Tweens;
using Astrofall.Engine.UI;

namespace Astrofall.Engine.Hosts;

/// <summary>
/// A test picture of everything the world pass draws: a four-corner gradient backdrop, rotated,
/// scaled and mirrored sprites, a spinning sprite, a looping particle burst and a trail on an
/// orbiting object, and on a canvas rich text at several sizes and a half-filled bar. It uses the PNGs under <c>art/</c> of the content folder when there are
/// any, else pictures made here; it is for looking at the renderer, not part of the game.
/// </summary>
public static class Showcase
{
    /// <summary>
    /// The screen size must be set on the scene before this call, because the aspect is read once
    /// and the layout does not follow later changes.
    /// </summary>
    public static void Build(Scene scene, string contentRoot)
    {
        var cameraObject = new SceneObject(scene, "Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        camera.BackgroundColor = new Color(0.05f, 0.05f, 0.15f);
        // At the default 1080 by 1920 screen the aspect is 0.5625, so halfWidth is 9.6 * 0.5625 =
        // 5.4 units.
        float halfHeight = camera.OrthographicSize, halfWidth = halfHeight * scene.Screen.Aspect;

        var backdrop = new SceneObject(scene, "Backdrop").AddComponent<SpriteRenderer>();
        backdrop.DrawMode = SpriteDrawMode.Stretched;
        // Twice the half extents covers the whole camera view, 10.8 by 19.2 units on the default
        // screen, as both objects stay at the origin.
        backdrop.Size = new Vector2(2f * halfWidth, 2f * halfHeight);
        backdrop.SortingLayer = -1;
        backdrop.Material = Material.FourCorner("Backdrop", new Color(0.10f, 0.12f, 0.45f), new Color(0.35f, 0.10f, 0.45f),
            new Color(0.02f, 0.02f, 0.08f), new Color(0.05f, 0.20f, 0.25f));

        var disc = new Sprite("disc", MakeDisc(64), 64f);
        // At 64 pixels per unit the arrow is 2 by 1 units. Its pivot lies a quarter of the way
        // along, so a turn swings the tip in a wider circle than the tail.
        var arrow = new Sprite("arrow", MakeArrow(128, 64), 64f, new Vector2(0.25f, 0.5f));
        var pictures = FindPictures(contentRoot);

        for (int i = 0; i < 5; i++)
        {
            var o = new SceneObject(scene, "Picture" + i);
            var r = o.AddComponent<SpriteRenderer>();
            // The modulo repeats pictures when fewer than five were found: two files give 0, 1, 0,
            // 1, 0.
            r.Sprite = pictures.Count > 0 ? pictures[i % pictures.Count] : arrow;
            r.Color = Color.Lerp(new Color(1f, 0.6f, 0.3f), new Color(0.4f, 0.9f, 1f), i / 4f);
            // On the default screen x runs from -3.8 to 3.8 and y alternates between 7.1 and 5.6.
            // The 1.9 step is fixed, so on another aspect the row still starts 1.6 from the left
            // edge but is no longer centred.
            o.Transform.LocalPosition = new Vector3(-halfWidth + 1.6f + i * 1.9f, halfHeight - 2.5f - (i % 2) * 1.5f, 0f);
            o.Transform.LocalRotation = i * 30f;
            // Every other picture is mirrored by a negative scale.
            o.Transform.LocalScale = new Vector3(i % 2 == 0 ? 1f : -1f, 1f + 0.2f * i, 1f);
        }

        var spinner = new SceneObject(scene, "Spinner");
        spinner.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        spinner.Transform.LocalScale = new Vector3(2.5f, 2.5f, 1f);
        spinner.AddComponent<SpriteRenderer>().Sprite = pictures.Count > 0 ? pictures[0] : arrow;
        spinner.AddComponent<ShowcaseMotion>().DegreesPerSecond = 120f;

        var band = new SceneObject(scene, "Band").AddComponent<SpriteRenderer>();
        band.DrawMode = SpriteDrawMode.Stretched;
        band.Size = new Vector2(2f * halfWidth - 1f, 1.2f);
        band.Transform.LocalPosition = new Vector3(0f, -2.2f, 0f);
        band.Transform.LocalRotation = -8f;
        band.Material = Material.FourCorner("Band", new Color(1f, 0.3f, 0.3f), new Color(1f, 0.9f, 0.2f),
            new Color(0.2f, 0.3f, 1f), new Color(0.2f, 1f, 0.5f));

        var burst = new SceneObject(scene, "Burst");
        burst.Transform.LocalPosition = new Vector3(0f, -5.5f, 0f);
        var emitter = burst.AddComponent<ParticleEmitter>();
        emitter.Sprite = disc;
        emitter.Duration = 1.5f;
        // With a rate of zero, the particles come from the burst of 60 alone. The longest
        // lifetime, 1.4, is shorter than the 1.5 duration, so one burst has faded before the next
        // is due.
        emitter.EmissionRate = 0f;
        emitter.AddBurst(0f, 60);
        emitter.ShapeRadius = 0.3f;
        emitter.StartSpeed = new FloatRange(2f, 6f);
        emitter.StartLifetime = new FloatRange(0.8f, 1.4f);
        emitter.StartSize = new FloatRange(0.2f, 0.5f);
        emitter.StartColorMin = new Color(1f, 0.9f, 0.3f);
        emitter.StartColorMax = new Color(1f, 0.4f, 0.8f);
        emitter.SizeOverLifetime = new LifetimeCurve(1f, 0.3f);
        emitter.AlphaOverLifetime = new LifetimeCurve(1f, 0f);
        emitter.Gravity = new Vector2(0f, -4f);
        emitter.SortingOrder = 5;

        var comet = new SceneObject(scene, "Comet");
        var head = comet.AddComponent<SpriteRenderer>();
        head.Sprite = disc;
        head.SortingOrder = 11;
        comet.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        var orbit = comet.AddComponent<ShowcaseMotion>();
        orbit.DegreesPerSecond = 0f;
        orbit.OrbitRadius = 3f;
        orbit.OrbitDegreesPerSecond = 150f;
        // The same point as the spinner's position, so the comet circles the spinner. Move the two
        // together.
        orbit.OrbitCentre = new Vector2(0f, 1.5f);
        var trail = comet.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.6f;
        trail.WidthStart = 0.5f;
        trail.WidthEnd = 0.05f;
        trail.ColorStart = new Color(0.6f, 0.9f, 1f, 0.9f);
        trail.ColorEnd = new Color(0.3f, 0.3f, 1f, 0f);
        // One below the head's 11, so the order of trail and head is settled by number rather than
        // left to a tie.
        trail.SortingOrder = 10;
        // This pulses the burst's object, not the comet set up just above, between its initial
        // scale of 1 and 1.4.
        Tween.ScaleLocal(burst, new Vector3(1.4f, 1.4f, 1f), 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopMode.PingPong);

        BuildCanvas(scene, contentRoot);
    }

    private static void BuildCanvas(Scene scene, string contentRoot)
    {
        var canvasObject = new SceneObject(scene, "Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var fontPath = Path.Combine(contentRoot, "fonts", "Quicksand-Bold.ttf");
        // Without the font file the canvas keeps the default font it already has, so the showcase
        // can still be built.
        if (File.Exists(fontPath)) canvas.DefaultFont = new Font("Quicksand-Bold", fontPath);

        var title = new SceneObject(scene, "Title", canvasObject.Transform);
        var titleRect = title.AddComponent<RectTransform>();
        // Anchor and pivot are both at the top centre, so the offset of -40 below leaves the
        // title's top edge 40 under the canvas top at any canvas height.
        titleRect.AnchorMin = titleRect.AnchorMax = new Vector2(0.5f, 1f);
        titleRect.Pivot = new Vector2(0.5f, 1f);
        titleRect.SizeDelta = new Vector2(1000f, 420f);
        titleRect.AnchoredPosition = new Vector2(0f, -40f);
        var text = title.AddComponent<Text>();
        text.FontSize = 60f;
        // Covers nested tags, a colour, a fractional size and accented letters; the untagged words
        // take the FontSize of 60.
        text.Value = "<size=110><b>Showcase</b></size>\n<color=#FFD84A>rich text</color> at <size=40>40</size>, 60, <size=90>90</size>\n<size=61.33333>COMBO +2</size> Niveau réussi, città";

        var barBack = new SceneObject(scene, "BarBack", canvasObject.Transform);
        var backRect = barBack.AddComponent<RectTransform>();
        backRect.AnchorMin = backRect.AnchorMax = new Vector2(0.5f, 0f);
        backRect.SizeDelta = new Vector2(800f, 70f);
        backRect.AnchoredPosition = new Vector2(0f, 140f);
        barBack.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);

        var bar = new SceneObject(scene, "Bar", barBack.Transform);
        // The fill takes its size from BarBack, so resizing backRect is enough to resize both. At
        // a fill of 0.5, 400 of the 800 width shows.
        bar.AddComponent<RectTransform>().StretchToParent();
        var fill = bar.AddComponent<Image>();
        fill.Color = new Color(0.3f, 0.9f, 0.6f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.5f;
    }

    /// <summary>
    /// Returns at most five sprites, the number Build places in its row, and an empty list when the
    /// folder is missing or holds no PNG.
    /// </summary>
    private static List<Sprite> FindPictures(string contentRoot)
    {
        var sprites = new List<Sprite>();
        var folder = Path.Combine(contentRoot, "art");
        if (!Directory.Exists(folder)) return sprites;
        var files = Directory.GetFiles(folder, "*.png", SearchOption.AllDirectories);
        // GetFiles promises no order, so the ordinal sort keeps the choice of the first five, and
        // which one the spinner gets, repeatable.
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length && sprites.Count < 5; i++)
        {
            // The last sprite argument is pixels per unit: a 300 by 150 file gives 300 / 1.5 =
            // 200, hence 1.5 by 0.75 units.
            var texture = TextureDecoder.Load(Path.GetFileNameWithoutExtension(files[i]), files[i]);
            // Sized so the longer side is about 1.5 units whatever the file's resolution.
            sprites.Add(new Sprite(texture.Name, texture, MathF.Max(texture.Width, texture.Height) / 1.5f));
        }
        return sprites;
    }

    /// <summary>A white disc with a soft edge.</summary>
    private static Texture MakeDisc(int size)
    {
        var rgba = new byte[size * size * 4];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Measured from the pixel's centre, hence the halves, which keeps the disc symmetric
            // about r.
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
            int i = (y * size + x) * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            // Alpha falls from full to zero over the outer 3 pixels. For size 64, r is 32, so a
            // distance of 30.5 gives 0.5 and a stored 127; the corners clamp to 0.
            rgba[i + 3] = (byte)(255f * MathUtil.Clamp01((r - d) / 3f));
        }
        return new Texture("disc", size, size, rgba: rgba);
    }

    /// <summary>A right-pointing arrow, white with a red tip above the shaft, so turns and mirrors show.</summary>
    private static Texture MakeArrow(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            float u = (x + 0.5f) / width, v = (y + 0.5f) / height; // v from the top
            bool shaft = u < 0.6f && v > 0.35f && v < 0.65f;
            // The head's half height shrinks linearly to the tip: 0.5 at u = 0.6, 0.25 at u = 0.8
            // and 0 at u = 1.
            bool head = u >= 0.6f && MathF.Abs(v - 0.5f) < 0.5f * (1f - u) / 0.4f;
            // Skipped pixels keep the new array's zeros and so stay fully transparent.
            if (!shaft && !head) continue;
            int i = (y * width + x) * 4;
            // As v grows downwards, v < 0.5 is the upper half of the head. That off-centre mark
            // tells a mirrored arrow from a turned one.
            bool marker = head && v < 0.5f;
            rgba[i] = 255;
            rgba[i + 1] = rgba[i + 2] = (byte)(marker ? 60 : 255);
            rgba[i + 3] = 255;
        }
        return new Texture("arrow", width, height, rgba: rgba);
    }
}
