using System.Numerics;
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
    // The screen's centre: touching there steers nowhere.
    private static readonly Vector2 Centre = new(540f, 960f);

    private static (HeadlessHost Host, MainSceneParts Parts) Build()
    {
        var host = new HeadlessHost(1080, 1920, seed: 11);
        host.Scene.Log = new MemoryLog();
        var parts = MainScene.Build(host.Scene, new ContentCatalog());
        host.Step();
        return (host, parts);
    }

    /// <summary>The scene with level <paramref name="index"/> built and started by a touch in the middle.</summary>
    private static (HeadlessHost Host, MainSceneParts Parts) Play(int index)
    {
        var (host, parts) = Build();
        var game = parts.Game;
        parts.Hud.UI.StartGameClicked(); // the splash's play button: level 0, and the splash goes
        if (index != 0) game.StartGame(index);
        for (int i = 0; i < 600 && game.GameState != GameStates.WaitForUserStart; i++) host.Step();
        Assert.Equal(GameStates.WaitForUserStart, game.GameState);
        host.PointerDown(Centre);
        host.Step();
        Assert.Equal(GameStates.Active, game.GameState);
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
        var (host, parts) = Play(index);
        var game = parts.Game;
        host.PointerUp(Centre);

        // Closed, the astro falls at up to 20 units/s; a bomb can throw it far up, which costs time.
        const float limit = 90f;
        for (float t = 0f; t < limit && game.GameState == GameStates.Active; t += host.FrameDelta)
        {
            host.Step();
            if (game.GameState != GameStates.Active || !game.CurrAstro!.UmbrellaOpen) continue;
            host.PointerDown(Centre);
            host.Step();
            host.PointerUp(Centre);
        }
        Assert.True(game.GameState != GameStates.Active, StuckReport(game, index, limit));
    }

    /// <summary>A player who steers for the next chain star below, opening the umbrella near it and
    /// dropping with it closed in between, eats more than a third of every level's chain stars: each
    /// level leaves a way along its chains past its obstacles.</summary>
    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void A_player_steering_for_the_stars_passes_the_level(int index)
    {
        var (host, parts) = Play(index);
        var game = parts.Game;
        var camera = parts.Camera;
        float pixelsPerUnit = 100f / (camera.ScreenToWorldPoint(new Vector3(Centre.X + 100f, Centre.Y, 0f)).X
                                      - camera.ScreenToWorldPoint(new Vector3(Centre.X, Centre.Y, 0f)).X);
        var stars = new List<CollectibleView>();
        game.GameHolder.SceneObject.GetComponentsInChildren(stars);
        stars.RemoveAll(s => s.CollectibleType != CollectibleItem.CollectibleTypes.Star || !s.SceneObject.Name.StartsWith("Star_"));
        int total = game.CurrLevel.GetTotalStars();

        bool touching = true;
        int eaten = 0;
        // A star the astro cannot get down to (behind a planet, say) is given up after a while:
        // let go, drop past it and steer for the next one.
        var skipped = new HashSet<CollectibleView>();
        float lowest = float.MaxValue, sinceProgress = 0f, dropping = 0f;
        for (float t = 0f; t < 240f && game.GameState == GameStates.Active; t += host.FrameDelta)
        {
            var astro = game.CurrAstro!;
            eaten = astro.StarsEaten;
            var at = astro.Transform.Position;
            if (at.Y < lowest - 0.3f) (lowest, sinceProgress) = (at.Y, 0f);
            else sinceProgress += host.FrameDelta;
            var next = NextStarBelow(stars, skipped, at);
            if (sinceProgress > 2.5f)
            {
                if (next != null) skipped.Add(next);
                (sinceProgress, dropping) = (0f, 1f);
            }
            dropping -= host.FrameDelta;
            bool near = dropping <= 0f && next != null && at.Y - next.Transform.Position.Y < 3.5f;
            if (near && !touching)
            {
                host.PointerDown(Centre);
                touching = true;
            }
            else if (!near && touching)
            {
                host.PointerUp(Centre);
                touching = false;
            }
            else if (!touching && astro.UmbrellaOpen)
            {
                host.PointerDown(Centre); // the camera opened it: tap to drop on
                host.Step();
                host.PointerUp(Centre);
            }
            if (touching && next != null) // steer: the finger's offset is the sideways speed
            {
                float speed = Math.Clamp((next.Transform.Position.X - at.X) * 3f, -3f, 3f);
                host.PointerMove(Centre + new Vector2(speed * pixelsPerUnit, 0f));
            }
            host.Step();
        }

        Assert.True(game.GameState != GameStates.Active, StuckReport(game, index, 240f));
        Assert.True(game.GameState == GameStates.TransitionToNextLevel, $"level {index}: failed, {eaten} of {total} chain stars eaten");
    }

    /// <summary>The highest uneaten chain star below the astro (a little above counts too) that has
    /// not been given up, if any lies within reach.</summary>
    private static CollectibleView? NextStarBelow(List<CollectibleView> stars, HashSet<CollectibleView> skipped, Vector3 astro)
    {
        CollectibleView? best = null;
        float bestY = float.MinValue;
        foreach (var star in stars)
        {
            if (star.SceneObject.IsDestroyed || !star.Collider.Enabled || skipped.Contains(star)) continue;
            float y = star.Transform.Position.Y;
            if (y > astro.Y + 0.3f || y < astro.Y - 12f || y <= bestY) continue;
            (best, bestY) = (star, y);
        }
        return best;
    }

    /// <summary>Where the astro came to rest and what lies around it, to find the culprit.</summary>
    private static string StuckReport(GameController game, int index, float seconds)
    {
        var view = game.CurrAstro!;
        var astro = view.Transform.Position;
        var v = view.Rigidbody2D.Velocity;
        var report = new System.Text.StringBuilder(
            $"level {index}: still in play after {seconds} s, the astro at ({astro.X:0.00}, {astro.Y:0.00}), " +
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
