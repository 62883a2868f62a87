using Astrofall.Engine;
using Astrofall.Engine.Audio;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Scenes;
using Astrofall.Sound;
using Astrofall.Tests.Levels;

namespace Astrofall.Tests.Sound;

/// <summary>A scene with only the sound controller, wired as the game wires it, playing into a recorder.</summary>
public sealed class SoundFixture
{
    public SoundFixture(IAudioBackend? backend = null)
    {
        Host = new HeadlessHost(seed: 3);
        Host.Scene.Log = Log;
        Backend = backend ?? new RecordingAudioBackend(Host.Scene.Clock);
        Host.Scene.Audio.Backend = Backend;
        Sounds = SoundsSetup.Build(Host.Scene, null, new ContentCatalog(TestContent.ContentDir));
    }

    public HeadlessHost Host { get; }
    public MemoryLog Log { get; } = new();
    public IAudioBackend Backend { get; }
    public SoundsController Sounds { get; }
    public List<AudioPlay> Plays => ((RecordingAudioBackend)Backend).Plays;

    public AudioChannel[] Pool => [Sounds.SFX_Source1, Sounds.SFX_Source2, Sounds.SFX_Source3, Sounds.SFX_Source4, Sounds.SFX_Source5];

    /// <summary>Keeps all five pool channels busy for 2.3 s.</summary>
    public void FillPool()
    {
        for (int i = 0; i < 5; i++) Sounds.PlayPassLine();
    }
}
