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
public sealed class SpriteRenderer : Component, IWorldDrawable
{
    private Sprite? m_sprite;
    private Vector2 m_size;

    public Sprite? Sprite
    {
        get => m_sprite;
        set
        {
            m_sprite = value;
            if (DrawMode == SpriteDrawMode.Simple && value != null) m_size = value.Size;
        }
    }

    public Color Color { get; set; } = Color.White;
    public SpriteDrawMode DrawMode { get; set; } = SpriteDrawMode.Simple;

    /// <summary>Drawn size in local units: the sprite's own size in simple mode.</summary>
    public Vector2 Size
    {
        get => DrawMode == SpriteDrawMode.Simple && m_sprite != null ? m_sprite.Size : m_size;
        set => m_size = value;
    }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Groups drawn in order (background first); within a group, <see cref="SortingOrder"/> decides.</summary>
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>Optional: a four-corner material paints a colour blend instead of the picture's colours.</summary>
    public Material? Material { get; set; }

    long IWorldDrawable.DrawSerial { get; set; }
    bool IWorldDrawable.InWorldList { get; set; }

    protected internal override void Awake() => WorldRenderer.Of(Scene);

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
                m_underCanvas = UI.CanvasSpace.Contains(Transform);
                m_canvasCheckVersion = Scene.HierarchyVersion;
            }
            return m_underCanvas;
        }
    }

    void IWorldDrawable.DrawWorld(IRenderBackend backend, in WorldView view)
    {
        if (UnderCanvas) return;
        var world = Transform.LocalToWorld;
        SpriteDrawing.Draw(backend, view, world, m_sprite, Material, Size, FlipX, FlipY, Color);
    }

    /// <summary>Draws in screen pixels (the canvas pass), faded by the canvas groups above.</summary>
    internal void DrawOnCanvas(IRenderBackend backend, in WorldView screenView, float alpha)
    {
        var world = Transform.LocalToWorld;
        SpriteDrawing.Draw(backend, screenView, world, m_sprite, Material, Size, FlipX, FlipY, Color.WithAlpha(Color.A * alpha));
    }
}
