namespace Astrofall.Engine.Audio;

/// <summary>
/// A sound source on a scene object: plays one clip at a time at its own volume and pitch.
/// Whether it is playing is worked out from the clip's length and the pitch, not asked of the
/// device, so a pool of channels behaves the same with or without sound hardware. Time is the
/// clock's unscaled time less any pause, because sound keeps playing at its own speed whatever
/// the time scale, and holds while the game is paused.
/// A disabled channel plays nothing and reports not playing.
/// </summary>
public sealed class AudioChannel : Component
{
    // Raylib (and any real mixer) wants a positive pitch; a zero pitch would also keep the channel busy forever.
    public const float MinimumPitch = 0.01f;

    private AudioClip? m_clip;
    private float m_volume = 1f;
    private float m_volumeScale = 1f;
    private float m_pitch = 1f;
    private float m_busyUntil = float.NegativeInfinity;
    private IAudioBackend? m_voiceBackend;
    private int m_voice;

    /// <summary>Changing the clip stops what plays.</summary>
    public AudioClip? Clip
    {
        get => m_clip;
        set
        {
            if (ReferenceEquals(m_clip, value)) return;
            Stop();
            m_clip = value;
        }
    }

    /// <summary>0..1, applied at once to a sound that plays.</summary>
    public float Volume
    {
        get => m_volume;
        set
        {
            m_volume = Math.Clamp(value, 0f, 1f);
            if (m_voiceBackend != null) m_voiceBackend.SetVolume(m_voice, m_volume * m_volumeScale);
        }
    }

    /// <summary>0..1, multiplies <see cref="Volume"/> on its way to the device: the player's volume
    /// setting for a group of channels, kept apart from the volume each sound asks for.</summary>
    public float VolumeScale
    {
        get => m_volumeScale;
        set
        {
            m_volumeScale = Math.Clamp(value, 0f, 1f);
            if (m_voiceBackend != null) m_voiceBackend.SetVolume(m_voice, m_volume * m_volumeScale);
        }
    }

    /// <summary>Speed (and so pitch) of playback: 2 plays an octave up in half the time. Changing it
    /// while a sound plays shortens or stretches what is left of it.</summary>
    public float Pitch
    {
        get => m_pitch;
        set
        {
            float pitch = MathF.Max(value, MinimumPitch);
            float now = Now;
            if (now < m_busyUntil) m_busyUntil = now + (m_busyUntil - now) * m_pitch / pitch;
            m_pitch = pitch;
            if (m_voiceBackend != null) m_voiceBackend.SetPitch(m_voice, m_pitch);
        }
    }

    public bool IsPlaying => IsActiveAndEnabled && Now < m_busyUntil;

    /// <summary>Whether the music dips while this channel plays (on by default).</summary>
    public bool DucksMusic { get; set; } = true;

    // Looked up from the scene itself: the audio layer sits under the engine's set-up, not over it.
    private AudioSystem Audio => Scene.GetSystem<AudioSystem>();
    private float Now => Audio.Time;

    /// <summary>Starts the clip from its beginning (again, if it was playing). Nothing happens when the
    /// channel is disabled or has no clip, or while the sound is paused.</summary>
    public void Play()
    {
        if (m_clip == null || !IsActiveAndEnabled || Audio.Paused) return;
        var backend = Audio.Backend;
        if (!ReferenceEquals(backend, m_voiceBackend))
        {
            ReleaseVoice();
            m_voice = backend.CreateVoice(Name);
            m_voiceBackend = backend;
        }
        backend.Play(m_voice, m_clip, m_volume * m_volumeScale, m_pitch);
        m_busyUntil = Now + m_clip.Length / m_pitch;
        // A muted group (volume setting at 0) plays nothing to make room for.
        if (DucksMusic && m_volumeScale > 0f) Audio.EffectStarted(m_clip.Length / m_pitch);
    }

    public void Stop()
    {
        if (m_busyUntil == float.NegativeInfinity) return;
        m_busyUntil = float.NegativeInfinity;
        m_voiceBackend?.Stop(m_voice);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => ReleaseVoice();

    private void ReleaseVoice()
    {
        m_voiceBackend?.ReleaseVoice(m_voice);
        m_voiceBackend = null;
    }
}
