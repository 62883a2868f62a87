namespace Astrofall.Engine.Audio;

/// <summary>
/// What plays the sounds. Each <see cref="AudioChannel"/> owns one voice, made once, and plays one
/// clip at a time on it; playing again restarts the voice. Voices are small integers so the
/// channel's per-play calls allocate nothing.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Prepares <paramref name="clip"/> (decoding it, for a real device). Play loads it when needed too.</summary>
    void Load(AudioClip clip);

    /// <summary>A new voice for the channel called <paramref name="channelName"/>.</summary>
    int CreateVoice(string channelName);

    void ReleaseVoice(int voice);

    /// <summary>Starts <paramref name="clip"/> from its beginning on <paramref name="voice"/>, stopping what it played.</summary>
    void Play(int voice, AudioClip clip, float volume, float pitch);

    void Stop(int voice);

    /// <summary>Changes the volume of what the voice plays now and later.</summary>
    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    /// <summary>Whether the device still plays the voice (always false without a device).</summary>
    bool IsPlaying(int voice);

    void SetMasterVolume(float volume);

    /// <summary>Holds every voice and the music where they are (true) or lets them go on (false).</summary>
    void SetPaused(bool paused);

    // One music stream at a time, looping seamlessly and read from its file as it plays. A
    // backend without a device (or a test double) may leave these as they are: they do nothing.

    /// <summary>Starts <paramref name="clip"/> as the looping music from its beginning, replacing any.</summary>
    void PlayMusic(AudioClip clip, float volume) { }

    void StopMusic() { }

    void SetMusicVolume(float volume) { }

    /// <summary>Feeds the stream; called once a frame while music plays.</summary>
    void UpdateMusic() { }
}
