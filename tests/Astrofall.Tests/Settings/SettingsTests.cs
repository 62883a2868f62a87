/*
 * Runs the real scene over a temporary settings folder and checks what is kept, applied and
 * repaired. Launch builds a host, a recording audio backend and the scene on m_folder; a second
 * Launch in the same test reads what the first one left, with no explicit save between them. All
 * launches of a test share m_log, so Warnings covers them together. Tests of damaged or older
 * files must write the file before they call Launch.
 */
using Astrofall.Engine;
using Astrofall.Engine.Audio;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Scenes;
using Astrofall.Settings;
using Astrofall.Sound;

namespace Astrofall.Tests.Settings;

/// <summary>The settings of the real scene, kept in a temporary data folder: a second launch over
/// the same folder is a restart of the game.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test case, each theory row included, so the Guid gives
    /// each case a folder of its own. The folder is only named here; tests that plant a file create
    /// it first.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "astrofall-settings-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog m_log = new();

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a test that runs without a data folder
        // never creates this one.
        if (Directory.Exists(m_folder)) Directory.Delete(m_folder, recursive: true);
    }

    private IEnumerable<string> Warnings => m_log.Lines.Where(l => l.StartsWith("warning:", StringComparison.Ordinal));

    private string SettingsFile => Path.Combine(m_folder, GameSettings.FILE_NAME);

    private (HeadlessHost Host, MainSceneParts Parts, RecordingAudioBackend Audio) Launch()
    {
        var host = new HeadlessHost(seed: 1);
        // The log and the audio backend are in place before Build, so warnings and volumes from
        // the start of the scene reach them.
        host.Scene.Log = m_log;
        var audio = new RecordingAudioBackend(host.Scene.Clock);
        host.Scene.Audio.Backend = audio;
        var parts = MainScene.Build(host.Scene, new ContentCatalog(), dataFolder: m_folder);
        host.Step();
        return (host, parts, audio);
    }

    [Fact]
    public void Every_setting_survives_a_restart_and_is_applied_at_start()
    {
        var (firstHost, first, _) = Launch();
        var s = first.Settings.Settings;
        // Each switch gets the opposite of its default (sound, music and ghost runs are on,
        // fullscreen and reduced motion off), so a value that was not saved would show after the
        // restart.
        s.SoundOn = false;
        s.SoundVolume = 0.3f;
        s.MusicOn = false;
        s.MusicVolume = 0.2f;
        s.Language = "fr";
        s.Fullscreen = true;
        s.ReduceMotion = true;
        s.GhostRuns = false;
        Assert.Equal("fr", first.Hud.Localization.CurrentLanguage);
        Assert.True(firstHost.Scene.Screen.Fullscreen);

        // The first host is never closed: the restart finds the values because changing a setting
        // already wrote them.
        var (host, again, _) = Launch();
        var r = again.Settings.Settings;
        // The volumes are compared exactly, so 0.3 and 0.2 must come back from the file as the
        // very same floats.
        Assert.Equal((false, 0.3f, false, 0.2f, "fr", true, true, false),
            (r.SoundOn, r.SoundVolume, r.MusicOn, r.MusicVolume, r.Language, r.Fullscreen, r.ReduceMotion, r.GhostRuns));
        Assert.Equal("fr", again.Hud.Localization.CurrentLanguage);
        Assert.True(host.Scene.Screen.Fullscreen);
        // Effects and music both off: nothing can be heard, so the mixer itself is switched off.
        Assert.Equal(0f, host.Scene.Audio.MasterVolume);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Effects_follow_their_switch_and_volume_at_once()
    {
        var (host, parts, audio) = Launch();
        var s = parts.Settings.Settings;
        var sounds = SoundsController.Instance!;

        s.SoundVolume = 0.5f;
        sounds.PlayBomb();
        sounds.PlayCollect(0);
        // The setting scales each effect's own volume: the bomb plays at 0.65 × 0.5 = 0.325. The
        // comparer allows for rounding in the product.
        Assert.Equal([0.65f * 0.5f, SoundsSetup.COLLECT_VOLUME * 0.5f], audio.Plays.Select(p => p.Volume), new FloatEq());

        host.Step(200);
        // Clearing the list makes the empty check below count only what is played after the switch
        // goes off.
        audio.Plays.Clear();
        s.SoundOn = false;
        sounds.PlayBomb();
        sounds.PlayCollect(1);
        Assert.Empty(audio.Plays);
        // Music is still on: the mixer stays open for it.
        Assert.Equal(1f, host.Scene.Audio.MasterVolume);

        s.SoundOn = true;
        sounds.PlayBomb();
        Assert.Single(audio.Plays);
    }

    [Fact]
    public void The_language_keys_and_F11_change_the_kept_settings()
    {
        var (host, parts, _) = Launch();
        host.PressKey(Key.I);
        host.PressKey(Key.F11);
        host.Step();
        Assert.Equal("it", parts.Settings.Settings.Language);
        Assert.True(host.Scene.Screen.Fullscreen);

        var (again, restarted, _) = Launch();
        Assert.Equal("it", restarted.Hud.Localization.CurrentLanguage);
        // F11 toggles. The restart came up in fullscreen from the kept setting, so the same key
        // now turns it off, on the screen and in the settings alike.
        again.PressKey(Key.F11);
        again.Step();
        Assert.False(again.Scene.Screen.Fullscreen);
        Assert.False(restarted.Settings.Settings.Fullscreen);
    }

    /// <summary>
    /// The rows are JSON cut off in the middle, text that is no JSON, and valid JSON with the wrong
    /// type for one setting; that single wrong type is enough to set the whole file aside.
    /// </summary>
    [Theory]
    [InlineData("{\"SoundOn\": 0, \"Sound")]
    [InlineData("not json at all")]
    [InlineData("{\"Language\": [\"fr\"]}")]
    public void A_corrupt_file_is_set_aside_with_a_warning_and_the_defaults_are_used(string contents)
    {
        Directory.CreateDirectory(m_folder);
        File.WriteAllText(SettingsFile, contents);

        var (_, parts, _) = Launch();
        var s = parts.Settings.Settings;

        Assert.True((s.SoundOn, s.MusicOn, s.Fullscreen, s.ReduceMotion, s.GhostRuns) == (true, true, false, false, true));
        Assert.Equal(1f, s.SoundVolume);
        Assert.Contains(Warnings, w => w.Contains(GameSettings.FILE_NAME));
        // The bad file is renamed, not deleted: its old name is free for a new file and the
        // contents stay under the .corrupt- name.
        Assert.False(File.Exists(SettingsFile));
        Assert.Single(Directory.GetFiles(m_folder, GameSettings.FILE_NAME + ".corrupt-*"));

        // The next change writes a whole new file.
        s.MusicOn = false;
        // The default is on, so reading off here shows that the new file was written and is
        // readable.
        var (_, again, _) = Launch();
        Assert.False(again.Settings.Settings.MusicOn);
    }

    /// <summary>The language is kept as its code; a file of an earlier version, which kept the
    /// language's place in the list of that time, still opens in that language.</summary>
    [Theory]
    [InlineData("{\"Language\": 3}", "de")]
    [InlineData("{\"Language\": 1}", "fr")]
    [InlineData("{\"Language\": \"es\"}", "es")]
    [InlineData("{\"Language\": \"pt\"}", "en")]
    public void The_language_is_read_from_its_code_or_an_earlier_file_s_place_in_the_list(string contents, string expected)
    {
        Directory.CreateDirectory(m_folder);
        File.WriteAllText(SettingsFile, contents);

        var (_, parts, _) = Launch();
        // A number is a place in the old list (1 gives fr, 3 gives de), a known code is taken as
        // it is, and an unknown code such as pt falls back to en.
        Assert.Equal(expected, parts.Settings.Settings.Language);
        Assert.Equal(expected, parts.Hud.Localization.CurrentLanguage);

        parts.Settings.Settings.Language = "it";
        Assert.Contains("\"Language\": \"it\"", File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void Hand_edited_values_out_of_range_are_brought_back_into_range()
    {
        Directory.CreateDirectory(m_folder);
        File.WriteAllText(SettingsFile, "{\"SoundVolume\": 250, \"MusicVolume\": -3, \"Language\": 99}");

        var (_, parts, _) = Launch();
        var s = parts.Settings.Settings;

        // Volumes are held between 0 and 1, so 250 becomes 1 and -3 becomes 0. For the language
        // place 99 the test asks only for some known code.
        Assert.Equal((1f, 0f), (s.SoundVolume, s.MusicVolume));
        Assert.Contains(s.Language, GameLanguage.Codes);
        // A value out of range does not make the file corrupt: it stays under its own name.
        Assert.True(File.Exists(SettingsFile));
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_written()
    {
        var host = new HeadlessHost();
        host.Scene.Log = m_log;
        var parts = MainScene.Build(host.Scene, new ContentCatalog());
        host.Step();
        parts.Settings.Settings.SoundOn = false;

        Assert.True(parts.Settings.Settings.Store.IsInMemory);
        // The in-memory store still has a path to report, which lets the test check that nothing
        // was put there.
        Assert.False(File.Exists(parts.Settings.Settings.Store.FilePath));
    }

    private sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Equal values must have equal hash codes, and with a tolerance only a constant can
        /// promise that.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
