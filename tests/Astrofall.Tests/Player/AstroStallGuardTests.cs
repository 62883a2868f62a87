using System.Numerics;
using Astrofall.Autoplay;
using Astrofall.Game;
using Astrofall.Player;
using Astrofall.Tests.Levels;

namespace Astrofall.Tests.Player;

/// <summary>The guard that frees an astro something holds, on three small levels: open space with
/// a bomb in the way (0), a moon beside the wall with a gap narrower than the open canopy (1), two
/// moons side by side with a pocket narrower than the body between them (2), a bar spinning beside
/// the wall that keeps batting the astro up against it (3), a bolt's tip beside the wall that pinches
/// the falling body against it (4).</summary>
public sealed class AstroStallGuardTests
{
    private static readonly string Levels = Path.Combine(TestContent.Root, "tests", "Astrofall.Tests", "Fixtures", "stall");

    /// <summary>Plays level <paramref name="level"/> with the guard on or off and records where the
    /// astro was after every frame.</summary>
    private static (AutoplayResult Result, List<Vector2> Path, AstroStallGuard Guard) Play(int level, bool steering, bool guard, float limit = 40f, bool closed = false)
    {
        var course = AutoplayCourse.Create(levelsFolder: Levels);
        course.StartLevel(level);
        ScriptedPlayer player = steering ? course.Steering() : closed ? course.Dropping() : course.Passive();
        while (course.Game.GameState != GameStates.WaitForUserStart) course.Host.Step();
        var astro = course.Game.CurrAstro!;
        var stallGuard = astro.GetComponent<AstroStallGuard>()!;
        stallGuard.Enabled = guard;

        var path = new List<Vector2>();
        player.Start();
        while (player.Playing && player.Played < limit)
        {
            player.PlayFrame();
            path.Add(new Vector2(astro.Transform.Position.X, astro.Transform.Position.Y));
        }
        return (player.Result, path, stallGuard);
    }

    /// <summary>Nothing holds the astro: the guard leaves the fall, the steering and the bomb's throw
    /// as they are, frame for frame.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unobstructed_fall_is_the_same_with_and_without_the_guard(bool steering)
    {
        var with = Play(0, steering, guard: true);
        var without = Play(0, steering, guard: false);

        Assert.True(with.Result.Judged);
        // The same to float noise: a canopy that yields in the air shifts the body's mass centre.
        Assert.Equal(without.Path.Count, with.Path.Count);
        for (int i = 0; i < with.Path.Count; i++)
            Assert.True(Vector2.Distance(with.Path[i], without.Path[i]) < 1e-3f, $"frame {i}: {with.Path[i]} against {without.Path[i]}");
        Assert.Equal(0, with.Guard.Nudges);
    }

    /// <summary>Left alone, the astro hangs where it landed; the guard lets it fall on.</summary>
    [Theory]
    [InlineData(1, false)] // the canopy wedged between the moon and the wall: it yields
    [InlineData(2, true)]  // the body in the pocket between the moons: it is pushed out
    [InlineData(3, true)]  // knocked about by the bar, never at rest, never lower: pushed out
    [InlineData(4, true, true)] // pinched by the bolt with the umbrella closed: the first push is not enough
    public void A_held_astro_is_freed(int level, bool needsPush, bool umbrellaClosed = false)
    {
        var unguarded = Play(level, steering: false, guard: false, limit: 30f, closed: umbrellaClosed);
        Assert.False(unguarded.Result.Judged, "the fixture no longer holds the astro: " + unguarded.Result.Describe());

        var guarded = Play(level, steering: false, guard: true, closed: umbrellaClosed);

        Assert.False(guarded.Result.Stalled, guarded.Result.Describe());
        Assert.True(guarded.Result.Judged, guarded.Result.Describe());
        Assert.Equal(needsPush, guarded.Guard.Nudges > 0);
    }
}
