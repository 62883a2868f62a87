namespace Astrofall.Engine.Rendering;

/// <summary>
/// The world draw pass (drawn first): clears to the main camera's background colour, then draws every
/// live sprite, particle emitter and trail through that camera, sorted by sorting layer, sorting
/// order, then creation order. One of the scene's systems; it keeps its list from component
/// notifications, so a frame never walks the scene.
/// </summary>
public sealed class WorldRenderer : SceneSystem, IDrawPass, IComponentObserver
{
    private static readonly Comparison<IWorldDrawable> s_drawOrder = CompareDrawOrder;

    private readonly Scene m_scene;
    private readonly List<IWorldDrawable> m_live = new();
    private long m_nextSerial = 1;
    private int m_nextEmitterSeed;
    // The list is put in order again only after a drawable joined it or changed its sorting
    // keys: checking the order of every drawable each frame cost as much as drawing them.
    private bool m_orderStale;
    // Drawables that stopped being live leave the list in one sweep before the next draw (or once
    // they are half of it, when nothing draws): taking each out on its own searched the whole list,
    // which every eaten star of a long level did.
    private int m_gone;

    internal WorldRenderer(Scene scene) => m_scene = scene;

    /// <summary>The world pass of <paramref name="scene"/>.</summary>
    public static WorldRenderer Of(Scene scene) => scene.GetSystem<WorldRenderer>();

    /// <summary>The camera the world is drawn through (the first camera to wake, unless set).</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Drawables currently live (active and enabled).</summary>
    public int LiveCount
    {
        get
        {
            LetGoOfTheGone();
            return m_live.Count;
        }
    }

    public void Draw(IRenderBackend backend)
    {
        var camera = MainCamera;
        if (camera == null || !camera.IsActiveAndEnabled)
        {
            backend.Clear(Color.Black);
            return;
        }
        backend.Clear(camera.BackgroundColor);
        var view = WorldView.Of(camera, backend.TargetWidth, backend.TargetHeight);
        LetGoOfTheGone();
        if (m_orderStale)
        {
            if (!IsSorted()) m_live.Sort(s_drawOrder);
            m_orderStale = false;
        }
        for (int i = 0; i < m_live.Count; i++) m_live[i].DrawWorld(backend, view);
    }

    /// <summary>A drawable's sorting layer or order changed: the list is sorted again before the next draw.</summary>
    internal static void DrawOrderChanged(Component drawable)
    {
        if (drawable is IWorldDrawable { InWorldList: true } && drawable.Scene.TryGetSystem<WorldRenderer>(out var pass)) pass.m_orderStale = true;
    }

    /// <summary>A seed for a new particle emitter: from the scene's seed and the emitter's creation
    /// order, so runs repeat without drawing from the game's own random sequence.</summary>
    internal int NextEmitterSeed() => HashCode.Combine(m_scene.Random.Seed, ++m_nextEmitterSeed);

    private bool IsSorted()
    {
        for (int i = 1; i < m_live.Count; i++)
            if (CompareDrawOrder(m_live[i - 1], m_live[i]) > 0) return false;
        return true;
    }

    private static int CompareDrawOrder(IWorldDrawable a, IWorldDrawable b)
    {
        int c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.DrawSerial.CompareTo(b.DrawSerial);
    }

    /// <summary>Room for <paramref name="more"/> drawables beyond those listed now.</summary>
    protected internal override void ReserveWakeRoom(int more) => m_live.EnsureCapacity(m_live.Count + more);

    public void OnComponentAdded(Component component)
    {
        if (component is IWorldDrawable d && d.DrawSerial == 0) d.DrawSerial = m_nextSerial++;
    }

    public void OnComponentStateChanged(Component component)
    {
        if (component is not IWorldDrawable d) return;
        if (component.IsActiveAndEnabled)
        {
            if (d.InWorldList) return;
            if (d.DrawSerial == 0) d.DrawSerial = m_nextSerial++;
            d.InWorldList = true;
            if (!d.Listed)
            {
                d.Listed = true;
                // Full, with drawables gone from it: they leave first, rather than the list growing
                // (headless, where nothing draws, the gone pile up to half of it).
                if (m_live.Count == m_live.Capacity && m_gone > 0) LetGoOfTheGone();
                m_live.Add(d);
            }
            m_orderStale = true;
        }
        else Remove(d);
    }

    public void OnComponentDestroyed(Component component)
    {
        if (component is IWorldDrawable d) Remove(d);
    }

    public void OnLayerChanged(SceneObject sceneObject) { }

    private void Remove(IWorldDrawable d)
    {
        if (!d.InWorldList) return;
        d.InWorldList = false;
        if (++m_gone > 64 && 2 * m_gone > m_live.Count) LetGoOfTheGone();
    }

    private void LetGoOfTheGone()
    {
        if (m_gone == 0) return;
        m_gone = 0;
        int kept = 0;
        for (int i = 0; i < m_live.Count; i++)
        {
            var d = m_live[i];
            if (d.InWorldList) m_live[kept++] = d;
            else d.Listed = false;
        }
        m_live.RemoveRange(kept, m_live.Count - kept);
    }
}
