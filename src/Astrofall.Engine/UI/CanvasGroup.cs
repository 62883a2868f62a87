namespace Astrofall.Engine.UI;

/// <summary>Fades and gates a whole subtree: its alpha multiplies into everything drawn below it
/// (nested groups multiply), and it can take the subtree out of pointer hit-testing or make its
/// buttons ignore presses. A disabled group has no effect.</summary>
public sealed class CanvasGroup : Component
{
    private float m_alpha = 1f;

    /// <summary>Opacity from 0 to 1; values outside are clamped.</summary>
    public float Alpha
    {
        get => m_alpha;
        set => m_alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False: the pointer passes through this subtree to what lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False: buttons in this subtree still catch presses but do nothing with them.</summary>
    public bool Interactable { get; set; } = true;
}
