using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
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
    // The rings' pictures draw their rim this far in from their edge (canvas units): that much
    // margin each side puts the rim just outside the button, never over the row above or below.
    private const float RING_MARGIN = 18f;

    private readonly List<Button> m_buttons = new();
    private Button? m_focused;
    private RectTransform m_ring = null!;
    private bool m_ringShown;

    private Image? m_ringImage;
    private Sprite? m_wideRing, m_smallRing;

    /// <summary>The ring's picture, made by the canvas builder; it is moved onto the focused button.</summary>
    public RectTransform Ring { get => m_ring; set => m_ring = value; }

    /// <summary>The ring's two drawings: one for the long menu buttons, one for the small square
    /// ones and the tiles (a long ring squeezed onto a square button loses its round corners).</summary>
    internal void SetRingSprites(Sprite wide, Sprite small)
    {
        (m_wideRing, m_smallRing) = (wide, small);
        m_ringImage = m_ring.GetComponent<Image>();
    }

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

    /// <summary>Moves to the nearest usable button in <paramref name="direction"/>. Up and Down go
    /// to the nearest row ahead (never past it, whichever column the focus is in) and there to the
    /// button nearest across. Left and Right stay in the row when it has a button that way (their
    /// extents overlap across the direction), else go to the nearest one within 70 degrees,
    /// counting its offset three times. With none ahead the focus stays.</summary>
    public void Move(Vector2 direction)
    {
        if (m_focused == null)
        {
            Focus(FirstUsable());
            return;
        }
        var from = Centre(m_focused);
        float fromHalf = HalfAcross(m_focused, direction);
        bool vertical = direction.X == 0f;
        // Vertical: the nearest row ahead first.
        float nearestRow = float.MaxValue;
        if (vertical)
            for (int i = 0; i < m_buttons.Count; i++)
                if (Ahead(m_buttons[i], from, direction, fromHalf, out float ahead, out _, out _)) nearestRow = MathF.Min(nearestRow, ahead);
        Button? best = null;
        float bestScore = float.MaxValue;
        bool bestInLine = false;
        for (int i = 0; i < m_buttons.Count; i++)
        {
            var b = m_buttons[i];
            if (!Ahead(b, from, direction, fromHalf, out float ahead, out float aside, out bool inLine)) continue;
            float score;
            if (vertical)
            {
                if (ahead > nearestRow + SAME_ROW) continue;
                score = aside;
            }
            else
            {
                if (bestInLine && !inLine) continue;
                score = inLine ? ahead : ahead + 3f * aside;
                if (inLine && !bestInLine) bestScore = float.MaxValue;
            }
            if (score < bestScore) (bestScore, best, bestInLine) = (score, b, bestInLine || inLine);
        }
        if (best != null) Focus(best);
    }

    // Centres closer than this along the direction stand in one row (canvas units).
    private const float SAME_ROW = 20f;

    // Whether b is a usable button ahead of the focus in the direction, how far ahead and aside.
    private bool Ahead(Button b, Vector2 from, Vector2 direction, float fromHalf, out float ahead, out float aside, out bool inLine)
    {
        ahead = aside = 0f;
        inLine = false;
        if (b == m_focused || !Usable(b)) return false;
        var d = Centre(b) - from;
        ahead = Vector2.Dot(d, direction);
        if (ahead <= 1f) return false;
        aside = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
        inLine = aside < fromHalf + HalfAcross(b, direction);
        return inLine || aside <= ahead * CONE;
    }

    // tan 70 degrees: a button farther aside than this is not in the direction pressed.
    private const float CONE = 2.75f;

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
        bool wide = size.X > 2f * size.Y;
        if (m_ringImage != null && (wide ? m_wideRing : m_smallRing) is { } sprite) m_ringImage.Sprite = sprite;
        m_ring.SizeDelta = size + new Vector2(2f * RING_MARGIN, 2f * RING_MARGIN);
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
