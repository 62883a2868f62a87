namespace Astrofall.Engine.Rendering;

/// <summary>A component the world pass draws: sprites, particle emitters, trails.</summary>
internal interface IWorldDrawable
{
    int SortingLayer { get; }
    int SortingOrder { get; }
    /// <summary>Creation order, the last sorting key, so equal layers and orders never flicker.</summary>
    long DrawSerial { get; set; }
    /// <summary>Drawn by the world pass (live).</summary>
    bool InWorldList { get; set; }
    /// <summary>Still held in the pass's list, which lets go of the ones no longer live before it next draws.</summary>
    bool Listed { get; set; }
    void DrawWorld(IRenderBackend backend, in WorldView view);
}

/// <summary>What the world pass's drawables share: their sorting keys (a change re-sorts the pass)
/// and their place in its list.</summary>
public abstract class WorldDrawable : Component, IWorldDrawable
{
    private int m_sortingLayer, m_sortingOrder;

    /// <summary>Groups drawn in order (background first); within a group, <see cref="SortingOrder"/> decides.</summary>
    public int SortingLayer
    {
        get => m_sortingLayer;
        set { if (m_sortingLayer != value) { m_sortingLayer = value; WorldRenderer.DrawOrderChanged(this); } }
    }

    public int SortingOrder
    {
        get => m_sortingOrder;
        set { if (m_sortingOrder != value) { m_sortingOrder = value; WorldRenderer.DrawOrderChanged(this); } }
    }

    long IWorldDrawable.DrawSerial { get; set; }
    bool IWorldDrawable.InWorldList { get; set; }
    bool IWorldDrawable.Listed { get; set; }

    void IWorldDrawable.DrawWorld(IRenderBackend backend, in WorldView view) => DrawWorld(backend, view);

    internal abstract void DrawWorld(IRenderBackend backend, in WorldView view);
}
