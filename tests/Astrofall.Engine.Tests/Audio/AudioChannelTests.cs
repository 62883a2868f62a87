/*
 * Drives AudioChannel through a headless host's scene clock and checks two views of it: IsPlaying,
 * and the plays and stops a RecordingAudioBackend logs. Channel builds a scene object that carries
 * the shared one-second clip, and Seconds moves time on in whole frames. A test that reads the log
 * has to install the recording backend before it plays anything; the rest run on the scene's
 * default backend. The class joins the allocation collection because its last test counts the
 * bytes its thread allocates.
 */
using Astrofall.Engine.Audio;
using Astrofall.Engine.Hosts;

namespace Astrofall.Engine.Tests.Audio;

[Collection(AllocationCollection.Name)]
public class AudioChannelTests
{
    /// <summary>
    /// A sixteenth is exact in binary, so summed frames carry no rounding error and the tests can
    /// compare times for equality and check the very frame a sound ends.
    /// </summary>
    private const float Frame = 1f / 16f;
    private readonly HeadlessHost m_host = new(frameDelta: Frame);
    private readonly AudioClip m_clip = new("ting", null, length: 1f);

    private AudioChannel Channel(string name)
    {
        var channel = new SceneObject(m_host.Scene, name).AddComponent<AudioChannel>();
        channel.Clip = m_clip;
        return channel;
    }

    /// <summary>
    /// Rounds to whole frames: 0.25 s is 4 steps, and a time that is no multiple of 1/16 s would
    /// land on the nearest frame.
    /// </summary>
    private void Seconds(float seconds) => m_host.Step((int)MathF.Round(seconds / Frame));

    [Fact]
    public void The_recording_backend_sees_each_play_with_its_volume_pitch_channel_and_time()
    {
        var recording = new RecordingAudioBackend(m_host.Scene.Clock);
        m_host.Scene.Audio.Backend = recording;
        var a = Channel("sfx1");
        var b = Channel("sfx2");
        Seconds(0.5f);

        a.Volume = 0.65f;
        a.Play();
        // set after starting, as the sound controller does: still this play's settings
        b.Play();
        b.Pitch = 2f;
        b.Volume = 3f; // clamped
        Seconds(0.25f);
        b.Pitch = 1.5f; // later changes do not rewrite what was played

        Assert.Equal(
            [new AudioPlay("ting", 0.65f, 1f, "sfx1", 0.5f), new AudioPlay("ting", 1f, 2f, "sfx2", 0.5f)],
            recording.Plays);

        m_host.Scene.Audio.MasterVolume = -1f;
        Assert.Equal(0f, recording.MasterVolume);
        m_host.Scene.Audio.MasterVolume = 0.4f;
        Assert.Equal(0.4f, recording.MasterVolume);
    }

    /// <summary>
    /// At pitch 2 the one-second clip lasts 0.5 s, or 8 frames: the channel must still be busy
    /// after 7 and free after the eighth.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2f)]
    public void A_channel_is_busy_for_the_clip_length_over_the_pitch_without_a_device(float pitch, float busySeconds)
    {
        Assert.IsType<SilentAudioBackend>(m_host.Scene.Audio.Backend);
        var channel = Channel("sfx");
        channel.Pitch = pitch;
        // Starting away from time zero makes the test fail if the end were reckoned from the
        // clock's zero instead of from the play.
        Seconds(0.25f);
        channel.Play();
        Assert.True(channel.IsPlaying);
        Seconds(busySeconds - Frame);
        Assert.True(channel.IsPlaying);
        Seconds(Frame);
        Assert.False(channel.IsPlaying);
    }

    [Fact]
    public void Raising_the_pitch_while_playing_shortens_what_is_left()
    {
        var channel = Channel("collect");
        channel.Play();
        Seconds(0.5f);
        channel.Pitch = 2f; // 0.5 s of clip left, played twice as fast
        Seconds(0.25f - Frame);
        Assert.True(channel.IsPlaying);
        Seconds(Frame);
        Assert.False(channel.IsPlaying);
    }

    [Fact]
    public void Stop_frees_the_channel_early_and_play_restarts_it()
    {
        var recording = new RecordingAudioBackend(m_host.Scene.Clock);
        m_host.Scene.Audio.Backend = recording;
        var channel = Channel("sfx");
        channel.Play();
        Seconds(0.25f);
        channel.Stop();
        Assert.False(channel.IsPlaying);
        Assert.Equal(["sfx"], recording.Stops);

        channel.Play();
        Seconds(0.75f);
        channel.Play(); // restart: a full length again
        Seconds(1f - Frame);
        Assert.True(channel.IsPlaying);
        // The restart counts as a play of its own, beside the one before the stop and the one
        // after it.
        Assert.Equal(2 + 1, recording.Plays.Count);
    }

    [Fact]
    public void A_disabled_channel_plays_nothing_and_disabling_stops_a_sound()
    {
        var recording = new RecordingAudioBackend(m_host.Scene.Clock);
        m_host.Scene.Audio.Backend = recording;
        var channel = Channel("sfx");
        channel.Enabled = false;
        channel.Play();
        Assert.False(channel.IsPlaying);
        Assert.Empty(recording.Plays);

        channel.Enabled = true;
        channel.Play();
        Assert.True(channel.IsPlaying);
        channel.Enabled = false;
        Assert.False(channel.IsPlaying);
        channel.Enabled = true;
        Assert.False(channel.IsPlaying); // it was stopped, not paused
        Assert.Single(recording.Plays);
    }

    [Fact]
    public void Playing_again_and_again_allocates_nothing()
    {
        var channel = Channel("sfx");
        // Takes the one-time costs of the first calls before the count begins.
        for (int i = 0; i < 10; i++) { channel.Play(); channel.Pitch = 1f + i; channel.Stop(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            channel.Play();
            channel.Pitch = 1f + 0.25f * (i % 8);
            channel.Volume = 0.5f;
            _ = channel.IsPlaying;
            channel.Stop();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
