using System.Numerics;
using System.Text.Json.Nodes;
using Astrofall.Autoplay;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Tests.Levels;

namespace Astrofall.Tests.Player;

/// <summary>Physics steps at 50 Hz whatever the display does: the astro and the camera must still
/// move on every drawn frame, by even steps, at the common display rates.</summary>
public sealed class SmoothMotionTests : IDisposable
{
    private readonly string m_levels = Path.Combine(Path.GetTempPath(), "astrofall-smooth-" + Guid.NewGuid().ToString("N"));

    public SmoothMotionTests()
    {
        // A long level with nothing in the way: the fall stays steady for as long as it is watched.
        var map = JsonNode.Parse(File.ReadAllText(TestContent.FixtureA))!;
        foreach (var layer in map["layers"]!.AsArray())
            if (layer!["name"]!.GetValue<string>() is "ObsticlesHolder" or "StarsHolder") layer["objects"] = new JsonArray();
        foreach (var p in map["properties"]!.AsArray())
            if (p!["name"]!.GetValue<string>() == "m_levelLenght") p["value"] = 150;
        map["height"] = 160;
        map["tilesets"]![0]!["source"] = Path.GetRelativePath(m_levels, Path.Combine(TestContent.ContentDir, "levels", "astrofall.tsj")).Replace('\\', '/');
        Directory.CreateDirectory(m_levels);
        File.WriteAllText(Path.Combine(m_levels, "level_01.tmj"), map.ToJsonString());
    }

    public void Dispose() => Directory.Delete(m_levels, recursive: true);

    private readonly record struct Drawn(Vector2 AstroOnScreen, Vector2 AstroInWorld, float CameraY);

    // The drawn poses (target pixels) after each frame of `seconds` of a fall under an open
    // umbrella, once astro and camera have settled; steered: the finger held off to one side.
    private List<Drawn> Fall(float hz, bool steered, float seconds)
    {
        var log = new MemoryLog();
        var course = AutoplayCourse.Create(seed: 5, levelsFolder: m_levels, log: log);
        var host = course.Host;
        host.FrameDelta = 1f / hz;
        for (int i = 0; course.Game.GameState != GameStates.WaitForUserStart; i++)
        {
            Assert.True(i < 60 * 30, "the level never asked for its first touch: " + string.Join(" / ", log.Lines));
            host.Step();
        }
        var camera = WorldRenderer.Of(host.Scene).MainCamera!;
        var centre = new Vector2(host.Scene.Screen.Width / 2f, host.Scene.Screen.Height / 2f);
        host.PointerDown(centre);
        host.Step();
        Assert.Equal(GameStates.Active, course.Game.GameState);
        if (steered)
        {
            // Half a unit to the right: the astro drifts sideways at half a unit a second. It
            // starts at the left so that it stays clear of the wall while it is watched.
            var astroStart = course.Game.CurrAstro!.Transform;
            astroStart.Position = new Vector3(-1.8f * ManagerView.Instance.MainSceneScaleFactor, astroStart.Position.Y, astroStart.Position.Z);
            host.PointerMove(centre + new Vector2(0.5f / camera.UnitsPerPixel, 0f));
        }
        host.StepSeconds(4f);

        var frames = new List<Drawn>();
        host.AfterFrame = scene =>
        {
            var view = WorldView.Of(camera, scene.Screen.Width, scene.Screen.Height);
            var p = course.Game.CurrAstro!.Transform.DrawPosition;
            var astro = new Vector2(p.X, p.Y);
            frames.Add(new Drawn(view.ToTarget(astro), astro * view.PixelsPerUnit, camera.Transform.DrawPosition.Y * view.PixelsPerUnit));
        };
        host.Step((int)MathF.Round(seconds * hz));
        Assert.Equal(GameStates.Active, course.Game.GameState);
        return frames;
    }

    // Every frame moves, and every frame's step lies within 5 % of the mean step of each second.
    private static void AssertEven(string what, float hz, IReadOnlyList<float> positions)
    {
        int perSecond = (int)MathF.Round(hz);
        var steps = new float[positions.Count - 1];
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i] = MathF.Abs(positions[i + 1] - positions[i]);
            Assert.True(steps[i] > 0f, $"{what} at {hz} Hz stood still on frame {i + 1}");
        }
        for (int start = 0; start + perSecond <= steps.Length; start++)
        {
            float mean = 0f;
            for (int i = start; i < start + perSecond; i++) mean += steps[i];
            mean /= perSecond;
            for (int i = start; i < start + perSecond; i++)
                Assert.True(MathF.Abs(steps[i] - mean) <= 0.05f * mean,
                    $"{what} at {hz} Hz moved {steps[i]:0.000} px on frame {i + 1}, the second's mean being {mean:0.000} px");
        }
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(60f)]
    [InlineData(75f)]
    [InlineData(120f)]
    [InlineData(144f)]
    public void A_steady_fall_moves_evenly_on_every_frame(float hz)
    {
        var frames = Fall(hz, steered: false, seconds: 2f);
        AssertEven("the astro", hz, frames.Select(f => f.AstroInWorld.Y).ToList());
        AssertEven("the camera", hz, frames.Select(f => f.CameraY).ToList());
        // The camera keeps the astro where it is on screen; what is drawn never jumps against it.
        for (int i = 1; i < frames.Count; i++)
            Assert.True(Vector2.Distance(frames[i].AstroOnScreen, frames[i - 1].AstroOnScreen) < 0.5f,
                $"at {hz} Hz the astro jumped on screen from {frames[i - 1].AstroOnScreen} to {frames[i].AstroOnScreen}");
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(60f)]
    [InlineData(75f)]
    [InlineData(120f)]
    [InlineData(144f)]
    public void A_steered_fall_moves_evenly_on_every_frame(float hz)
    {
        var frames = Fall(hz, steered: true, seconds: 2f);
        AssertEven("the astro across the screen", hz, frames.Select(f => f.AstroOnScreen.X).ToList());
        AssertEven("the astro down the course", hz, frames.Select(f => f.AstroInWorld.Y).ToList());
        AssertEven("the camera", hz, frames.Select(f => f.CameraY).ToList());
    }
}
