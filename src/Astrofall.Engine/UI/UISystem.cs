using System.Numerics;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.UI;

/// <summary>The user interface of one scene, one of its systems: its live canvases, the pass that
/// draws them (after the world), the pointer dispatch before Update, and the change of space when an
/// object moves across a canvas's edge keeping its pose.</summary>
internal sealed class UISystem : SceneSystem, IDrawPass
{
    private readonly List<Canvas> m_canvases = new();

    internal UISystem(Scene scene)
    {
        Scene = scene;
        Renderer = new CanvasRenderer(this);
        Pointer = new PointerDispatcher(this);
    }

    public Scene Scene { get; }
    public CanvasRenderer Renderer { get; }
    public PointerDispatcher Pointer { get; }

    public static UISystem Of(Scene scene) => scene.GetSystem<UISystem>();

    protected internal override void BeforeUpdate() => Pointer.Dispatch();

    public void Draw(IRenderBackend backend) => Renderer.Draw(backend);

    // Under a canvas "world" means screen pixels: keep the object where it shows on screen.
    protected internal override void MapPoseToNewParent(Transform moved, Transform? newParent, ref Vector3 position, ref Vector3 scale)
    {
        bool fromScreen = CanvasSpace.Contains(moved), toScreen = CanvasSpace.Contains(newParent);
        if (fromScreen != toScreen) CanvasSpace.Convert(Scene, toScreen, ref position, ref scale);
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
