/*
 * Measures the baked wave files against the SoundMix table. The theory runs once per table entry
 * and computes the loudness of each listed use from the file, its pitch and its volume, then
 * checks the file's peak. The fact compares the table's names with the files on disk, so neither
 * side can gain or lose a clip alone.
 */
using Astrofall.Engine.Audio;
using Astrofall.Sound;
using Astrofall.Tests.Levels;

namespace Astrofall.Tests.Content;

/// <summary>The baked sounds against the mix: every way the game plays a clip lands within 3 LU of
/// its role's target, and no clip's true peak is over -1 dBFS.</summary>
public class SoundMixTests
{
    public static TheoryData<string> Clips => new(SoundMix.Entries.Select(e => e.Clip));

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_use_of_the_clip_is_near_its_target_and_under_the_ceiling(string clip)
    {
        var entry = SoundMix.Entries.Single(e => e.Clip == clip);
        var wave = PcmWave.Read(Path.Combine(TestContent.ContentDir, "sounds", clip + ".wav"));
        float[] samples = wave.Samples.Select(s => s / 32767f).ToArray();
        double target = SoundMix.TargetOf(entry.Role);

        foreach (var use in entry.Uses)
        {
            float[] heard = use.Pitch == 1f ? samples : Loudness.Retuned(samples, use.Pitch);
            // Volume is a plain gain, so it is added in decibels after measuring: 0.5 adds about
            // -6. Pitch alters the samples themselves and must be applied before.
            double played = Loudness.Integrated(heard, wave.SampleRate) + 20 * Math.Log10(use.Volume);
            Assert.True(Math.Abs(played - target) <= 3,
                $"{clip} at volume {use.Volume} and pitch {use.Pitch}: {played:0.0} LUFS as played, target {target} (bake sounds again)");
        }
        double peak = Loudness.TruePeak(samples);
        Assert.True(peak <= -1, $"{clip}: true peak {peak:0.00} dBFS is over -1 dBFS");
    }

    [Fact]
    public void Every_clip_the_game_loads_has_a_place_in_the_mix()
    {
        var files = Directory.GetFiles(Path.Combine(TestContent.ContentDir, "sounds"), "*.wav").Select(Path.GetFileNameWithoutExtension);
        // Both sides are sorted because directory order is not guaranteed; a clip listed twice
        // fails too.
        Assert.Equal(files.Order(), SoundMix.Entries.Select(e => e.Clip).Order());
    }
}
