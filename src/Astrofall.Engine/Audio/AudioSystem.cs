namespace Astrofall.Engine.Audio;

/// <summary>The scene's sound: the backend every channel plays through and the master volume.
/// Silent until the host sets a real backend.</summary>
public sealed class AudioSystem : SceneSystem
{
    private IAudioBackend m_backend = new SilentAudioBackend();
    private float m_masterVolume = 1f;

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
        }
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
