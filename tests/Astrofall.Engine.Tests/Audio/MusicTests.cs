/*
 * Checks the music side of AudioSystem: fade-in, per-frame feeding, ducking under effects and the
 * move to another backend. The constructor installs a recording backend on the scene before a test
 * starts music, so what the system sends can be read back after stepping the host. Channel
 * supplies the half-second effect that pushes the music down.
 */
using Astrofall.Engine.Audio;
using Astrofall.Engine.Hosts;

namespace Astrofall.Engine.Tests.Audio;

/// <summary>The scene's music stream: started once, fed every frame, ducked under the effects
/// on the unscaled clock, and carried over to a new backend.</summary>
public class MusicTests
{
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost m_host = new(frameDelta: Frame);
    private readonly RecordingAudioBackend m_recording;
    private readonly AudioClip m_music = new("loop", null, length: 32f);
    /// <summary>
    /// The ducking test's timings rest on this length: its checks at 0.2 s and 0.45 s fall inside
    /// the effect, the one at 0.75 s after it.
    /// </summary>
    private readonly AudioClip m_bang = new("bang", null, length: 0.5f);

    public MusicTests()
    {
        m_recording = new RecordingAudioBackend(m_host.Scene.Clock);
        Audio.Backend = m_recording;
    }

    private AudioSystem Audio => m_host.Scene.Audio;

    private AudioChannel Channel()
    {
        var channel = new SceneObject(m_host.Scene, "sfx").AddComponent<AudioChannel>();
        channel.Clip = m_bang;
        return channel;
    }

    [Fact]
    public void Music_swells_in_once_is_fed_every_frame_and_stops()
    {
        Audio.MusicVolume = 0.6f;
        Audio.PlayMusic(m_music);
        Assert.Equal(0f, m_recording.MusicVolume);
        m_host.StepSeconds(AudioSystem.MusicFadeIn / 2f);
        // Halfway through the fade the volume should be near half of 0.6, that is 0.3.
        Assert.InRange(m_recording.MusicVolume, 0.25f, 0.35f);
        Audio.PlayMusic(m_music); // the same loop asked again plays on, not from the top
        m_host.StepSeconds(AudioSystem.MusicFadeIn / 2f);

        // One start and the full 0.6 show that the second PlayMusic neither restarted the loop nor
        // reset the fade.
        Assert.Equal(("loop", 1, 0.6f), (m_recording.Music, m_recording.MusicStarts, m_recording.MusicVolume));
        int frames = m_recording.MusicUpdates;
        // Music began before the first step, so one update per frame makes both counts equal.
        Assert.Equal(m_host.Scene.Clock.FrameCount, frames);

        Audio.StopMusic();
        m_host.Step(5);
        Assert.Null(m_recording.Music);
        Assert.Equal(frames, m_recording.MusicUpdates);
    }

    [Fact]
    public void An_effect_ducks_the_music_quickly_and_it_comes_back_slowly_after()
    {
        Audio.PlayMusic(m_music);
        m_host.StepSeconds(AudioSystem.MusicFadeIn);
        Assert.Equal(1f, m_recording.MusicVolume);

        Channel().Play();
        m_host.StepSeconds(0.2f);
        float ducked = 1f - AudioSystem.DefaultDuckDepth;
        Assert.InRange(m_recording.MusicVolume, ducked, ducked + 0.05f);

        // Held down while the effect lasts, then back up over about a second, without a jump.
        m_host.StepSeconds(0.25f);
        Assert.InRange(m_recording.MusicVolume, ducked, ducked + 0.02f);
        m_host.StepSeconds(0.3f);
        Assert.InRange(m_recording.MusicVolume, ducked + 0.02f, 0.95f);
        // Recovery must land on exactly 1, not merely approach it.
        m_host.StepSeconds(3f);
        Assert.Equal(1f, m_recording.MusicVolume);
    }

    [Fact]
    public void Ducking_follows_the_unscaled_clock_and_spares_muted_and_opted_out_channels()
    {
        Audio.PlayMusic(m_music);
        m_host.StepSeconds(AudioSystem.MusicFadeIn);
        var muted = Channel();
        muted.VolumeScale = 0f;
        muted.Play();
        var quiet = Channel();
        quiet.DucksMusic = false;
        quiet.Play();
        // By this time an ordinary effect has pushed the music almost to its floor, so an
        // untouched 1 shows neither channel counted.
        m_host.StepSeconds(0.2f);
        Assert.Equal(1f, Audio.EffectiveMusicVolume);

        // A paused game (time scale 0) still lets the music recover.
        Channel().Play();
        m_host.Scene.Clock.TimeScale = 0f;
        // On the scaled clock the effect would never end and the music would stay down.
        m_host.StepSeconds(4f);
        Assert.Equal(1f, Audio.EffectiveMusicVolume);
    }

    [Fact]
    public void A_new_backend_takes_the_music_over()
    {
        Audio.PlayMusic(m_music);
        var next = new RecordingAudioBackend(m_host.Scene.Clock);
        Audio.Backend = next;

        // No frame is stepped in between: setting the backend itself stops the old stream and
        // starts the new one.
        Assert.Null(m_recording.Music);
        Assert.Equal("loop", next.Music);
    }
}
