using Astrofall.Engine;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Game;

namespace Astrofall.Objects;

/// <summary>The finishing line at the bottom of a level: the astro crossing it in play ends the level.</summary>
public sealed class PassLineView : Component
{
    private const float BURST_LIFE = 3f;

    private SceneObject m_particleSystem = null!;
    private SpriteRenderer m_spriteRenderer = null!;

    public SceneObject ParticleSystem { get => m_particleSystem; set => m_particleSystem = value; }
    public SpriteRenderer SpriteRenderer { get => m_spriteRenderer; set => m_spriteRenderer = value; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "Ball" || GameController.Instance.GameState != GameStates.Active) return;
        // Out of the level holder, so the burst outlives the rebuild that the end of the level starts.
        Transform.SetParent(Transform.Parent!.Parent!.Parent, keepWorldPose: true);
        ReachPassLine();
        GameController.Instance.AstroReachedLine();
    }

    private void ReachPassLine()
    {
        m_spriteRenderer.Enabled = false;
        m_particleSystem.SetActive(true);
        Invoke(nameof(KillMe), BURST_LIFE);
    }

    private void KillMe() => Scene.Destroy(SceneObject);
}
