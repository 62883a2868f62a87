namespace Astrofall.Engine.Audio;

/// <summary>Plays nothing and remembers every sound started, for tests: which clip, on which channel,
/// when, and at the volume and pitch the voice had by the end of that frame's calls (a caller may
/// start a sound and then set its pitch and volume).</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly GameClock m_clock;
    private readonly List<string> m_voiceNames = new();
    private readonly List<int> m_lastPlayOfVoice = new(); // index into Plays, or -1

    public RecordingAudioBackend(GameClock clock) => m_clock = clock;

    public List<AudioPlay> Plays { get; } = new();
    public List<string> Stops { get; } = new();
    public float MasterVolume { get; private set; } = 1f;

    public void Load(AudioClip clip) { }

    public int CreateVoice(string channelName)
    {
        m_voiceNames.Add(channelName);
        m_lastPlayOfVoice.Add(-1);
        return m_voiceNames.Count - 1;
    }

    public void ReleaseVoice(int voice) => m_lastPlayOfVoice[voice] = -1;

    public void Play(int voice, AudioClip clip, float volume, float pitch)
    {
        m_lastPlayOfVoice[voice] = Plays.Count;
        Plays.Add(new AudioPlay(clip.Name, volume, pitch, m_voiceNames[voice], m_clock.Time));
    }

    public void Stop(int voice)
    {
        m_lastPlayOfVoice[voice] = -1;
        Stops.Add(m_voiceNames[voice]);
    }

    // Settings changed right after Play belong to that play (same game time); later ones do not rewrite history.
    public void SetVolume(int voice, float volume)
    {
        if (CurrentPlay(voice) is int i) Plays[i] = Plays[i] with { Volume = volume };
    }

    public void SetPitch(int voice, float pitch)
    {
        if (CurrentPlay(voice) is int i) Plays[i] = Plays[i] with { Pitch = pitch };
    }

    private int? CurrentPlay(int voice)
    {
        int i = m_lastPlayOfVoice[voice];
        return i >= 0 && Plays[i].Time == m_clock.Time ? i : null;
    }

    /// <summary>The music playing, and the volume last given to it.</summary>
    public string? Music { get; private set; }
    public float MusicVolume { get; private set; }
    public int MusicStarts { get; private set; }
    public int MusicUpdates { get; private set; }

    public void PlayMusic(AudioClip clip, float volume)
    {
        Music = clip.Name;
        MusicVolume = volume;
        MusicStarts++;
    }

    public void StopMusic() => Music = null;
    public void SetMusicVolume(float volume) => MusicVolume = volume;
    public void UpdateMusic() => MusicUpdates++;

    public bool IsPlaying(int voice) => false;
    public void SetMasterVolume(float volume) => MasterVolume = volume;

    /// <summary>Whether the sound is held by a pause right now.</summary>
    public bool Paused { get; private set; }

    public void SetPaused(bool paused) => Paused = paused;
    public void Dispose() { }
}
