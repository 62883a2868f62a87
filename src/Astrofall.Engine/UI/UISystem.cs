using System.Runtime.CompilerServices;

namespace Astrofall.Engine.UI;

/// <summary>The user interface of one scene: its live canvases, the pass that draws them and the
/// pointer dispatch. Made when the scene's first canvas wakes.</summary>
internal sealed class UISystem
{
    private static readonly ConditionalWeakTable<Scene, UISystem> s_systems = new();
    private readonly List<Canvas> m_canvases = new();

    private UISystem(Scene scene)
    {
        Scene = scene;
        Renderer = new CanvasRenderer(this);
        Pointer = new PointerDispatcher(this);
        scene.AddDrawPass(Renderer);
    }

    public Scene Scene { get; }
    public CanvasRenderer Renderer { get; }
    public PointerDispatcher Pointer { get; }

    public static UISystem Of(Scene scene)
    {
        if (!s_systems.TryGetValue(scene, out var system))
        {
            system = new UISystem(scene);
            s_systems.Add(scene, system);
        }
        return system;
    }

    /// <summary>Called by the scene once per frame, before Update.</summary>
    public static void DispatchPointer(Scene scene)
    {
        if (s_systems.TryGetValue(scene, out var system)) system.Pointer.Dispatch();
    }

    public void AddCanvas(Canvas canvas)
    {
        if (!m_canvases.Contains(canvas)) m_canvases.Add(canvas);
    }

    public void RemoveCanvas(Canvas canvas) => m_canvases.Remove(canvas);

    /// <summary>The live canvases, bottom first. Sorted on every call: canvases may have moved in the
    /// scene since, and there are only a few of them.</summary>
    public List<Canvas> SortedCanvases()
    {
        for (int i = 1; i < m_canvases.Count; i++)
        {
            var item = m_canvases[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(m_canvases[j], item))
            {
                m_canvases[j + 1] = m_canvases[j];
                j--;
            }
            m_canvases[j + 1] = item;
        }
        return m_canvases;
    }

    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        if (a.SortOrder != b.SortOrder) return a.SortOrder > b.SortOrder;
        return HierarchyOrder.Compare(a.Transform, b.Transform) > 0;
    }
}
