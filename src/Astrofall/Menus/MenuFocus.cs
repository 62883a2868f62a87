using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.UI;

namespace Astrofall.Menus;

/// <summary>
/// Menus for the keyboard and the pad: the arrows (d-pad) move the focus to the nearest button in
/// their direction, Enter (pad A) presses the focused one. The focused button wears a gold ring
/// and grows a little; the ring shows from the first arrow press and goes when the mouse or a
/// finger is used, so it never sits on a button the pointer did not choose.
/// </summary>
public sealed class MenuFocus : Component
{
    private const float FOCUS_SCALE = 1.06f;
    // The ring stands this far outside the button on every side, in canvas units.
    private static readonly Vector2 RING_MARGIN = new(40f, 40f);

    private readonly List<Button> m_buttons = new();
    private Button? m_focused;
    private RectTransform m_ring = null!;
    private bool m_ringShown;

    /// <summary>The ring's picture, made by the canvas builder; it is moved onto the focused button.</summary>
    public RectTransform Ring { get => m_ring; set => m_ring = value; }

    public Button? Focused => m_focused;
    public bool RingShown => m_ringShown;

    protected override bool UpdatesWhilePaused => true;

    /// <summary>The buttons of the screen on top now; <paramref name="first"/> (or the first of
    /// them) takes the focus.</summary>
    public void SetButtons(SceneObject screen, Button? first = null)
    {
        m_buttons.Clear();
        screen.GetComponentsInChildren(m_buttons);
        Focus(first != null && Usable(first) ? first : FirstUsable());
    }

    public void Clear()
    {
        m_buttons.Clear();
        Focus(null);
    }

    protected override void Update()
    {
        var input = Input;
        if (input.PointerPressedThisFrame) ShowRing(false);
        if (m_buttons.Count == 0) return;
        if (m_focused != null && !Usable(m_focused)) Focus(FirstUsable());

        var direction = Vector2.Zero;
        if (input.IsKeyPressed(Key.Up) || input.IsPadButtonPressed(PadButton.DpadUp)) direction = Vector2.UnitY;
        else if (input.IsKeyPressed(Key.Down) || input.IsPadButtonPressed(PadButton.DpadDown)) direction = -Vector2.UnitY;
        else if (input.IsKeyPressed(Key.Left) || input.IsPadButtonPressed(PadButton.DpadLeft)) direction = -Vector2.UnitX;
        else if (input.IsKeyPressed(Key.Right) || input.IsPadButtonPressed(PadButton.DpadRight)) direction = Vector2.UnitX;
        if (direction != Vector2.Zero)
        {
            // The first arrow only shows where the focus is.
            if (m_ringShown) Move(direction);
            ShowRing(true);
        }

        if ((input.IsKeyPressed(Key.Enter) || input.IsPadButtonPressed(PadButton.A)) && m_focused != null && Usable(m_focused))
            m_focused.Click();
    }

    /// <summary>Moves to the nearest usable button in <paramref name="direction"/>: first among those
    /// in line with the focused one (their extents overlap across the direction), else among those
    /// within 30 degrees of it; with none there the focus stays.</summary>
    public void Move(Vector2 direction)
    {
        if (m_focused == null)
        {
            Focus(FirstUsable());
            return;
        }
        var from = Centre(m_focused);
        float fromHalf = HalfAcross(m_focused, direction);
        Button? inLine = null, inCone = null;
        float inLineBest = float.MaxValue, inConeBest = float.MaxValue;
        for (int i = 0; i < m_buttons.Count; i++)
        {
            var b = m_buttons[i];
            if (b == m_focused || !Usable(b)) continue;
            var d = Centre(b) - from;
            float ahead = Vector2.Dot(d, direction);
            if (ahead <= 1f) continue;
            float aside = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (aside < fromHalf + HalfAcross(b, direction))
            {
                if (ahead + 0.5f * aside < inLineBest) (inLineBest, inLine) = (ahead + 0.5f * aside, b);
            }
            else if (aside <= ahead * CONE && ahead + aside < inConeBest) (inConeBest, inCone) = (ahead + aside, b);
        }
        if ((inLine ?? inCone) is { } next) Focus(next);
    }

    // tan 30 degrees.
    private const float CONE = 0.577f;

    // Half the button's size across the direction of travel, in screen pixels.
    private static float HalfAcross(Button b, Vector2 direction)
    {
        var scale = b.Transform.LossyScale;
        var size = b.GetComponent<RectTransform>()!.SizeDelta * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return 0.5f * (direction.X != 0f ? size.Y : size.X);
    }

    private void Focus(Button? button)
    {
        if (m_focused != null && !m_focused.IsDestroyed) m_focused.Transform.LocalScale = Vector3.One;
        m_focused = button;
        PlaceRing();
    }

    private void ShowRing(bool shown)
    {
        m_ringShown = shown;
        PlaceRing();
    }

    // The ring becomes the focused button's last child, so it draws over the button's picture and
    // follows the button wherever its screen puts it.
    private void PlaceRing()
    {
        bool show = m_ringShown && m_focused != null;
        m_ring.SceneObject.SetActive(show);
        if (!show) return;
        var button = m_focused!;
        button.Transform.LocalScale = new Vector3(FOCUS_SCALE, FOCUS_SCALE, 1f);
        m_ring.Transform.SetParent(button.Transform, keepWorldPose: false);
        m_ring.Transform.LocalScale = Vector3.One;
        m_ring.Transform.LocalRotation = 0f;
        var size = button.GetComponent<RectTransform>()!.SizeDelta;
        m_ring.SizeDelta = size + 2f * RING_MARGIN * MathF.Min(1f, size.Y / 150f);
        m_ring.AnchoredPosition = Vector2.Zero;
    }

    private Button? FirstUsable()
    {
        for (int i = 0; i < m_buttons.Count; i++)
            if (Usable(m_buttons[i])) return m_buttons[i];
        return null;
    }

    private static bool Usable(Button b) => !b.IsDestroyed && b.Interactable && b.IsActiveAndEnabled;

    private static Vector2 Centre(Button b)
    {
        var p = b.Transform.Position;
        return new Vector2(p.X, p.Y);
    }
}
