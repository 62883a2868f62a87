/*
 * Assembles the sound controller in one pass: the component first, then its clips looked up by
 * name in the catalogue, then the channels that play them. MainScene.Build calls this before it
 * creates the settings controller, whose Apply later reaches the sounds through
 * SoundsController.Instance to set volumes and switches. The channels are children of the
 * controller's object, so they share its scene and its place in the hierarchy.
 */
using Astrofall.Engine;
using Astrofall.Engine.Audio;
using Astrofall.Engine.Content;
using Astrofall.Sound;

namespace Astrofall.Scenes;

/// <summary>The sound controller's object with its six channels, one child object each (so a channel
/// is known by name in the mix), and every clip read from content/sounds.</summary>
public static class SoundsSetup
{
    /// <summary>The star channel's volume (see the mix table).</summary>
    public const float COLLECT_VOLUME = SoundMix.COLLECT;

    public static SoundsController Build(Scene scene, Transform? parent, ContentCatalog content)
    {
        var holder = new SceneObject(scene, "SoundsController", parent);
        var sounds = holder.AddComponent<SoundsController>();

        // Clips are found by string, so renaming a sound in the content means changing its name
        // here too; the compiler will not notice a mismatch.
        sounds.ShowResults = content.GetClip("show_results");
        sounds.Ting = content.GetClip("ting");
        sounds.CoinsBalance = content.GetClip("coins_balance");
        sounds.Particle = content.GetClip("particle");
        sounds.TryAgain = content.GetClip("try_again");
        sounds.Woosh = content.GetClip("woosh");
        sounds.Start_drag = content.GetClip("start_drag");
        sounds.End_drag = content.GetClip("end_drag");
        sounds.Cat = content.GetClip("cat");
        sounds.Metal = content.GetClip("metal");
        sounds.Planet = content.GetClip("planet");
        sounds.Sidewalls = content.GetClip("sidewalls");
        sounds.Bomb = content.GetClip("bomb");
        sounds.MoveUp = content.GetClip("move_up");
        sounds.PassLine = content.GetClip("pass_line");
        sounds.Falling = content.GetClip("falling");
        sounds.AstroHit = content.GetClip("astro_hit");
        sounds.Music = content.GetClip("music_loop");

        sounds.SFX_Source1 = Channel(holder, "SFX_Source1");
        sounds.SFX_Source2 = Channel(holder, "SFX_Source2");
        sounds.SFX_Source3 = Channel(holder, "SFX_Source3");
        sounds.SFX_Source4 = Channel(holder, "SFX_Source4");
        sounds.SFX_Source5 = Channel(holder, "SFX_Source5");
        sounds.CollectItemsSource = Channel(holder, "CollectItemsSource");
        // The one channel given a volume here; the five effect channels keep the volume a new
        // AudioChannel starts with.
        sounds.CollectItemsSource.Volume = COLLECT_VOLUME;
        return sounds;
    }

    /// <summary>
    /// Gives each channel an object of its own, in the holder's scene, and returns the component
    /// for the caller to store.
    /// </summary>
    private static AudioChannel Channel(SceneObject holder, string name) =>
        new SceneObject(holder.Scene, name, holder.Transform).AddComponent<AudioChannel>();
}
