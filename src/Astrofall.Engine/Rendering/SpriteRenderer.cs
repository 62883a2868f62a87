using System.Numerics;

namespace Astrofall.Engine.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its natural size.</summary>
    Simple,
    /// <summary>The picture stretched to <see cref="SpriteRenderer.Size"/>.</summary>
    Stretched,
}

/// <summary>Draws a sprite at its object's world pose: position, rotation and scale (a negative
/// scale mirrors), the sprite's pivot on the object's origin. With a four-corner
/// <see cref="Material"/> it paints the corner blend instead, and then needs no sprite (a
/// stretched renderer with no sprite is a plain gradient quad, its pivot at its centre).</summary>
public sealed class SpriteRenderer : WorldDrawable
{
    private Sprite? m_sprite;
    private Vector2 m_size;
    private IReadOnlyList<Sprite>? m_frames;
    private float m_framesStart, m_frameTime;

    /// <summary>The picture drawn (while frames play, the current frame). Setting it stops the frames.</summary>
    public Sprite? Sprite
    {
        get => m_frames != null ? CurrentFrame() : m_sprite;
        set
        {
            m_frames = null;
            m_sprite = value;
            if (DrawMode == SpriteDrawMode.Simple && value != null) m_size = value.Size;
        }
    }

    /// <summary>Shows <paramref name="frames"/> in turn, each for <paramref name="frameTime"/> seconds of
    /// game time, from the first, looping. The frame is worked out from the clock when asked for,
    /// so a flip-book costs nothing per frame (and nothing at all while it is not drawn).</summary>
    public void PlayFrames(IReadOnlyList<Sprite> frames, float frameTime)
    {
        if (frames.Count == 0 || frameTime <= 0f) throw new ArgumentException("Frames need at least one picture and a positive frame time.");
        Sprite = frames[0];
        m_frames = frames;
        m_frameTime = frameTime;
        m_framesStart = Scene.Clock.Time;
    }

    private Sprite CurrentFrame()
    {
        var frames = m_frames!;
        // A hair of slack so a frame due exactly now shows, whatever the rounding of the clock.
        int step = (int)((Scene.Clock.Time - m_framesStart) / m_frameTime + 1e-4f);
        var sprite = frames[(int)((uint)step % (uint)frames.Count)];
        if (sprite != m_sprite)
        {
            m_sprite = sprite;
            if (DrawMode == SpriteDrawMode.Simple) m_size = sprite.Size;
        }
        return sprite;
    }

    public Color Color { get; set; } = Color.White;
    public SpriteDrawMode DrawMode { get; set; } = SpriteDrawMode.Simple;

    /// <summary>Drawn size in local units: the sprite's own size in simple mode.</summary>
    public Vector2 Size
    {
        get
        {
            var sprite = Sprite;
            return DrawMode == SpriteDrawMode.Simple && sprite != null ? sprite.Size : m_size;
        }
        set => m_size = value;
    }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }


    /// <summary>Optional: a four-corner material paints a colour blend instead of the picture's colours.</summary>
    public Material? Material { get; set; }

    private float m_flash;

    /// <summary>0 to 1: how far the picture's colours are turned to white, keeping its shape and
    /// transparency (a hit flash).</summary>
    public float Flash
    {
        get => m_flash;
        set => m_flash = Math.Clamp(value, 0f, 1f);
    }



    private int m_canvasCheckVersion = -1;
    private bool m_underCanvas;

    /// <summary>A sprite moved under a canvas (an eaten star flying to the HUD) is drawn by the
    /// canvas with the interface, in screen pixels, not by the world pass.</summary>
    internal bool UnderCanvas
    {
        get
        {
            if (m_canvasCheckVersion != Scene.HierarchyVersion)
            {
                m_underCanvas = ScreenSpace.Contains(Transform);
                m_canvasCheckVersion = Scene.HierarchyVersion;
            }
            return m_underCanvas;
        }
    }

    internal override void DrawWorld(IRenderBackend backend, in WorldView view)
    {
        if (FarOffView(view) || UnderCanvas) return;
        var world = Transform.DrawLocalToWorld;
        SpriteDrawing.Draw(backend, view, world, Sprite, Material, Size, FlipX, FlipY, Color, m_flash);
    }

    // The circle (world units) the picture covers, kept while its pose, picture and size stay as
    // they were: a long level has hundreds of pictures off screen, and each one is passed over on
    // this alone instead of working out its frame, its corners and its place on the target.
    private Vector2 m_reachCentre;
    private float m_reachRadius;
    private int m_reachVersion = -1;
    private Sprite? m_reachSprite;
    private Vector2 m_reachSize;
    private IReadOnlyList<Sprite>? m_reachFrames;
    private SpriteDrawMode m_reachMode;

    private bool FarOffView(in WorldView view)
    {
        int version = Transform.WorldVersion;
        if (version != m_reachVersion || m_reachSprite != m_sprite || m_reachSize != m_size || m_reachFrames != m_frames || m_reachMode != DrawMode)
        {
            m_reachVersion = version;
            m_reachSprite = m_sprite;
            m_reachSize = m_size;
            m_reachFrames = m_frames;
            m_reachMode = DrawMode;
            var world = Transform.LocalToWorld;
            float axisX = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12);
            float axisY = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
            // As the draw reaches from the pivot; a flip-book by its largest frame, since the frame
            // shown is not worked out here.
            var reach = Reach(m_sprite, DrawMode == SpriteDrawMode.Simple && m_sprite != null ? m_sprite.Size : m_size);
            if (DrawMode == SpriteDrawMode.Simple && m_frames != null)
                for (int i = 0; i < m_frames.Count; i++) reach = Vector2.Max(reach, Reach(m_frames[i], m_frames[i].Size));
            float x = reach.X * axisX, y = reach.Y * axisY;
            m_reachRadius = MathF.Sqrt(x * x + y * y);
            m_reachCentre = world.Translation;
        }
        return !view.Touches(view.ToTarget(m_reachCentre), m_reachRadius * view.PixelsPerUnit);
    }

    private static Vector2 Reach(Sprite? sprite, Vector2 size)
    {
        var pivot = sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        return new Vector2(MathF.Max(MathF.Abs(pivot.X), MathF.Abs(1f - pivot.X)) * MathF.Abs(size.X),
            MathF.Max(MathF.Abs(pivot.Y), MathF.Abs(1f - pivot.Y)) * MathF.Abs(size.Y));
    }

    /// <summary>Draws in screen pixels (the canvas pass), faded by the canvas groups above.</summary>
    internal void DrawOnCanvas(IRenderBackend backend, in WorldView screenView, float alpha)
    {
        var world = Transform.LocalToWorld;
        SpriteDrawing.Draw(backend, screenView, world, Sprite, Material, Size, FlipX, FlipY, Color.WithAlpha(Color.A * alpha), m_flash);
    }
}
