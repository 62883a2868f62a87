using Astrofall.Autoplay;
using Astrofall.Game;
using Astrofall.Player;
using Astrofall.Scenes;
using Astrofall.Tests.Levels;

namespace Astrofall.Tests.Player;

/// <summary>Places where the astro came to rest with the umbrella held: on a satellite (0), on a
/// wrench (1), on a spinning van (2), wedged between the left wall and a moon (3).</summary>
public sealed class PerchTests
{
    private static readonly string Levels = Path.Combine(TestContent.Root, "tests", "Astrofall.Tests", "Fixtures", "perch");

    private sealed record Run(AutoplayResult Result, float LongestHeld, float FarthestOut, int LetGoHints, string Where);

    /// <summary>Plays a fixture with the finger held down (and pushed towards the wall in the last).</summary>
    private static Run Play(int level, bool guard, float limit)
    {
        var course = AutoplayCourse.Create(levelsFolder: Levels);
        course.StartLevel(level);
        while (course.Game.GameState != GameStates.WaitForUserStart) course.Host.Step();
        var astro = course.Game.CurrAstro!;
        astro.GetComponent<AstroStallGuard>()!.Enabled = guard;
        var player = new HoldingPlayer(course.Host, course.Game, offset: level == 3 ? -1f : 0f);

        float lowest = float.MaxValue, held = 0f, longest = 0f, farthest = 0f;
        player.Start();
        while (player.Playing && player.Played < limit)
        {
            player.PlayFrame();
            var at = astro.Transform.Position;
            farthest = MathF.Max(farthest, MathF.Abs(at.X));
            if (at.Y < lowest - AstroStallGuard.PROGRESS_STEP) (lowest, held) = (at.Y, 0f);
            else longest = MathF.Max(longest, held += course.Host.FrameDelta);
        }
        var end = astro.Transform.Position;
        var g = astro.GetComponent<AstroStallGuard>()!;
        return new Run(player.Result, longest, farthest, course.Game.LetGoHintsShown,
            $"at ({end.X:0.00}, {end.Y - course.Game.CurrLevelZeroPoint:0.00}), {g.Nudges} push(es), yielding {g.Yielding}, farthest out {farthest:0.00}");
    }

    [Theory]
    [InlineData(0, 3f)]
    [InlineData(1, 4f)] // the wrench's long flat top: the push carries the astro along it first
    [InlineData(2, 3f)]
    [InlineData(3, 3f)]
    public void A_perched_astro_is_freed_within_seconds_with_the_finger_held(int level, float within)
    {
        var unguarded = Play(level, guard: false, limit: 20f);
        Assert.False(unguarded.Result.Judged, "the fixture no longer holds the astro: " + unguarded.Result.Describe());

        var guarded = Play(level, guard: true, limit: 90f);

        Assert.True(guarded.Result.Judged, guarded.Result.Describe() + "; " + guarded.Where);
        Assert.True(guarded.LongestHeld <= within, $"held {guarded.LongestHeld:0.0} s: {guarded.Result.Describe()}; {guarded.Where}");
        // Held long enough for the guard to step in, a note says what frees it at once.
        if (guarded.LongestHeld >= AstroStallGuard.HELD_TIME) Assert.True(guarded.LetGoHints > 0, guarded.Where);
        // Held against the wall, the pig is still drawn whole.
        float view = 1080f / 1920f * 5f; // the main camera's half-width on the test's phone screen
        Assert.True(guarded.FarthestOut <= MathF.Min(view, MainScene.COURSE_HALF_WIDTH) - AstroInView.PIG_HALF_WIDTH + 0.01f, $"the pig reached x {guarded.FarthestOut:0.00}; {guarded.Where}");
    }
}
