using Astrofall.Engine;

namespace Astrofall.Sound;

/// <summary>Plays the game's sound effects. Until the channels and clips are wired, it only keeps
/// the effects it was asked for, in order, so the game's requests can be checked.</summary>
public sealed class SoundsController : Component
{
    private static readonly List<SoundsController> s_live = new();
    private static SoundsController? m_instance;

    private readonly List<string> m_requested = new();
    private readonly List<int> m_collectIndices = new();
    private readonly List<string> m_collisionTags = new();

    /// <summary>The scene's sound controller, looked up again when the remembered one is gone.</summary>
    public static SoundsController? Instance
    {
        get
        {
            if (m_instance == null || m_instance.IsDestroyed) m_instance = FirstActive();
            return m_instance;
        }
    }

    /// <summary>Names of the effects asked for, oldest first.</summary>
    public IReadOnlyList<string> Requested => m_requested;

    /// <summary>The index passed with each <see cref="PlayCollect"/>, oldest first.</summary>
    public IReadOnlyList<int> CollectIndices => m_collectIndices;

    /// <summary>The tag passed with each <see cref="PlayCollisionSFX"/>, oldest first.</summary>
    public IReadOnlyList<string> CollisionTags => m_collisionTags;

    public void PlayCollect(int index)
    {
        m_requested.Add(nameof(PlayCollect));
        m_collectIndices.Add(index);
    }

    public void PlayCollisionSFX(string tag)
    {
        m_requested.Add(nameof(PlayCollisionSFX));
        m_collisionTags.Add(tag);
    }

    public void PlayBomb() => m_requested.Add(nameof(PlayBomb));
    public void PlayTryAgain() => m_requested.Add(nameof(PlayTryAgain));
    public void PlayPassLine() => m_requested.Add(nameof(PlayPassLine));
    public void PlayShowResults() => m_requested.Add(nameof(PlayShowResults));
    public void PlayAstroHit() => m_requested.Add(nameof(PlayAstroHit));
    public void PlayCoinsBalance() => m_requested.Add(nameof(PlayCoinsBalance));

    // The scene holds one sound controller: a new one (a new scene) supersedes any remembered one.
    protected override void Awake()
    {
        s_live.Insert(0, this);
        m_instance = null;
    }

    protected override void OnDestroy()
    {
        s_live.Remove(this);
        if (m_instance == this) m_instance = null;
    }

    private static SoundsController? FirstActive()
    {
        for (int i = 0; i < s_live.Count; i++)
            if (s_live[i].IsActiveAndEnabled) return s_live[i];
        return null;
    }
}
