using System.Numerics;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.UI;

/// <summary>
/// Delivers this frame's pointer press and release to the user interface, once per frame before
/// Update. A press goes to the top-most element under the pointer that is a hit target (an image
/// or text with its raycast flag, a button, a play surface); from there it climbs to the nearest
/// button above it, which handles it. A hit target with no button above it swallows the press,
/// as a panel should; the play surface gets only the presses that reach it. The release goes back to whatever took the press.
/// </summary>
internal sealed class PointerDispatcher
{
    private readonly UISystem m_system;
    private Component? m_pressed;

    public PointerDispatcher(UISystem system) => m_system = system;

    public void Dispatch()
    {
        var input = m_system.Scene.Input;
        // In the order they came: a tap inside one frame is a press then its release.
        for (int i = 0; i < input.PointerEventCount; i++)
        {
            var e = input.GetPointerEvent(i);
            if (e.Down) Press(e.Position);
            else Release(e.Position);
        }
    }

    private void Press(Vector2 position)
    {
        // A press with no release since the last one: the earlier press is dropped, never clicked.
        if (m_pressed is Button held) held.IsPressed = false;
        else if (m_pressed is PointerSurface surfaceHeld && surfaceHeld.IsActiveAndEnabled) surfaceHeld.RaiseUp(position);
        m_pressed = null;
        var handler = FindHandler(position);
        if (handler is Button button)
        {
            button.IsPressed = true;
            m_pressed = button;
        }
        else if (handler is PointerSurface surface)
        {
            m_pressed = surface;
            surface.RaiseDown(position);
        }
    }

    private void Release(Vector2 position)
    {
        var pressed = m_pressed;
        m_pressed = null;
        if (pressed is Button button)
        {
            button.IsPressed = false;
            if (button.IsActiveAndEnabled && FindHandler(position) == button) button.Click();
        }
        else if (pressed is PointerSurface surface && surface.IsActiveAndEnabled)
        {
            surface.RaiseUp(position);
        }
    }

    /// <summary>The button or play surface that would take a press at <paramref name="position"/>
    /// (screen pixels), or null when nothing does or a non-interactable button swallows it.</summary>
    public Component? FindHandler(Vector2 position)
    {
        var canvases = m_system.SortedCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            canvas.Refresh();
            var hit = HitNode(canvas, canvas.Transform, canvas.Rect, position);
            if (hit != null) return HandlerAbove(canvas, hit);
        }
        return null;
    }

    /// <summary>The top-most hit target in the subtree of <paramref name="t"/>: later children first, then itself.</summary>
    private static Transform? HitNode(Canvas canvas, Transform t, RectF parentRect, Vector2 position)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return null;
        var parts = UIParts.Of(o);
        if (parts.IsOtherCanvas(canvas)) return null;
        if (parts.GroupApplies && !parts.Group!.BlocksRaycasts) return null;
        var rect = parts.Layout(canvas, parentRect);

        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitNode(canvas, t.GetChild(i), rect, position);
            if (hit != null) return hit;
        }
        if (!IsHitTarget(parts)) return null;
        return RectTransform.Contains(rect, t.InverseTransformPoint(position)) ? t : null;
    }

    private static bool IsHitTarget(in UIParts parts) =>
        (parts.Image != null && parts.Image.Enabled && parts.Image.RaycastTarget)
        || (parts.Text != null && parts.Text.Enabled && parts.Text.RaycastTarget)
        || (parts.Button != null && parts.Button.Enabled)
        || (parts.Surface != null && parts.Surface.Enabled);

    /// <summary>Presses climb to buttons only: the play surface takes just those that hit it
    /// directly, so it may sit on the canvas object, above everything in the scene but below all
    /// in drawing.</summary>
    private static Component? HandlerAbove(Canvas canvas, Transform hit)
    {
        for (var t = hit; t != null; t = t == canvas.Transform ? null : t.Parent)
        {
            var parts = UIParts.Of(t.SceneObject);
            if (parts.Button != null && parts.Button.Enabled)
                return parts.Button.Interactable && GroupsInteractable(canvas, t) ? parts.Button : null;
            if (t == hit && parts.Surface != null && parts.Surface.Enabled) return parts.Surface;
        }
        return null;
    }

    private static bool GroupsInteractable(Canvas canvas, Transform from)
    {
        for (var t = from; t != null; t = t == canvas.Transform ? null : t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group != null && group.Enabled && !group.Interactable) return false;
        }
        return true;
    }
}
