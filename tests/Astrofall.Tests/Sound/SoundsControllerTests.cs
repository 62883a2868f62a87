/*
 * Checks which clip, volume, pitch and channel SoundsController picks, by reading what the
 * recording backend noted. Each test builds its own SoundFixture and moves time by stepping its
 * host, which is how clips end and cool-downs run out. Effects share a pool of five channels and
 * are dropped when it is full, while star notes have one channel to themselves. The astronaut hit
 * and the contact sounds also have cool-downs. Theory rows name an effect by its key in s_effects,
 * and the allocation test runs through the whole table.
 */
using Astrofall.Engine.Audio;
using Astrofall.Engine.Content;
using Astrofall.Scenes;
using Astrofall.Sound;
using Astrofall.Tests.Levels;

namespace Astrofall.Tests.Sound;

/// <summary>
/// xUnit never runs tests of one collection side by side; this class joins the allocation
/// collection because its last test counts allocated bytes.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class SoundsControllerTests
{
    /// <summary>
    /// Attribute arguments cannot be delegates, so rows carry these keys instead, and a row whose
    /// key is missing here fails on the lookup. A call with an argument has it in the key, which
    /// lets one method appear several times.
    /// </summary>
    private static readonly Dictionary<string, Action<SoundsController>> s_effects = new()
    {
        ["PlayAstroHit"] = c => c.PlayAstroHit(),
        ["PlayPassLine"] = c => c.PlayPassLine(),
        ["PlayTryAgain"] = c => c.PlayTryAgain(),
        ["PlayShowResults"] = c => c.PlayShowResults(),
        ["PlayBomb"] = c => c.PlayBomb(),
        ["PlayCoinsBalance"] = c => c.PlayCoinsBalance(),
        ["PlayTing"] = c => c.PlayTing(),
        ["PlayMetal"] = c => c.PlayMetal(),
        ["PlayMoveUp"] = c => c.PlayMoveUp(),
        ["PlayMoveDown"] = c => c.PlayMoveDown(),
        ["PlayParticle"] = c => c.PlayParticle(),
        ["PlayDrag(true)"] = c => c.PlayDrag(true),
        ["PlayDrag(false)"] = c => c.PlayDrag(false),
        ["PlayWoosh(1.5)"] = c => c.PlayWoosh(1.5f),
        ["PlayCollisionSFX(cat)"] = c => c.PlayCollisionSFX("cat"),
        ["PlayCollisionSFX(sideWalls)"] = c => c.PlayCollisionSFX("sideWalls"),
        ["PlayCollisionSFX(metal)"] = c => c.PlayCollisionSFX("metal"),
        ["PlayCollisionSFX(planet)"] = c => c.PlayCollisionSFX("planet"),
    };

    /// <summary>
    /// The clip's name does not always follow the method's: PlayMoveDown plays "falling". The metal
    /// clip has two volumes, 0.85 as a plain effect and 1 as a contact sound.
    /// </summary>
    [Theory]
    [InlineData("PlayAstroHit", "astro_hit", 1f, 1f)]
    [InlineData("PlayPassLine", "pass_line", 0.5f, 1f)]
    [InlineData("PlayTryAgain", "try_again", 1f, 1f)]
    [InlineData("PlayShowResults", "show_results", 0.5f, 1f)]
    [InlineData("PlayBomb", "bomb", 0.65f, 1f)]
    [InlineData("PlayCoinsBalance", "coins_balance", 0.5f, 1f)]
    [InlineData("PlayTing", "ting", 0.65f, 1f)]
    [InlineData("PlayMetal", "metal", 0.85f, 1f)]
    [InlineData("PlayMoveUp", "move_up", 0.65f, 1f)]
    [InlineData("PlayMoveDown", "falling", 1f, 1f)]
    [InlineData("PlayParticle", "particle", 1f, 1f)]
    [InlineData("PlayDrag(true)", "start_drag", 1f, 1f)]
    [InlineData("PlayDrag(false)", "end_drag", 1f, 1f)]
    [InlineData("PlayWoosh(1.5)", "woosh", 0.65f, 1.5f)]
    [InlineData("PlayCollisionSFX(cat)", "cat", 0.65f, 1f)]
    [InlineData("PlayCollisionSFX(sideWalls)", "sidewalls", 1f, 1f)]
    [InlineData("PlayCollisionSFX(metal)", "metal", 1f, 1f)]
    [InlineData("PlayCollisionSFX(planet)", "planet", 1f, 1f)]
    public void Each_effect_plays_its_clip_at_its_volume_and_pitch_on_the_first_pool_channel(string effect, string clip, float volume, float pitch)
    {
        var f = new SoundFixture();
        // One frame moves the clock on, so the time in the expected record is not just the
        // starting value.
        f.Host.Step();

        s_effects[effect](f.Sounds);

        var play = Assert.Single(f.Plays);
        Assert.Equal(new AudioPlay(clip, volume, pitch, "SFX_Source1", f.Host.Scene.Clock.Time), play);
        Assert.True(f.Sounds.SFX_Source1.IsPlaying);
    }

    [Fact]
    public void Only_the_end_of_a_drag_writes_to_the_log()
    {
        var f = new SoundFixture();
        f.Sounds.PlayDrag(true);
        Assert.DoesNotContain("EndDrag", f.Log.Lines);
        f.Sounds.PlayDrag(false);
        Assert.Equal(["EndDrag"], f.Log.Lines);
    }

    /// <summary>
    /// The pitch is 1 + 0.25 × index: index 4 gives 2 and index 12 gives 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1.25f)]
    [InlineData(4, 2f)]
    [InlineData(12, 4f)] // no upper bound
    public void A_star_note_rises_a_quarter_per_star_already_eaten(int index, float pitch)
    {
        var f = new SoundFixture();
        f.Sounds.PlayCollect(index);

        var play = Assert.Single(f.Plays);
        Assert.Equal(("ting", pitch, SoundsSetup.COLLECT_VOLUME, "CollectItemsSource"), (play.Clip, play.Pitch, play.Volume, play.Channel));
    }

    [Fact]
    public void Stars_eaten_in_a_row_restart_their_one_channel_each_a_step_higher_and_leave_the_pool_free()
    {
        var f = new SoundFixture();
        f.Sounds.PlayCollect(0);
        f.Sounds.PlayCollect(1); // same frame: the new note cuts the first one off
        f.Host.Step();
        f.Sounds.PlayCollect(2);

        // The recorder notes starts, so the note that was cut off counts as well.
        Assert.Equal([1f, 1.25f, 1.5f], f.Plays.ConvertAll(p => p.Pitch));
        Assert.All(f.Plays, p => Assert.Equal("CollectItemsSource", p.Channel));
        Assert.All(f.Pool, c => Assert.False(c.IsPlaying));
        // The first pool channel is still on offer, which shows that star notes take none of the
        // five.
        Assert.Same(f.Sounds.SFX_Source1, f.Sounds.GetFreeAudioSource());
    }

    /// <summary>
    /// The gaps lie on both sides of each cool-down: the astronaut hit's ends somewhere between 0.5
    /// and 0.9 s, the contact sounds' between 0.9 and 1.05 s. The expected count is 1 when only the
    /// first call plays and 2 when the last one does too.
    /// </summary>
    [Theory]
    [InlineData("PlayAstroHit", 0.5f, 1)]
    [InlineData("PlayAstroHit", 0.9f, 2)]
    [InlineData("PlayCollisionSFX(cat)", 0.9f, 1)]
    [InlineData("PlayCollisionSFX(cat)", 1.05f, 2)]
    [InlineData("PlayCollisionSFX(sideWalls)", 0.9f, 1)]
    [InlineData("PlayCollisionSFX(sideWalls)", 1.05f, 2)]
    [InlineData("PlayCollisionSFX(metal)", 0.9f, 1)]
    [InlineData("PlayCollisionSFX(metal)", 1.05f, 2)]
    [InlineData("PlayCollisionSFX(planet)", 0.9f, 1)]
    [InlineData("PlayCollisionSFX(planet)", 1.05f, 2)]
    public void A_repeat_inside_the_cool_down_is_ignored_and_one_after_it_plays(string effect, float gap, int plays)
    {
        var f = new SoundFixture();
        s_effects[effect](f.Sounds);
        f.Host.Step();
        s_effects[effect](f.Sounds); // at once: always inside
        f.Host.StepSeconds(gap);
        s_effects[effect](f.Sounds);

        Assert.Equal(plays, f.Plays.Count);
    }

    [Fact]
    public void Contact_sounds_cool_down_each_on_its_own()
    {
        var f = new SoundFixture();
        f.Sounds.PlayCollisionSFX("cat");
        f.Sounds.PlayCollisionSFX("planet");
        f.Sounds.PlayCollisionSFX("cat");
        f.Sounds.PlayMetal(); // the plain metal effect has no cool-down and does not start one
        f.Sounds.PlayCollisionSFX("metal");
        f.Sounds.PlayMetal();

        // Only the second cat is missing. The three metals are plain, contact, plain, so neither
        // kind holds the other back. These five plays just fill the pool; a sixth effect in this
        // frame would be dropped for want of a channel.
        Assert.Equal(["cat", "planet", "metal", "metal", "metal"], f.Plays.ConvertAll(p => p.Clip));
    }

    [Fact]
    public void A_cool_down_starts_even_when_no_channel_was_free()
    {
        var f = new SoundFixture();
        f.FillPool();
        f.Sounds.PlayAstroHit();
        f.Sounds.PlayCollisionSFX("cat");
        // This frees all the channels without moving the clock, so when the two effects are asked
        // for again only their cool-downs can keep them silent.
        f.Sounds.StopAllSFX();

        f.Sounds.PlayAstroHit();
        f.Sounds.PlayCollisionSFX("cat");

        Assert.Equal(5, f.Plays.Count); // only the five that filled the pool
    }

    [Fact]
    public void With_the_pool_full_an_effect_is_dropped_leaving_the_pool_as_it_was_and_stars_still_sound()
    {
        var f = new SoundFixture();
        f.FillPool();
        Assert.Equal(["SFX_Source1", "SFX_Source2", "SFX_Source3", "SFX_Source4", "SFX_Source5"], f.Plays.ConvertAll(p => p.Channel));

        Assert.Null(f.Sounds.GetFreeAudioSource());
        // PlayClip returns the channel it used, or null when the pool has none free, so callers
        // must allow for null.
        Assert.Null(f.Sounds.PlayClip(f.Sounds.Bomb, 1f, 1f));
        f.Sounds.PlayBomb();
        f.Sounds.PlayCollect(3);

        // Five fills and one star note: the bomb left no record.
        Assert.Equal(6, f.Plays.Count);
        Assert.Equal(("ting", "CollectItemsSource"), (f.Plays[5].Clip, f.Plays[5].Channel));
        // Every channel still holds the pass line clip, so a dropped effect neither cuts off nor
        // replaces a sound that is playing.
        Assert.All(f.Pool, c => Assert.True(c.IsPlaying && c.Clip == f.Sounds.PassLine));
    }

    [Fact]
    public void A_channel_rejoins_the_pool_when_its_clip_ends_or_it_is_stopped_and_the_first_free_one_is_taken()
    {
        var f = new SoundFixture();
        f.Sounds.PlayCoinsBalance();             // 0.26 s, on 1
        for (int i = 0; i < 4; i++) f.Sounds.PlayPassLine(); // 2.3 s, on 2 to 5
        f.Sounds.StopClip(f.Sounds.SFX_Source4);
        // StopClip also clears the channel's clip, not just its playing state.
        Assert.Null(f.Sounds.SFX_Source4.Clip);

        // Channels 1, 2, 3 and 5 are still busy at this point, so the stopped fourth is the only
        // one to take.
        Assert.Same(f.Sounds.SFX_Source4, f.Sounds.PlayClip(f.Sounds.Bomb, 0.65f, 1f));
        f.Host.StepSeconds(0.3f);
        f.Sounds.PlayTing();

        // After 0.3 s the 0.26 s clip on channel 1 has ended while the 2.3 s ones go on, and the
        // search starts from channel 1 again.
        Assert.Equal(("ting", "SFX_Source1"), (f.Plays[^1].Clip, f.Plays[^1].Channel));
        f.Sounds.StopClip(null); // nothing to stop
    }

    [Fact]
    public void A_switched_off_free_channel_is_still_taken_and_plays_nothing_without_trying_the_next()
    {
        var f = new SoundFixture();
        f.Sounds.SFX_Source1.Enabled = false;

        // Free means not playing, and Enabled is not looked at. A disabled first channel is
        // therefore picked each time, and a channel returned by PlayClip does not prove that
        // anything sounds.
        Assert.Same(f.Sounds.SFX_Source1, f.Sounds.GetFreeAudioSource());
        Assert.Same(f.Sounds.SFX_Source1, f.Sounds.PlayClip(f.Sounds.Bomb, 1f, 1f));
        f.Sounds.PlayBomb();

        Assert.Empty(f.Plays);
        Assert.All(f.Pool, c => Assert.False(c.IsPlaying));
    }

    /// <summary>
    /// Both rows expect the same outcome: the first argument makes no difference to the pool.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_the_effects_off_silences_the_pool_until_switched_on_but_not_the_stars(bool musicChannel)
    {
        var f = new SoundFixture();
        f.Sounds.PlayPassLine();
        f.Sounds.PlayBomb();

        f.Sounds.ChannelOnOff(musicChannel, false);

        // Switching off stops each channel, disables it and clears its clip; the combined
        // condition is false only if all three happened.
        Assert.All(f.Pool, c => Assert.False(c.IsPlaying || c.Enabled || c.Clip != null));
        f.Sounds.PlayBomb();
        f.Sounds.PlayCollect(0);
        Assert.Equal(["pass_line", "bomb", "ting"], f.Plays.ConvertAll(p => p.Clip));

        f.Sounds.ChannelOnOff(musicChannel, true);
        f.Sounds.PlayBomb();
        // The bomb asked for while the effects were off is not kept for later. After switching on,
        // the pool starts again from channel 1.
        Assert.Equal(("bomb", "SFX_Source1"), (f.Plays[^1].Clip, f.Plays[^1].Channel));
        Assert.All(f.Pool, c => Assert.True(c.Enabled));
    }

    /// <summary>
    /// Tags match exactly, with case and spaces counted. "sidewalls" is the clip's name, while the
    /// tag that plays it is "sideWalls".
    /// </summary>
    [Theory]
    [InlineData("Cat")]
    [InlineData("SIDEWALLS")]
    [InlineData("sidewalls")]
    [InlineData("Metal")]
    [InlineData("planet ")]
    [InlineData("")]
    [InlineData("Obsticle")]
    public void An_unknown_contact_tag_plays_nothing_and_starts_no_cool_down(string tag)
    {
        var f = new SoundFixture();
        f.Sounds.PlayCollisionSFX(tag);
        Assert.Empty(f.Plays);

        // The known tags follow in the same instant, so a cool-down started by a near miss such as
        // "Cat" would leave its clip out of this list.
        foreach (var known in new[] { "cat", "sideWalls", "metal", "planet" }) f.Sounds.PlayCollisionSFX(known);
        Assert.Equal(["cat", "sidewalls", "metal", "planet"], f.Plays.ConvertAll(p => p.Clip));
    }

    [Fact]
    public void The_mixer_switch_mutes_and_restores_the_master_volume()
    {
        var f = new SoundFixture();
        var recorder = (RecordingAudioBackend)f.Backend;

        f.Sounds.DisableEnableMixer(true);
        // The argument true means mute. Both volumes are checked because the scene's value has to
        // be passed on to the backend as well.
        Assert.Equal((0f, 0f), (f.Host.Scene.Audio.MasterVolume, recorder.MasterVolume));
        f.Sounds.DisableEnableMixer(false);
        Assert.Equal((1f, 1f), (f.Host.Scene.Audio.MasterVolume, recorder.MasterVolume));
    }

    [Fact]
    public void Cleaning_the_channels_forgets_their_clips()
    {
        var f = new SoundFixture();
        f.Sounds.PlayBomb();
        f.Sounds.PlayTing();
        f.Sounds.CleanAllSFXChannels();
        // Channels 1 and 2, which the bomb and the ting took, are the ones that prove the
        // cleaning; the other three had no clip to forget.
        Assert.All(f.Pool, c => Assert.Null(c.Clip));
    }

    [Fact]
    public void A_random_pick_covers_the_array_and_an_empty_or_missing_one_gives_nothing()
    {
        var f = new SoundFixture();
        Assert.Null(f.Sounds.PickRandomFromArray(null));
        Assert.Null(f.Sounds.PickRandomFromArray([]));

        AudioClip[] clips = [f.Sounds.Cat, f.Sounds.Metal, f.Sounds.Planet];
        var seen = new HashSet<AudioClip>();
        // With even picks, the chance that 200 draws miss one of three clips is about 3 ×
        // (2/3)^200, which is practically zero.
        for (int i = 0; i < 200; i++) seen.Add(f.Sounds.PickRandomFromArray(clips)!);
        Assert.Equal(clips.Length, seen.Count);
    }

    [Fact]
    public void The_instance_is_found_on_first_use_and_again_when_the_remembered_one_is_destroyed()
    {
        var f = new SoundFixture();
        Assert.Same(f.Sounds, SoundsController.Instance);

        var scene = f.Host.Scene;
        // The static Instance still remembers the destroyed controller here; it must notice that
        // and give the one built next in the same scene.
        scene.Destroy(f.Sounds.SceneObject);
        var next = SoundsSetup.Build(scene, null, new ContentCatalog(TestContent.ContentDir));
        Assert.Same(next, SoundsController.Instance);
    }

    [Fact]
    public void Playing_effects_allocates_nothing_once_warm()
    {
        // The recorder adds each play to a list, which would allocate and spoil the count, so a
        // silent backend is used. The fixture's Plays casts to the recorder and cannot be read in
        // this test.
        var f = new SoundFixture(new SilentAudioBackend());
        void Round()
        {
            // The table has more effects than the pool has channels, so a round covers both
            // playing and dropping. The loop adds no bytes of its own: a Dictionary's Values
            // enumerates through a struct, and the lambdas capture nothing.
            foreach (var effect in s_effects.Values) effect(f.Sounds);
            for (int i = 0; i < 20; i++) f.Sounds.PlayCollect(i);
            f.Host.StepSeconds(2.5f); // every channel free and every cool-down over
        }
        // The first round is not measured: it takes the allocations that happen only once, on
        // first use.
        Round();

        // This counter covers the current thread only, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
