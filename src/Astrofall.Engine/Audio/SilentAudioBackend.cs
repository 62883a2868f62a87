/*
 * Answers every audio call without making sound, so callers need no check for a device; the music
 * calls fall to the interface's empty default bodies.
 */
namespace Astrofall.Engine.Audio;

/// <summary>Plays nothing: headless runs, and a machine with no sound device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>
    /// The next voice number: 0, then 1, with released numbers not reused.
    /// </summary>
    private int m_voices;

    public void Load(AudioClip clip) { }
    public int CreateVoice(string channelName) => m_voices++;
    public void ReleaseVoice(int voice) { }
    public void Play(int voice, AudioClip clip, float volume, float pitch) { }
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public bool IsPlaying(int voice) => false;
    public void SetMasterVolume(float volume) { }
    public void SetPaused(bool paused) { }
    public void Dispose() { }
}
