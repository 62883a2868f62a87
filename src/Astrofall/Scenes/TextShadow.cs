using Astrofall.Engine;
using Astrofall.Engine.UI;

namespace Astrofall.Scenes;

/// <summary>A dark copy of a text drawn just below it, so white lettering stays readable over
/// any part of the game. It follows the text after the frame's updates.</summary>
public sealed class TextShadow : Component
{
    private Text? m_shadow;
    // The source and both texts' versions when it was last copied: while neither text changed
    // the copy costs two comparisons, not one of every character.
    private Text? m_copied;
    private int m_copiedVersion, m_shadowVersion;

    public Text Source { get; set; } = null!;

    protected override void LateUpdate() => Follow();

    // Menus over a paused game change their texts too.
    protected override bool UpdatesWhilePaused => true;

    /// <summary>Copies the text, size and alignment of <see cref="Source"/>.</summary>
    public void Follow()
    {
        // Looked up here: inside a template the copy is made before any Awake.
        m_shadow ??= GetComponent<Text>()!;
        if (Source != m_copied || Source.TextVersion != m_copiedVersion || m_shadow.TextVersion != m_shadowVersion)
        {
            m_shadow.SetText(Source.Chars);
            m_copied = Source;
            m_copiedVersion = Source.TextVersion;
            m_shadowVersion = m_shadow.TextVersion;
        }
        m_shadow.FontSize = Source.FontSize;
        m_shadow.HorizontalAlignment = Source.HorizontalAlignment;
        m_shadow.VerticalAlignment = Source.VerticalAlignment;
    }
}
