namespace Astrofall.Sound;

/// <summary>The effects by name, each with its own clip, pitch and volume (from the mix table), and the cool-downs that
/// keep a rattle of contacts from playing the same sound over and over.</summary>
public sealed partial class SoundsController
{
    private const float ASTRO_HIT_COOL_DOWN = 0.85f;
    private const float CONTACT_COOL_DOWN = 1f;

    private bool m_catCoolDown;
    private bool m_planetCoolDown;
    private bool m_wallsCoolDown;
    private bool m_metalCoolDown;
    private bool m_astroHitCoolDown;

    public void PlayAstroHit()
    {
        if (m_astroHitCoolDown) return;
        m_astroHitCoolDown = true;
        PlayClip(m_astroHit, SoundMix.ASTRO_HIT, 1f);
        Invoke(nameof(AstroHitRecover), ASTRO_HIT_COOL_DOWN);
    }

    public void PlayPassLine() => PlayClip(m_passLine, SoundMix.PASS_LINE, 1f);
    public void PlayTryAgain() => PlayClip(m_tryAgain, SoundMix.TRY_AGAIN, 1f);
    public void PlayShowResults() => PlayClip(m_showResults, SoundMix.SHOW_RESULTS, 1f);
    public void PlayBomb() => PlayClip(m_bomb, SoundMix.BOMB, 1f);
    public void PlayCoinsBalance() => PlayClip(m_coinsBalance, SoundMix.COINS_BALANCE, 1f);
    public void PlayTing() => PlayClip(m_ting, SoundMix.TING, 1f);
    public void PlayMetal() => PlayClip(m_metal, SoundMix.METAL, 1f);
    public void PlayMoveUp() => PlayClip(m_moveUp, SoundMix.MOVE_UP, 1f);
    public void PlayMoveDown() => PlayClip(m_falling, SoundMix.MOVE_DOWN, 1f);
    public void PlayParticle() => PlayClip(m_particle, SoundMix.PARTICLE, 1f);
    public void PlayWoosh(float pitch) => PlayClip(m_woosh, SoundMix.WOOSH, pitch);

    public void PlayDrag(bool start)
    {
        if (!start) Scene.Log.Debug("EndDrag");
        PlayClip(start ? m_start_drag : m_end_drag, SoundMix.DRAG, 1f);
    }

    /// <summary>The note of the <paramref name="index"/>-th star eaten in the level (0 for the first),
    /// on the star channel at its own volume: restarting it a step higher each time makes a rising run.
    /// There is no upper bound on the pitch.</summary>
    public void PlayCollect(int index)
    {
        m_collectItemsSource.Clip = m_ting;
        // Restart first, then retune, so the new pitch belongs to the new note and not to the one it cuts off.
        m_collectItemsSource.Play();
        m_collectItemsSource.Pitch = 1f + SoundMix.COLLECT_PITCH_STEP * index;
    }

    /// <summary>The contact sound of an obstacle or wall by its tag ("cat", "sideWalls", "metal",
    /// "planet", exact spelling); any other tag plays nothing.</summary>
    public void PlayCollisionSFX(string tag)
    {
        switch (tag)
        {
            case "cat":
                if (m_catCoolDown) return;
                PlayClip(m_cat, SoundMix.CAT, 1f);
                m_catCoolDown = true;
                Invoke(nameof(CatCoolDown), CONTACT_COOL_DOWN);
                break;
            case "sideWalls":
                if (m_wallsCoolDown) return;
                PlayClip(m_sidewalls, SoundMix.CONTACT, 1f);
                m_wallsCoolDown = true;
                Invoke(nameof(WallsCoolDown), CONTACT_COOL_DOWN);
                break;
            case "metal":
                if (m_metalCoolDown) return;
                PlayClip(m_metal, SoundMix.CONTACT, 1f);
                m_metalCoolDown = true;
                Invoke(nameof(MetalCoolDown), CONTACT_COOL_DOWN);
                break;
            case "planet":
                if (m_planetCoolDown) return;
                PlayClip(m_planet, SoundMix.CONTACT, 1f);
                m_planetCoolDown = true;
                Invoke(nameof(PlanetCoolDown), CONTACT_COOL_DOWN);
                break;
        }
    }

    private void AstroHitRecover() => m_astroHitCoolDown = false;
    private void CatCoolDown() => m_catCoolDown = false;
    private void WallsCoolDown() => m_wallsCoolDown = false;
    private void MetalCoolDown() => m_metalCoolDown = false;
    private void PlanetCoolDown() => m_planetCoolDown = false;
}
