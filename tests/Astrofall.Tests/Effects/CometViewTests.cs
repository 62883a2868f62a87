/*
 * Runs the decorative comet alone, with just a camera in the scene, and follows one cycle of
 * streak, rest and new streak. The trail's Emitting flag tells the phases apart, and the lengths
 * are counted in frames of 1/60 s. Two seeds vary the random values, so the checks are ranges.
 */
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Rendering;
using Astrofall.Scenes;

namespace Astrofall.Tests.Effects;

public class CometViewTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void The_decorative_comet_streaks_right_to_left_then_rests_and_streaks_again(int seed)
    {
        var host = new HeadlessHost(seed: seed);
        var camera = new SceneObject(host.Scene, "Main Camera").AddComponent<Camera>();
        host.Scene.MainCamera = camera;
        var comet = host.Scene.Instantiate(new EffectTemplates(new ContentCatalog()).DecorativeComet);
        var trail = comet.GetComponent<TrailRenderer>()!;
        // 1080 x 1920 pixels show 5.625 x 10 units: it starts at screen x 1620 (half a screen past
        // the right edge) and ends at screen x -594, 1134 pixels left of the centre.
        const float startX = 5.625f, endX = -1134f * 10f / 1920f;

        host.Step();
        Assert.True(trail.Emitting);
        // The comet may already have moved left for one frame, hence the 0.2 units of slack on
        // that side only.
        Assert.InRange(comet.Transform.LocalPosition.X, startX - 0.2f, startX);
        float startY = comet.Transform.LocalPosition.Y;
        Assert.InRange(startY, -5f, 5f);

        // Starts at 1 because the step above belongs to the streak. The cap of 200 ends the loop
        // if the trail never stops.
        int frames = 1;
        while (trail.Emitting && frames < 200) { host.Step(); frames++; }
        Assert.InRange(frames / 60f, 1f, 2.05f);
        Assert.Equal(endX, comet.Transform.LocalPosition.X, 3);
        // The streak must end no farther from the middle height than it began.
        Assert.InRange(MathF.Abs(comet.Transform.LocalPosition.Y), 0f, MathF.Abs(startY));

        int rest = 0;
        while (!trail.Emitting && rest < 1000) { host.Step(); rest++; }
        Assert.InRange(rest / 60f, 2.45f, 15.05f);
        Assert.InRange(comet.Transform.LocalPosition.X, startX - 0.2f, startX);
    }
}
