namespace Astrofall.Engine.UI;

/// <summary>A clickable element: hit on its rectangle, clicked when the pointer is pressed on it
/// and released still on it. While held it tints the image on its own object.</summary>
public sealed class Button : Component
{
    public event Action? OnClick;

    public bool Interactable { get; set; } = true;

    /// <summary>Multiplies the colour of the image on this object while the button is held.</summary>
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Runs the click handlers, as a tap on the button does.</summary>
    public void Click() => OnClick?.Invoke();

    internal Color CurrentTint => IsPressed ? PressedTint : Color.White;

    protected internal override void OnDisable() => IsPressed = false;
}
