using Astrofall.Engine;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Game;

namespace Astrofall.Objects;

/// <summary>The finishing line at the bottom of a level: the astro crossing it in play ends the level.</summary>
public sealed class PassLineView : ContactComponent
{
    private const float BURST_LIFE = 3f;

    private SceneObject m_particleSystem = null!;
    private SpriteRenderer m_spriteRenderer = null!;
    // The line is crossed once; a second report (the astro touching it again) changes nothing.
    private bool m_reached;

    public SceneObject ParticleSystem { get => m_particleSystem; set => m_particleSystem = value; }
    public SpriteRenderer SpriteRenderer { get => m_spriteRenderer; set => m_spriteRenderer = value; }

    protected override void Awake() => PrepareInvoke(nameof(KillMe));

    protected override void OnTriggerEnter(Collider other)
    {
        if (m_reached || other.SceneObject.Tag != "Ball" || GameController.Instance.GameState != GameStates.Active) return;
        m_reached = true;
        // Out of the level holder, so the burst outlives the rebuild that the end of the level starts.
        var holder = Transform.Parent?.Parent;
        if (holder != null) Transform.SetParent(holder.Parent, keepWorldPose: true);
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
