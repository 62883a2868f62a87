using Astrofall.Sound;

namespace Astrofall.Bake;

/// <summary>Synthesises every sound effect of the game into content/sounds/, one WAV per clip, and
/// the music loop beside them, each mastered to its place in the game's mix.</summary>
public static class SoundBaker
{
    static readonly (string Name, Func<float[]> Make)[] Clips =
    [
        ("show_results", JingleSounds.ShowResults),
        ("ting", ChimeSounds.Ting),
        ("coins_balance", ChimeSounds.CoinsBalance),
        ("particle", ChimeSounds.Particle),
        ("try_again", JingleSounds.TryAgain),
        ("woosh", MotionSounds.Woosh),
        ("start_drag", MotionSounds.StartDrag),
        ("end_drag", MotionSounds.EndDrag),
        ("cat", VoiceSounds.Cat),
        ("metal", ImpactSounds.Metal),
        ("planet", ImpactSounds.Planet),
        ("sidewalls", ImpactSounds.Sidewalls),
        ("bomb", ImpactSounds.Bomb),
        ("move_up", MotionSounds.MoveUp),
        ("pass_line", JingleSounds.PassLine),
        ("falling", MotionSounds.Falling),
        ("astro_hit", VoiceSounds.AstroHit),
    ];

    public static void BakeAll(string repoRoot)
    {
        string folder = Path.Combine(repoRoot, "content", "sounds");
        Directory.CreateDirectory(folder);
        foreach (var (name, make) in Clips)
        {
            float[] samples = make();
            Mastering.Finish(samples);
            double limited = Mastering.ToTarget(samples, Synth.Rate, EntryOf(name));
            string path = Path.Combine(folder, name + ".wav");
            WavWriter.Write(path, samples, Synth.Rate);
            Console.WriteLine($"{name}.wav  {samples.Length / (double)Synth.Rate:0.000} s" + (limited > 0 ? $", peaks limited by {limited:0.0} dB" : ""));
        }

        // Mastered by its own rules: a fade or a DC filter would put a seam in the loop.
        float[] music = MusicLoop.Make();
        Mastering.ToTarget(music, MusicLoop.Rate, EntryOf(MusicName));
        WavWriter.Write(Path.Combine(folder, MusicName + ".wav"), music, MusicLoop.Rate);
        Console.WriteLine($"{MusicName}.wav  {music.Length / (double)MusicLoop.Rate:0.000} s (loop)");
    }

    public const string MusicName = "music_loop";

    static MixEntry EntryOf(string clip) =>
        Array.Find(SoundMix.Entries, e => e.Clip == clip)
        ?? throw new InvalidOperationException($"{clip} has no place in the mix table (SoundMix.Entries).");
}
