/*
 * Checks sound in the real main scene, from the game's controller and settings down to the audio
 * backend. A recorder replaces the backend before the scene is built, so it also hears the music
 * that begins at start-up. The tests then play effects or change settings, step the host and read
 * what the recorder noted.
 */
using Astrofall.Engine.Audio;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Scenes;
using Astrofall.Sound;

namespace Astrofall.Tests.Sound;

public sealed class MainSceneSoundTests
{
    [Fact]
    public void The_real_scene_has_a_wired_sound_controller_that_the_game_finds()
    {
        var host = new HeadlessHost(seed: 5);
        host.Scene.Log = new MemoryLog();
        var recorder = new RecordingAudioBackend(host.Scene.Clock);
        host.Scene.Audio.Backend = recorder;
        MainScene.Build(host.Scene, new ContentCatalog());
        host.Step();

        var sounds = SoundsController.Instance!;
        sounds.PlayBomb();
        sounds.PlayCollect(2);

        // The bomb takes the first pool channel, while the star has a channel of its own.
        Assert.Equal([("bomb", "SFX_Source1"), ("ting", "CollectItemsSource")], recorder.Plays.ConvertAll(p => (p.Clip, p.Channel)));
    }

    [Fact]
    public void The_music_loop_plays_from_start_up_and_follows_the_music_settings()
    {
        var host = new HeadlessHost(seed: 5);
        host.Scene.Log = new MemoryLog();
        var recorder = new RecordingAudioBackend(host.Scene.Clock);
        host.Scene.Audio.Backend = recorder;
        var parts = MainScene.Build(host.Scene, new ContentCatalog());
        // The music fades in, so its full volume can be compared only once the fade is over; 0.1 s
        // is the margin.
        host.StepSeconds(AudioSystem.MusicFadeIn + 0.1f);

        Assert.Equal(("music_loop", SoundsController.DEFAULT_MUSIC_VOLUME), (recorder.Music, recorder.MusicVolume));

        var settings = parts.Settings.Settings;
        settings.MusicVolume = 0.3f;
        host.Step();
        Assert.Equal(0.3f, recorder.MusicVolume, 3);

        settings.MusicOn = false;
        host.Step();
        Assert.Null(recorder.Music);
        Assert.Equal(1f, host.Scene.Audio.MasterVolume); // the effects still sound

        settings.MusicOn = true;
        host.Step();
        Assert.Equal("music_loop", recorder.Music);
        // One start at start-up and one when the music came back on. The change of volume did not
        // restart the loop.
        Assert.Equal(2, recorder.MusicStarts);
    }
}
