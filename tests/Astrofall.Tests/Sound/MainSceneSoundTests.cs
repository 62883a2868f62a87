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

        Assert.Equal([("bomb", "SFX_Source1"), ("ting", "CollectItemsSource")], recorder.Plays.ConvertAll(p => (p.Clip, p.Channel)));
    }
}
