namespace Astrofall.Engine.Audio;

/// <summary>The scene's sound: the backend every channel plays through and the master volume.
/// Silent until the host sets a real backend.</summary>
public sealed class AudioSystem
{
    private IAudioBackend m_backend = new SilentAudioBackend();
    private float m_masterVolume = 1f;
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
            m_backend = value ?? throw new ArgumentNullException(nameof(value));
            m_backend.SetMasterVolume(m_masterVolume);
            if (m_paused) m_backend.SetPaused(true);
        }
    }

    /// <summary>Holds every sound where it is (the scene's pause sets it); nothing new starts until
    /// it is cleared, and then each sound goes on from where it held.</summary>
    public bool Paused
    {
        get => m_paused;
        set
        {
            if (m_paused == value) return;
            m_paused = value;
            if (value) m_pausedAt = Clock.UnscaledTime;
            else m_pausedTotal += Clock.UnscaledTime - m_pausedAt;
            m_backend.SetPaused(value);
        }
    }

    /// <summary>Seconds of sound played so far: the unscaled time less the time spent paused, so a
    /// channel's sound lasts as long as it would have without the pause.</summary>
    public float Time => (m_paused ? m_pausedAt : Clock.UnscaledTime) - m_pausedTotal;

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
