using System.Numerics;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.UI;

/// <summary>
/// The draw pass of the user interface, after the world: every live canvas, bottom first, each
/// subtree depth-first so later siblings lie on top. The canvas covers the whole render target:
/// canvas world space is screen pixels (y up), which map onto the target (y down) stretched to
/// its size, so a larger target than the screen gets sharper pictures and text, not blurrier.
/// </summary>
internal sealed class CanvasRenderer
{
    private readonly UISystem m_system;
    private IRenderBackend m_backend = null!;
    private Matrix3x2 m_screenToTarget;
    private WorldView m_screenView;

    public CanvasRenderer(UISystem system) => m_system = system;


    public void Draw(IRenderBackend backend)
    {
        var screen = m_system.Scene.Screen;
        m_backend = backend;
        m_screenToTarget = ScreenToTarget(screen, backend);
        // Sprites under a canvas: "world" is screen pixels, seen by a camera centred on the screen.
        m_screenView = new WorldView(new Vector2(screen.Width * 0.5f, screen.Height * 0.5f),
            (float)backend.TargetHeight / screen.Height, backend.TargetWidth, backend.TargetHeight);
        var canvases = m_system.SortedCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            canvas.Refresh();
            DrawNode(canvas, canvas.Transform, canvas.Rect, 1f);
        }
    }

    /// <summary>Screen pixels (origin bottom-left, y up) to target pixels (origin top-left, y down).</summary>
    internal static Matrix3x2 ScreenToTarget(ScreenInfo screen, IRenderBackend backend)
    {
        float kx = (float)backend.TargetWidth / screen.Width;
        float ky = (float)backend.TargetHeight / screen.Height;
        return new Matrix3x2(kx, 0f, 0f, -ky, 0f, screen.Height * ky);
    }

    private void DrawNode(Canvas canvas, Transform t, RectF parentRect, float parentAlpha)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var parts = UIParts.Of(o);
        if (parts.IsOtherCanvas(canvas)) return;
        var rect = parts.Layout(canvas, parentRect);
        float alpha = parts.GroupApplies ? parentAlpha * parts.Group!.Alpha : parentAlpha;
        if (alpha <= 0f) return; // nothing below can show

        if ((parts.Image != null && parts.Image.Enabled) || (parts.Text != null && parts.Text.Enabled))
        {
            var localToTarget = t.LocalToWorld * m_screenToTarget;
            if (parts.Image != null && parts.Image.Enabled)
            {
                var tint = parts.Button != null && parts.Button.Enabled ? parts.Button.CurrentTint : Color.White;
                parts.Image.Draw(m_backend, localToTarget, rect, alpha, tint);
            }
            if (parts.Text != null && parts.Text.Enabled)
                parts.Text.Draw(m_backend, localToTarget, rect, alpha, canvas.DefaultFont);
        }

        if (parts.Sprite != null && parts.Sprite.IsActiveAndEnabled) parts.Sprite.DrawOnCanvas(m_backend, m_screenView, alpha);

        for (int i = 0; i < t.ChildCount; i++) DrawNode(canvas, t.GetChild(i), rect, alpha);
    }
}
