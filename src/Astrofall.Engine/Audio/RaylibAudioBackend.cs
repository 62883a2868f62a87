/*
 * Plays clips and one music stream through Raylib, handing out voices as indexes into a list. Play
 * finds or makes the voice's alias of a clip, taking its samples from SoundOf, which loads a clip
 * once and keeps the result in the clip's BackendHandle. The alias then becomes the voice's
 * current sound, which Stop, SetVolume, SetPitch and SetPaused act on. Aliases depend on their
 * loaded sounds and both on the open device, so Dispose tears them down in that order.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Astrofall.Engine.Audio;

/// <summary>
/// Sound through Raylib. Each voice keeps its own alias of every clip it has played (an alias shares
/// the samples but has its own volume, pitch and play position), so several channels can play one
/// clip at once and replaying a clip allocates nothing. Without a sound device it says so once and
/// plays nothing.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private sealed class LoadedClip(RaylibAudioBackend owner, Sound sound)
    {
        /// <summary>
        /// A clip's handle can come from another backend instance; SoundOf compares Owner and loads
        /// the clip anew when it isn't its own.
        /// </summary>
        public readonly RaylibAudioBackend Owner = owner;
        public readonly Sound Sound = sound;
    }

    private sealed class Voice
    {
        public readonly Dictionary<AudioClip, Sound> Aliases = new();
        public Sound Current;
        /// <summary>
        /// Sound is a struct and can't be null, so this flag tells whether Current holds anything.
        /// </summary>
        public bool HasCurrent;
    }

    private readonly List<Voice?> m_voices = new();
    /// <summary>
    /// Loaded sources only, kept for Dispose to unload; failed loads are not added.
    /// </summary>
    private readonly List<Sound> m_sounds = new();
    private readonly List<Sound> m_held = new();
    private readonly ILog m_log;
    private bool m_disposed;
    private Music m_music;
    private bool m_hasMusic;

    public RaylibAudioBackend(ILog log)
    {
        m_log = log;
        AlsaMessages.Quiet(log);
        InitAudioDevice();
        IsSilent = !IsAudioDeviceReady();
        if (IsSilent) m_log.Info("No sound device: the game runs silently.");
    }

    /// <summary>True when no sound device opened: every call does nothing.</summary>
    public bool IsSilent { get; }

    public void Load(AudioClip clip) => SoundOf(clip);

    private Sound? SoundOf(AudioClip clip)
    {
        if (IsSilent || !Storage.SafeFile.CanRead(clip.Path, Storage.FileKind.Sound)) return null;
        if (clip.BackendHandle is LoadedClip loaded && loaded.Owner == this) return loaded.Sound;
        var sound = LoadSound(clip.Path);
        if (!IsSoundValid(sound))
        {
            // The invalid sound is stored too, so later calls return it from the handle without
            // loading or warning again. Play therefore checks validity itself.
            m_log.Warning($"sound '{clip.Name}' could not be loaded from '{clip.Path}'");
            clip.BackendHandle = new LoadedClip(this, sound);
            return null;
        }
        m_sounds.Add(sound);
        clip.BackendHandle = new LoadedClip(this, sound);
        return sound;
    }

    public int CreateVoice(string channelName)
    {
        // A null entry still takes an index, so callers get a usable id without a device. Ids are
        // not reused: after voices 0 and 1, the next is 2 even if 0 was released.
        m_voices.Add(IsSilent || m_disposed ? null : new Voice());
        return m_voices.Count - 1;
    }

    public void ReleaseVoice(int voice)
    {
        if (m_voices[voice] is not { } v) return;
        foreach (var alias in v.Aliases.Values)
        {
            // Dropped from the held list first, or a later resume would touch an unloaded alias.
            m_held.Remove(alias);
            StopSound(alias);
            UnloadSoundAlias(alias);
        }
        m_voices[voice] = null;
    }

    public void Play(int voice, AudioClip clip, float volume, float pitch)
    {
        if (m_voices[voice] is not { } v) return;
        if (v.HasCurrent) StopSound(v.Current);
        // Cleared before the lookup, so a clip that fails to load leaves the voice with no current
        // sound and later Stop or SetVolume calls do nothing.
        v.HasCurrent = false;
        if (!v.Aliases.TryGetValue(clip, out var alias))
        {
            if (SoundOf(clip) is not { } sound || !IsSoundValid(sound)) return;
            alias = LoadSoundAlias(sound);
            v.Aliases.Add(clip, alias);
        }
        v.Current = alias;
        v.HasCurrent = true;
        SetSoundVolume(alias, volume);
        SetSoundPitch(alias, pitch);
        PlaySound(alias);
    }

    public void Stop(int voice)
    {
        if (m_voices[voice] is { HasCurrent: true } v) StopSound(v.Current);
    }

    public void SetVolume(int voice, float volume)
    {
        if (m_voices[voice] is { HasCurrent: true } v) SetSoundVolume(v.Current, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (m_voices[voice] is { HasCurrent: true } v) SetSoundPitch(v.Current, pitch);
    }

    public bool IsPlaying(int voice) => m_voices[voice] is { HasCurrent: true } v && IsSoundPlaying(v.Current);

    public void SetMasterVolume(float volume)
    {
        // Qualified because the bare name would bind to this method and recurse without end.
        if (!IsSilent) Raylib.SetMasterVolume(volume);
    }

    public void PlayMusic(AudioClip clip, float volume)
    {
        // The old music ends even when the new clip then can't be played.
        StopMusic();
        if (IsSilent || m_disposed || !Storage.SafeFile.CanRead(clip.Path, Storage.FileKind.Sound)) return;
        // Streamed from the file a buffer at a time: a long loop costs a few kilobytes of memory.
        var music = LoadMusicStream(clip.Path);
        if (!IsMusicValid(music))
        {
            m_log.Warning($"music '{clip.Name}' could not be loaded from '{clip.Path}'");
            return;
        }
        // Music is a struct, so looping is set before the copy into m_music.
        music.Looping = true;
        m_music = music;
        m_hasMusic = true;
        Raylib.SetMusicVolume(m_music, volume);
        PlayMusicStream(m_music);
    }

    public void StopMusic()
    {
        if (!m_hasMusic) return;
        StopMusicStream(m_music);
        UnloadMusicStream(m_music);
        m_hasMusic = false;
    }

    public void SetMusicVolume(float volume)
    {
        if (m_hasMusic) Raylib.SetMusicVolume(m_music, volume);
    }

    public void UpdateMusic()
    {
        if (m_hasMusic) UpdateMusicStream(m_music);
    }

    // Only what plays is held, so a resume never restarts a sound that had ended or was stopped.
    public void SetPaused(bool paused)
    {
        if (IsSilent) return;
        if (!paused)
        {
            foreach (var sound in m_held) ResumeSound(sound);
            m_held.Clear();
            if (m_hasMusic) ResumeMusicStream(m_music);
            return;
        }
        foreach (var voice in m_voices)
            if (voice is { HasCurrent: true } v && IsSoundPlaying(v.Current))
            {
                PauseSound(v.Current);
                m_held.Add(v.Current);
            }
        if (m_hasMusic) PauseMusicStream(m_music);
    }

    public void Dispose()
    {
        if (m_disposed) return;
        StopMusic();
        // Set before teardown; from here PlayMusic returns early and CreateVoice adds only null
        // entries.
        m_disposed = true;
        for (int i = 0; i < m_voices.Count; i++) ReleaseVoice(i);
        foreach (var sound in m_sounds) UnloadSound(sound);
        m_sounds.Clear();
        if (!IsSilent) CloseAudioDevice();
    }
}
