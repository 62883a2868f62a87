using System.Numerics;
using Astrofall.Autoplay;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Levels;
using Astrofall.Objects;
using Astrofall.Scenes;

namespace Astrofall.Tests.Levels;

/// <summary>The level files the game ships, loaded into the real scene and played headless.</summary>
public sealed class ShippedLevelsTests
{
    private const int LEVEL_COUNT = 11;

    private static (HeadlessHost Host, MainSceneParts Parts) Build()
    {
        var host = new HeadlessHost(1080, 1920, seed: 11);
        host.Scene.Log = new MemoryLog();
        var parts = MainScene.Build(host.Scene, new ContentCatalog());
        host.Step();
        return (host, parts);
    }

    [Fact]
    public void Eleven_levels_load_without_problems_and_each_lays_enough_chain_stars()
    {
        var (_, parts) = Build();

        Assert.Equal(0, parts.LevelProblemCount);
        var levels = ModelManager.Instance.Levels;
        Assert.Equal(LEVEL_COUNT, levels.Count);
        for (int i = 0; i < levels.Count; i++)
        {
            Assert.True(levels[i].GetTotalStars() >= 6, $"level {i} lays {levels[i].GetTotalStars()} chain stars");
            Assert.True(levels[i].Splines.Count is >= 3 and <= 6, $"level {i} has {levels[i].Splines.Count} chains");
        }
    }

    public static TheoryData<int> LevelIndices()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LEVEL_COUNT; i++) data.Add(i);
        return data;
    }

    /// <summary>Touch, let go and drop with the umbrella closed: whatever lies in the way, the astro
    /// must reach the pass line (a level where it comes to rest on an obstacle or wedges beside a
    /// wall never ends). The camera opens the umbrella when the astro falls away from it, so the
    /// finger taps again to close it, as a player in a hurry would.</summary>
    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void A_closed_umbrella_drop_through_the_level_reaches_its_judgement(int index)
    {
        var course = AutoplayCourse.Create();
        course.StartLevel(index);

        // Closed, the astro falls at up to 20 units/s; a bomb can throw it far up, which costs time.
        var result = course.Dropping().PlayLevel(timeLimit: 90f);

        Assert.True(result.Judged, StuckReport(course.Game, index, result));
    }

    /// <summary>Steering matters: from the second level on, a fall with no steering eats fewer than
    /// the needed stars, while a player who steers for the stars passes every level. The table of
    /// both players is in the message. (How the course rises is the population's to say.)</summary>
    [Fact]
    public void Only_steering_passes_from_the_second_level_on()
    {
        var rows = new (AutoplayResult Passive, AutoplayResult Steering)[LEVEL_COUNT];
        for (int i = 0; i < LEVEL_COUNT; i++)
        {
            var course = AutoplayCourse.Create();
            course.StartLevel(i);
            var passive = course.Passive().PlayLevel();
            course = AutoplayCourse.Create();
            course.StartLevel(i);
            rows[i] = (passive, course.Steering().PlayLevel(timeLimit: 240f));
        }
        var table = new System.Text.StringBuilder("level: passive | steering (eaten/needed/total)");
        for (int i = 0; i < LEVEL_COUNT; i++)
        {
            var (p, s) = rows[i];
            table.Append($"\n{i}: {p.Eaten}/{p.Needed}/{p.Total} {(p.Passed ? "passed" : "failed")} | {s.Eaten}/{s.Needed}/{s.Total} {(s.Passed ? "passed" : "failed")}, margin {Margin(s):0.00}");
        }

        for (int i = 0; i < LEVEL_COUNT; i++)
        {
            Assert.True(rows[i].Passive.Judged && rows[i].Steering.Judged, $"level {i} not judged\n{table}");
            Assert.True(rows[i].Steering.Passed, $"level {i}: steering failed\n{table}");
            if (i >= 1) Assert.False(rows[i].Passive.Passed, $"level {i}: passed without steering\n{table}");
        }
        Assert.True(rows[0].Passive.Passed, $"the welcome level fails without steering\n{table}");
    }

    /// <summary>Stars eaten beyond the needed ones, as a share of the level's chain stars.</summary>
    private static float Margin(AutoplayResult r) => (r.Eaten - r.Needed) / (float)r.Total;

    /// <summary>Where the astro came to rest and what lies around it, to find the culprit.</summary>
    private static string StuckReport(GameController game, int index, AutoplayResult result)
    {
        var view = game.CurrAstro!;
        var astro = view.Transform.Position;
        var v = view.Rigidbody2D.Velocity;
        var report = new System.Text.StringBuilder(
            $"level {index}: {result.Describe()}; the astro at ({astro.X:0.00}, {astro.Y:0.00}), " +
            $"moving ({v.X:0.00}, {v.Y:0.00}), umbrella {(view.UmbrellaOpen ? "open" : "closed")}; near it:");
        var obstacles = new List<ObsticleView>();
        game.GameHolder.SceneObject.GetComponentsInChildren(obstacles);
        foreach (var o in obstacles)
        {
            var p = o.ImageAndPhysicsHolder.Transform.Position;
            if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(astro.X, astro.Y)) < 3f)
                report.Append($" {o.Model.Name} ({p.X:0.00}, {p.Y:0.00})");
        }
        return report.ToString();
    }
}
