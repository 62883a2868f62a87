using Astrofall.Engine;
using Astrofall.Engine.UI;

namespace Astrofall.Scenes;

/// <summary>A dark copy of a text drawn just below it, so white lettering stays readable over
/// any part of the game. It follows the text after the frame's updates; an unchanged text
/// costs a comparison of its characters.</summary>
public sealed class TextShadow : Component
{
    private Text? m_shadow;

    public Text Source { get; set; } = null!;

    protected override void LateUpdate() => Follow();

    // Menus over a paused game change their texts too.
    protected override bool UpdatesWhilePaused => true;

    /// <summary>Copies the text, size and alignment of <see cref="Source"/>.</summary>
    public void Follow()
    {
        // Looked up here: inside a template the copy is made before any Awake.
        m_shadow ??= GetComponent<Text>()!;
        m_shadow.SetText(Source.Chars);
        m_shadow.FontSize = Source.FontSize;
        m_shadow.HorizontalAlignment = Source.HorizontalAlignment;
        m_shadow.VerticalAlignment = Source.VerticalAlignment;
    }
}
