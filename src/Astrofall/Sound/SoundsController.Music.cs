using Astrofall.Engine.Audio;

namespace Astrofall.Sound;

// The music loop: on from start-up unless the player switched it off, at the player's volume,
// streamed by the engine, which also ducks it under the effects.
public sealed partial class SoundsController
{
    /// <summary>The music's volume until the settings say otherwise.</summary>
    public const float DEFAULT_MUSIC_VOLUME = SoundMix.MUSIC;

    private AudioClip? m_music;
    private bool m_musicOn = true;
    private float m_musicVolume = DEFAULT_MUSIC_VOLUME;
    private bool m_musicStarted;

    /// <summary>The looping music clip, set in the scene.</summary>
    public AudioClip? Music { get => m_music; set => m_music = value; }

    public bool MusicOn => m_musicOn;
    public float MusicVolume => m_musicVolume;

    /// <summary>Off stops the music; on starts it again from the top (or lets it play on); the
    /// volume applies at once.</summary>
    public void ApplyMusicSettings(bool on, float volume)
    {
        m_musicOn = on;
        m_musicVolume = Math.Clamp(volume, 0f, 1f);
        if (m_musicStarted) RefreshMusic();
    }

    protected override void Start()
    {
        m_musicStarted = true;
        RefreshMusic();
    }

    private void RefreshMusic()
    {
        var audio = Scene.Audio;
        audio.MusicVolume = m_musicVolume;
        if (m_musicOn && m_music != null) audio.PlayMusic(m_music);
        else audio.StopMusic();
    }
}
