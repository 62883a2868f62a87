using System.Numerics;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.UI;

/// <summary>
/// Lays an element out inside its parent's rectangle, in canvas units. The anchors pick a point
/// (or, when min and max differ, a stretched area) of the parent rectangle as fractions; the size
/// is that area plus <see cref="SizeDelta"/>; the pivot is the fraction of the element that sits
/// at the anchored position and that it scales and turns about.
///
/// The object's <see cref="Transform"/> stays the truth for position, scale and rotation, so
/// tweens and game code may move it freely: <see cref="AnchoredPosition"/> is its local position
/// seen from the anchor point. When the parent rectangle changes (a new screen shape), the local
/// position follows so that the anchored position is kept, as corner-anchored widgets expect.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private Vector2 m_anchorMin = Centre;
    private Vector2 m_anchorMax = Centre;
    private Vector2 m_pivot = Centre;
    private Vector2 m_sizeDelta = new(100f, 100f);

    // The anchor point last seen under which parent: a change of it under the same parent moves the element along.
    private bool m_synced;
    private Transform? m_syncedParent;
    private Vector2 m_syncedReference;

    public Vector2 AnchorMin
    {
        get => m_anchorMin;
        set { var kept = AnchoredPosition; m_anchorMin = value; AnchoredPosition = kept; }
    }

    public Vector2 AnchorMax
    {
        get => m_anchorMax;
        set { var kept = AnchoredPosition; m_anchorMax = value; AnchoredPosition = kept; }
    }

    public Vector2 Pivot
    {
        get => m_pivot;
        set { var kept = AnchoredPosition; m_pivot = value; AnchoredPosition = kept; }
    }

    /// <summary>The size beyond the anchored area: the whole size for point anchors, an inset
    /// (negative) or outset for stretched ones.</summary>
    public Vector2 SizeDelta
    {
        get => m_sizeDelta;
        set => m_sizeDelta = value;
    }

    /// <summary>The pivot's position relative to the anchor point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var parentRect = ParentRectOf(Transform);
            Sync(parentRect);
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - m_syncedReference;
        }
        set
        {
            var parentRect = ParentRectOf(Transform);
            var reference = AnchorReference(parentRect);
            float z = Transform.LocalPosition.Z;
            Transform.LocalPosition = new Vector3(reference.X + value.X, reference.Y + value.Y, z);
            Remember(reference);
        }
    }

    /// <summary>The element's rectangle in its own space (the pivot at the origin), in canvas units.</summary>
    public RectF Rect => LocalRect(ParentRectOf(Transform));

    public Vector2 Size
    {
        get
        {
            var r = Rect;
            return new Vector2(r.Width, r.Height);
        }
    }

    /// <summary>Fills the parent rectangle exactly.</summary>
    public void StretchToParent()
    {
        m_anchorMin = Vector2.Zero;
        m_anchorMax = Vector2.One;
        m_sizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A screen pixel (origin bottom-left, y up) in this element's own space.</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screenPixel) => Transform.InverseTransformPoint(screenPixel);

    public bool ContainsScreenPoint(Vector2 screenPixel) => Contains(Rect, ScreenToLocalPoint(screenPixel));

    protected internal override void Awake() => Sync(ParentRectOf(Transform));

    /// <summary>The layout step: follows a changed parent rectangle and returns the element's own rectangle.</summary>
    internal RectF Layout(in RectF parentRect)
    {
        Sync(parentRect);
        return LocalRect(parentRect);
    }

    internal static bool Contains(in RectF r, Vector2 p) =>
        p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    /// <summary>The rectangle an element under <paramref name="t"/>'s parent lays out in: the
    /// canvas rectangle, the parent element's rectangle, or, for a parent without a rectangle of
    /// its own, the one that parent takes from above.</summary>
    internal static RectF ParentRectOf(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            var o = p.SceneObject;
            var canvas = o.GetComponent<Canvas>();
            if (canvas != null) return canvas.Rect;
            var rect = o.GetComponent<RectTransform>();
            if (rect != null) return rect.Rect;
        }
        return default;
    }

    private RectF LocalRect(in RectF parentRect)
    {
        float w = parentRect.Width * (m_anchorMax.X - m_anchorMin.X) + m_sizeDelta.X;
        float h = parentRect.Height * (m_anchorMax.Y - m_anchorMin.Y) + m_sizeDelta.Y;
        return new RectF(-m_pivot.X * w, -m_pivot.Y * h, w, h);
    }

    /// <summary>The point of the parent rectangle the anchored position is measured from.</summary>
    private Vector2 AnchorReference(in RectF parentRect)
    {
        float fx = m_anchorMin.X + (m_anchorMax.X - m_anchorMin.X) * m_pivot.X;
        float fy = m_anchorMin.Y + (m_anchorMax.Y - m_anchorMin.Y) * m_pivot.Y;
        return new Vector2(parentRect.X + parentRect.Width * fx, parentRect.Y + parentRect.Height * fy);
    }

    private void Sync(in RectF parentRect)
    {
        var reference = AnchorReference(parentRect);
        if (m_synced && m_syncedParent == Transform.Parent && reference != m_syncedReference)
        {
            var p = Transform.LocalPosition;
            var shift = reference - m_syncedReference;
            Transform.LocalPosition = new Vector3(p.X + shift.X, p.Y + shift.Y, p.Z);
        }
        Remember(reference);
    }

    private void Remember(Vector2 reference)
    {
        m_synced = true;
        m_syncedParent = Transform.Parent;
        m_syncedReference = reference;
    }
}
