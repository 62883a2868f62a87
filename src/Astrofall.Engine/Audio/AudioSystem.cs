using Astrofall.Engine.Core;

namespace Astrofall.Engine.Audio;

/// <summary>The scene's sound: the backend every channel plays through, the master volume, and
/// one looping music stream that ducks under the effects. Silent until the host sets a real backend.</summary>
public sealed class AudioSystem : SceneSystem
{
    /// <summary>How far the music dips while an effect plays (0.35: to 65 %), enough to make room
    /// for the effect without the music seeming to stop.</summary>
    public const float DefaultDuckDepth = 0.35f;
    // The dip comes quickly so an effect stands out, and goes slowly so the music does not pump.
    public const float DuckAttack = 0.05f;
    public const float DuckRelease = 0.4f;
    /// <summary>Music swells in over this long when it starts, rather than bursting in mid-chord.</summary>
    public const float MusicFadeIn = 1.5f;

    private IAudioBackend m_backend = new SilentAudioBackend();
    private float m_masterVolume = 1f;
    private AudioClip? m_music;
    private float m_musicVolume = 1f;
    private float m_duck = 1f;
    private float m_fade = 1f;
    private float m_sentMusicVolume = -1f;
    private float m_effectsBusyUntil = float.NegativeInfinity;
    private bool m_paused;
    private float m_pausedAt;
    private float m_pausedTotal;

    internal AudioSystem(GameClock clock) => Clock = clock;

    internal GameClock Clock { get; }

    /// <summary>Changing it moves every channel to the new backend at its next play (the host owns,
    /// and disposes, the backends it sets).</summary>
    public IAudioBackend Backend
    {
        get => m_backend;
        set
        {
            var previous = m_backend;
            m_backend = value ?? throw new ArgumentNullException(nameof(value));
            m_backend.SetMasterVolume(m_masterVolume);
            if (m_music != null && !ReferenceEquals(previous, m_backend))
            {
                previous.StopMusic();
                m_backend.PlayMusic(m_music, EffectiveMusicVolume);
                m_sentMusicVolume = EffectiveMusicVolume;
            }
            if (m_paused) m_backend.SetPaused(true);
        }
    }

    /// <summary>Every sound held where it is, the music too, while the scene is paused; nothing new
    /// starts until the pause ends, and then each sound goes on from where it held.</summary>
    public bool Paused => m_paused;

    /// <summary>Seconds of sound played so far: the unscaled time less the time spent paused, so a
    /// channel's sound lasts as long as it would have without the pause.</summary>
    public float Time => (m_paused ? m_pausedAt : Clock.UnscaledTime) - m_pausedTotal;

    protected internal override void PausedChanged(bool paused)
    {
        m_paused = paused;
        if (paused) m_pausedAt = Clock.UnscaledTime;
        else m_pausedTotal += Clock.UnscaledTime - m_pausedAt;
        m_backend.SetPaused(paused);
    }

    /// <summary>The music playing (looping), or null.</summary>
    public AudioClip? Music => m_music;

    /// <summary>The music's own volume, 0 to 1, before ducking and the master volume.</summary>
    public float MusicVolume
    {
        get => m_musicVolume;
        set => m_musicVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How far the music dips under effects, 0 (not at all) to 1 (silent).</summary>
    public float DuckDepth { get; set; } = DefaultDuckDepth;

    /// <summary>The volume the music plays at now: its own volume times the duck.</summary>
    public float EffectiveMusicVolume => m_musicVolume * m_duck * m_fade;

    /// <summary>Starts <paramref name="clip"/> looping from its beginning; the same clip already
    /// playing goes on undisturbed.</summary>
    public void PlayMusic(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (ReferenceEquals(clip, m_music)) return;
        m_music = clip;
        m_fade = 0f;
        m_backend.PlayMusic(clip, EffectiveMusicVolume);
        m_sentMusicVolume = EffectiveMusicVolume;
    }

    public void StopMusic()
    {
        if (m_music == null) return;
        m_music = null;
        m_backend.StopMusic();
    }

    /// <summary>An effect of <paramref name="seconds"/> started: the music ducks until it is over.</summary>
    public void EffectStarted(float seconds)
    {
        float until = Clock.UnscaledTime + seconds;
        if (until > m_effectsBusyUntil) m_effectsBusyUntil = until;
    }

    // Once a frame, after the routines: sounds started this frame count already.
    protected internal override void AfterRoutines(float deltaTime) => Update(Clock.UnscaledDeltaTime);

    /// <summary>Moves the duck towards its target and feeds the music stream.</summary>
    private void Update(float unscaledDelta)
    {
        float target = Clock.UnscaledTime < m_effectsBusyUntil ? 1f - Math.Clamp(DuckDepth, 0f, 1f) : 1f;
        float time = target < m_duck ? DuckAttack : DuckRelease;
        // A first-order glide: the same curve whatever the frame rate.
        m_duck += (target - m_duck) * (1f - MathF.Exp(-unscaledDelta / time));
        if (MathF.Abs(target - m_duck) < 0.001f) m_duck = target;
        if (m_music == null) return;
        m_fade = MathF.Min(1f, m_fade + unscaledDelta / MusicFadeIn);
        float volume = EffectiveMusicVolume;
        if (volume != m_sentMusicVolume)
        {
            m_backend.SetMusicVolume(volume);
            m_sentMusicVolume = volume;
        }
        m_backend.UpdateMusic();
    }

    /// <summary>Scales every channel, 0 (mute) to 1.</summary>
    public float MasterVolume
    {
        get => m_masterVolume;
        set
        {
            m_masterVolume = Math.Clamp(value, 0f, 1f);
            m_backend.SetMasterVolume(m_masterVolume);
        }
    }
}
