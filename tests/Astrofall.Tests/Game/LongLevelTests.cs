using System.Text.Json.Nodes;
using Astrofall.Autoplay;
using Astrofall.Engine.Audio;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Objects;
using Astrofall.Player;
using Astrofall.Scenes;
using Astrofall.Tests.Levels;
using static Astrofall.Tests.Levels.BrokenLevelFiles;

namespace Astrofall.Tests.Game;

/// <summary>Levels far longer than a screen, played through the real scene: the side walls hold
/// the astro (and sound when it bumps them) at any height of the level, it reaches the pass line,
/// the next long level below has its walls too, and the course moves back up after it.</summary>
public sealed class LongLevelTests : IDisposable
{
    // Sixteen times the longest shipped level's 82 units.
    private const float LENGTH = 1312f;
    private const float WALL = MainScene.COURSE_HALF_WIDTH;
    private readonly BrokenLevelFiles m_files = new();

    public void Dispose() => m_files.Dispose();

    /// <summary>The fixture made <see cref="LENGTH"/> long: the astro starts at the top, one chain of
    /// five stars lies down the middle 30 to 40 units above the pass line, nothing else.</summary>
    private static void MakeLong(JsonNode map)
    {
        int tiles = (int)LENGTH;
        EmptyLevel(map, tiles, 5);
        var chain = new JsonObject
        {
            ["id"] = 2, ["name"] = "Chain", ["type"] = "SplineData", ["x"] = 300, ["y"] = (tiles - 40) * 100,
            ["width"] = 0, ["height"] = 0, ["rotation"] = 0, ["visible"] = true,
            ["polyline"] = new JsonArray { new JsonObject { ["x"] = 0, ["y"] = 0 }, new JsonObject { ["x"] = 0, ["y"] = 1000 } },
            ["properties"] = new JsonArray { new JsonObject { ["name"] = "m_numStars", ["type"] = "int", ["value"] = 5 } },
        };
        map["layers"]![0]!["objects"]!.AsArray().Add(chain);
    }

    /// <summary>Keeps the finger where the test says: <see cref="Offset"/> units sideways (the
    /// sideways speed), or lifted when null; taps the umbrella shut whenever the camera opens it.</summary>
    private sealed class Finger(HeadlessHost host, GameController game) : ScriptedPlayer(host, game)
    {
        public float? Offset { get; set; }

        protected override void OnStarted(AstroView astro) { }

        protected override void BeforeFrame(AstroView astro)
        {
            if (Offset is float offset)
            {
                if (!Touching) Press();
                else HoldAt(offset);
            }
            else if (Touching) Release();
            else if (astro.UmbrellaOpen) Press();
        }
    }

    private static int WallSounds(RecordingAudioBackend audio) => audio.Plays.Count(p => p.Clip == "sidewalls");

    private static CourseWalls Walls(AutoplayCourse course) => course.Game.SideColliders.SceneObject.GetComponent<CourseWalls>()!;

    /// <summary>Pushes into one wall for two seconds and returns the farthest the astro got that way
    /// (course units from the middle); the astro must stay in play all along, and the bump sounds once.</summary>
    private static float PushIntoWall(Finger finger, RecordingAudioBackend audio, float side)
    {
        int sounded = WallSounds(audio);
        finger.Offset = 4f * side;
        float farthest = 0f;
        for (int i = 0; i < 100; i++)
        {
            finger.PlayFrame();
            Assert.True(finger.Playing, $"the astro left play pushing {(side > 0 ? "right" : "left")} at height {finger.Game.CurrAstro?.Transform.LocalPosition.Y}");
            farthest = MathF.Max(farthest, side * finger.Game.CurrAstro!.Transform.LocalPosition.X);
        }
        Assert.Equal(sounded + 1, WallSounds(audio));
        return farthest;
    }

    [Fact]
    public void The_walls_hold_the_astro_at_both_ends_of_long_levels_and_the_course_moves_back_after_one_deep_down()
    {
        m_files.WriteEdited("level_00.tmj", TestContent.FixtureA, MakeLong);
        m_files.WriteEdited("level_01.tmj", TestContent.FixtureA, MakeLong);
        var course = AutoplayCourse.Create(seed: 5, levelsFolder: m_files.Directory);
        var audio = new RecordingAudioBackend(course.Host.Scene.Clock);
        course.Host.Scene.Audio.Backend = audio;
        Assert.Equal(0, course.Parts.LevelProblemCount);
        Assert.Equal(2, ModelManager.Instance.Levels.Count);
        course.StartLevel(0);
        var finger = new Finger(course.Host, course.Game);
        finger.Start();
        PlayDownAndPass(course, finger, audio);

        // The next level lies its length and the gap below; its walls reach from below its pass
        // line over its top to the line just passed.
        finger.Start();
        float z = course.Game.CurrLevelZeroPoint;
        Assert.Equal(-LENGTH - 20f, z);
        AssertWalled(course);
        PlayDownAndPass(course, finger, audio);

        // That level lay deeper than the course lets positions go: the world moved back up by it,
        // and the level after it is walled where it now lies.
        finger.Start();
        Assert.Equal(LENGTH + 20d, course.Game.CourseShift);
        Assert.Equal(-LENGTH - 20f, course.Game.CurrLevelZeroPoint);
        AssertWalled(course);
        Assert.InRange(PushIntoWall(finger, audio, 1f), WALL - 1f, WALL);
    }

    private static void AssertWalled(AutoplayCourse course)
    {
        float z = course.Game.CurrLevelZeroPoint;
        Assert.InRange(Walls(course).Bottom, float.MinValue, z - 10f);
        Assert.InRange(Walls(course).Top, z + LENGTH + 30f, float.MaxValue);
        Assert.Equal(z, course.Game.SideColliders.LocalPosition.Y);
    }

    /// <summary>From the top of the level: into the right wall 1,300 units above the zero point,
    /// down the whole length with the umbrella shut, into the left wall near the bottom, back to
    /// the middle and through the chain to the pass line, which passes the level.</summary>
    private static void PlayDownAndPass(AutoplayCourse course, Finger finger, RecordingAudioBackend audio)
    {
        float zero = course.Game.CurrLevelZeroPoint;
        var astro = course.Game.CurrAstro!;
        float Height() => astro.Transform.LocalPosition.Y - zero;
        Assert.True(Height() > LENGTH - 10f);
        Assert.InRange(PushIntoWall(finger, audio, 1f), WALL - 1f, WALL);

        finger.Offset = null;
        while (Height() > 60f)
        {
            finger.PlayFrame();
            Assert.True(finger.Playing && finger.Played < 900f, $"the drop stopped at {astro.Transform.LocalPosition} after {finger.Played} s");
        }
        Assert.InRange(PushIntoWall(finger, audio, -1f), WALL - 1f, WALL);

        while (MathF.Abs(astro.Transform.LocalPosition.X) > 0.05f && finger.Played < 900f)
        {
            finger.Offset = Math.Clamp(-astro.Transform.LocalPosition.X * 3f, -3f, 3f);
            finger.PlayFrame();
        }
        finger.Offset = null;
        while (finger.Playing && finger.Played < 900f) finger.PlayFrame();
        var result = finger.Result;
        Assert.True(result.Judged && result.Passed, result.Describe());
    }
}
