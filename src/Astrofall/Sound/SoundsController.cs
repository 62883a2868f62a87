using Astrofall.Engine;
using Astrofall.Engine.Audio;

namespace Astrofall.Sound;

/// <summary>
/// Plays every sound effect of the game. Effects share a pool of five channels, each taking the
/// first one that is not busy (and are dropped when all five are), so a burst of events can never
/// pile up more than five sounds. Eaten stars have a channel of their own, restarted at a higher
/// pitch for each star of the level. Clips and channels are wired by the scene builder.
/// </summary>
public sealed partial class SoundsController : Component
{

    private AudioClip m_showResults = null!;
    private AudioClip m_ting = null!;
    private AudioClip m_coinsBalance = null!;
    private AudioClip m_particle = null!;
    private AudioClip m_tryAgain = null!;
    private AudioClip m_woosh = null!;
    private AudioClip m_start_drag = null!;
    private AudioClip m_end_drag = null!;
    private AudioClip m_cat = null!;
    private AudioClip m_metal = null!;
    private AudioClip m_planet = null!;
    private AudioClip m_sidewalls = null!;
    private AudioClip m_bomb = null!;
    private AudioClip m_moveUp = null!;
    private AudioClip m_passLine = null!;
    private AudioClip m_falling = null!;
    private AudioClip m_astroHit = null!;

    private AudioChannel m_SFX_Source1 = null!;
    private AudioChannel m_SFX_Source2 = null!;
    private AudioChannel m_SFX_Source3 = null!;
    private AudioChannel m_SFX_Source4 = null!;
    private AudioChannel m_SFX_Source5 = null!;
    private AudioChannel m_collectItemsSource = null!;

    /// <summary>The current scene's sound controller (see <see cref="Scene.Current"/>), none once it is destroyed.</summary>
    public static SoundsController? Instance => Scene.Current?.Services.Get<SoundsController>();

    public AudioClip ShowResults { get => m_showResults; set => m_showResults = value; }
    public AudioClip Ting { get => m_ting; set => m_ting = value; }
    public AudioClip CoinsBalance { get => m_coinsBalance; set => m_coinsBalance = value; }
    public AudioClip Particle { get => m_particle; set => m_particle = value; }
    public AudioClip TryAgain { get => m_tryAgain; set => m_tryAgain = value; }
    public AudioClip Woosh { get => m_woosh; set => m_woosh = value; }
    public AudioClip Start_drag { get => m_start_drag; set => m_start_drag = value; }
    public AudioClip End_drag { get => m_end_drag; set => m_end_drag = value; }
    public AudioClip Cat { get => m_cat; set => m_cat = value; }
    public AudioClip Metal { get => m_metal; set => m_metal = value; }
    public AudioClip Planet { get => m_planet; set => m_planet = value; }
    public AudioClip Sidewalls { get => m_sidewalls; set => m_sidewalls = value; }
    public AudioClip Bomb { get => m_bomb; set => m_bomb = value; }
    public AudioClip MoveUp { get => m_moveUp; set => m_moveUp = value; }
    public AudioClip PassLine { get => m_passLine; set => m_passLine = value; }
    public AudioClip Falling { get => m_falling; set => m_falling = value; }
    public AudioClip AstroHit { get => m_astroHit; set => m_astroHit = value; }

    public AudioChannel SFX_Source1 { get => m_SFX_Source1; set => m_SFX_Source1 = value; }
    public AudioChannel SFX_Source2 { get => m_SFX_Source2; set => m_SFX_Source2 = value; }
    public AudioChannel SFX_Source3 { get => m_SFX_Source3; set => m_SFX_Source3 = value; }
    public AudioChannel SFX_Source4 { get => m_SFX_Source4; set => m_SFX_Source4 = value; }
    public AudioChannel SFX_Source5 { get => m_SFX_Source5; set => m_SFX_Source5 = value; }
    public AudioChannel CollectItemsSource { get => m_collectItemsSource; set => m_collectItemsSource = value; }

    /// <summary>Starts <paramref name="clip"/> on the first free pool channel. Returns that channel
    /// (also when it is switched off and so played nothing), or null when all five are busy.</summary>
    public AudioChannel? PlayClip(AudioClip clip, float volume, float pitch)
    {
        var source = GetFreeAudioSource();
        if (source != null && source.Enabled)
        {
            source.Clip = clip;
            source.Play();
            source.Pitch = pitch;
            source.Volume = volume;
        }
        return source;
    }

    /// <summary>The first pool channel not playing, in pool order; a switched-off channel counts as free.</summary>
    public AudioChannel? GetFreeAudioSource()
    {
        if (!m_SFX_Source1.IsPlaying) return m_SFX_Source1;
        if (!m_SFX_Source2.IsPlaying) return m_SFX_Source2;
        if (!m_SFX_Source3.IsPlaying) return m_SFX_Source3;
        if (!m_SFX_Source4.IsPlaying) return m_SFX_Source4;
        if (!m_SFX_Source5.IsPlaying) return m_SFX_Source5;
        return null;
    }

    public void StopClip(AudioChannel? audio_source)
    {
        if (audio_source == null) return;
        audio_source.Stop();
        audio_source.Clip = null;
    }

    public void StopAllSFX()
    {
        StopClip(m_SFX_Source1);
        StopClip(m_SFX_Source2);
        StopClip(m_SFX_Source3);
        StopClip(m_SFX_Source4);
        StopClip(m_SFX_Source5);
    }

    public void CleanAllSFXChannels()
    {
        m_SFX_Source1.Clip = null;
        m_SFX_Source2.Clip = null;
        m_SFX_Source3.Clip = null;
        m_SFX_Source4.Clip = null;
        m_SFX_Source5.Clip = null;
    }

    /// <summary>Switches the effect pool on or off; the star channel stays as it is.
    /// <paramref name="music_channel"/> is kept for callers that name a channel: there is no music.</summary>
    public void ChannelOnOff(bool music_channel, bool channel_on)
    {
        if (!channel_on) StopAllSFX();
        m_SFX_Source1.Enabled = channel_on;
        m_SFX_Source2.Enabled = channel_on;
        m_SFX_Source3.Enabled = channel_on;
        m_SFX_Source4.Enabled = channel_on;
        m_SFX_Source5.Enabled = channel_on;
    }

    public void DisableEnableMixer(bool disable) => Scene.Audio.MasterVolume = disable ? 0f : 1f;

    public AudioClip? PickRandomFromArray(AudioClip[]? clips) =>
        clips == null || clips.Length == 0 ? null : clips[Scene.Random.Range(0, clips.Length)];

    // The scene holds one sound controller: a new one supersedes the one before.
    protected override void Awake()
    {
        Scene.Services.Set(this);
        PrepareInvoke(nameof(AstroHitRecover));
        PrepareInvoke(nameof(CatCoolDown));
        PrepareInvoke(nameof(MetalCoolDown));
        PrepareInvoke(nameof(PlanetCoolDown));
        PrepareInvoke(nameof(WallsCoolDown));
    }

    protected override void OnDestroy() => Scene.Services.Remove(this);
}
