using Astrofall.Engine;

namespace Astrofall.Effects;

/// <summary>Shows and hides the frame-rate panel with F1. It sits on the panel's parent, which
/// stays active so the key is heard while the panel is hidden.</summary>
public sealed class DevModePanelKey : Component
{
    private SceneObject m_panel = null!;

    public SceneObject Panel { get => m_panel; set => m_panel = value; }

    protected override void Update()
    {
        if (Input.IsKeyPressed(Key.F1)) m_panel.SetActive(!m_panel.ActiveSelf);
    }
}
