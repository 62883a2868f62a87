/*
 * Runs the splash's pulsing tap hint and the frame rate panel inside the whole main scene, stepped
 * by a headless host. The constructor builds the scene and steps one frame, which starts the
 * pulse, so the tests' timings count from there. Each test then finds its component by searching
 * the scene and moves time on with StepSeconds or Step. The frame rate tests also change the
 * host's frame length and the scene clock's time scale, which is harmless to other tests because
 * each case has its own host.
 */
using System.Numerics;
using Astrofall.Effects;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Tweens;
using Astrofall.Engine.UI;
using Astrofall.Game;
using Astrofall.Scenes;

namespace Astrofall.Tests.Effects;

public class SplashAndFrameRateTests
{
    private readonly HeadlessHost m_host = new(seed: 3);

    public SplashAndFrameRateTests()
    {
        m_host.Scene.Log = new MemoryLog();
        MainScene.Build(m_host.Scene, new ContentCatalog());
        m_host.Step();
    }

    /// <summary>
    /// Returns the first splash found among the scene's objects, and throws if there is none, so a
    /// scene built without it fails here with a clear message.
    /// </summary>
    private SplashController Splash()
    {
        foreach (var o in m_host.Scene.AllObjects())
            if (o.GetComponent<SplashController>() is { } splash) return splash;
        throw new InvalidOperationException("no splash");
    }

    [Fact]
    public void The_tap_hint_on_the_splash_grows_to_a_quarter_more_and_back_each_second()
    {
        var hint = Splash().ClickIndication.Transform;
        Assert.True(hint.SceneObject.ActiveInHierarchy);
        // Its first frame started the pulse; a second up, a second down, again.
        m_host.StepSeconds(0.5f);
        // Halfway up, a steady climb from 1 to 1.25 would be at 1.125; the range leaves room for a
        // frame more or less.
        Assert.InRange(hint.LocalScale.X, 1.1f, 1.15f);
        m_host.StepSeconds(0.5f);
        Assert.Equal(1.25f, hint.LocalScale.X, 3);
        Assert.Equal(1.25f, hint.LocalScale.Y, 3);
        Assert.Equal(1f, hint.LocalScale.Z);
        m_host.StepSeconds(1f);
        Assert.Equal(1f, hint.LocalScale.X, 3);
        m_host.StepSeconds(1f);
        Assert.Equal(1.25f, hint.LocalScale.X, 3);
    }

    [Fact]
    public void Stopping_the_pulse_keeps_the_scale_it_had()
    {
        var splash = Splash();
        var hint = splash.ClickIndication.Transform;
        m_host.StepSeconds(0.4f);
        float x = hint.LocalScale.X;
        Assert.InRange(x, 1.05f, 1.2f);
        splash.StopAnimation();
        m_host.StepSeconds(1f);
        // Compared without a tolerance: after the stop not even one more frame of the pulse may
        // reach the scale.
        Assert.Equal(x, hint.LocalScale.X);
    }

    /// <summary>
    /// Hiding the splash ends the tween in both cases. A running pulse goes back to scale 1 and
    /// starts anew when shown, while one stopped beforehand keeps its frozen scale and stays still.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hidden_the_pulse_rests_at_the_hints_own_size_and_shown_again_it_starts_from_there_unless_it_was_stopped(bool stoppedFirst)
    {
        var splash = Splash();
        var hint = splash.ClickIndication.Transform;
        m_host.StepSeconds(0.4f);
        float frozen = hint.LocalScale.X;
        if (stoppedFirst) splash.StopAnimation();

        splash.SceneObject.SetActive(false);
        m_host.StepSeconds(1.3f);
        Assert.False(Tween.IsTweening(hint.SceneObject));
        Assert.Equal(stoppedFirst ? frozen : 1f, hint.LocalScale.X);

        splash.SceneObject.SetActive(true);
        m_host.StepSeconds(0.5f);
        if (stoppedFirst)
        {
            Assert.False(Tween.IsTweening(hint.SceneObject));
            Assert.Equal(frozen, hint.LocalScale.X);
        }
        else
        {
            Assert.InRange(hint.LocalScale.X, 1.1f, 1.15f);
            // With the 0.5 s before it this makes two seconds since the splash was shown, one full
            // pulse up and down, so the scale is back at 1.
            m_host.StepSeconds(1.5f);
            Assert.Equal(1f, hint.LocalScale.X, 3);
        }
    }

    /// <summary>
    /// The panel starts out inactive, so this relies on AllObjects listing inactive objects too.
    /// </summary>
    private (DevModePanel Panel, Text Text) FrameRatePanel()
    {
        foreach (var o in m_host.Scene.AllObjects())
            if (o.GetComponent<DevModePanel>() is { } panel) return (panel, panel.FpsText);
        throw new InvalidOperationException("no panel");
    }

    [Fact]
    public void F1_shows_and_hides_the_frame_rate_panel()
    {
        var (panel, text) = FrameRatePanel();
        Assert.False(panel.SceneObject.ActiveInHierarchy);
        m_host.PressKey(Key.F1);
        // The key press takes effect in the frames stepped after it, and 0.6 s is long enough for
        // the panel to show its first average.
        m_host.StepSeconds(0.6f);
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        Assert.Equal("FPS:  60.0", text.Value);
        m_host.PressKey(Key.F1);
        m_host.Step();
        Assert.False(panel.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("", 0.5f, 1f, 1f / 60f, "FPS:  60.0")]
    [InlineData("fr-FR", 0.5f, 1f, 1f / 60f, "FPS:  60,0")]
    // Slowed time stretches the interval but the weighting gives back the real rate.
    [InlineData("", 0.5f, 0.5f, 1f / 60f, "FPS:  60.0")]
    [InlineData("", 0f, 1f, 1f / 45f, "FPS:  45.0")]
    public void The_panel_shows_the_average_rate_weighted_by_the_time_scale(string culture, float interval, float timeScale, float frame, string expected)
    {
        using var _ = new CultureScope(culture);
        var (panel, text) = FrameRatePanel();
        // The interval, time scale and frame length are set while the panel is still hidden, so
        // its first active frame already runs with them.
        panel.UpdateInterval = interval;
        m_host.Scene.Clock.TimeScale = timeScale;
        m_host.FrameDelta = frame;
        panel.SceneObject.SetActive(true);
        m_host.Step();
        // With an interval of zero the first frame already shows a rate; otherwise the text stays
        // empty until an interval has passed. At half speed 0.5 s of scene time takes 1 s of
        // stepping, which the 1.1 s below covers.
        Assert.Equal(interval == 0f ? expected : "", text.Value);
        m_host.StepSeconds(1.1f);
        Assert.Equal(expected, text.Value);
    }

    [Fact]
    public void With_no_interval_every_frame_shows_its_own_rate()
    {
        var (panel, text) = FrameRatePanel();
        panel.UpdateInterval = 0f;
        panel.SceneObject.SetActive(true);
        m_host.Step();
        // A changed frame length must show in the very next frame, 1/20 s as 20.0 and then 1/50 s
        // as 50.0, with nothing averaged in from earlier frames.
        m_host.FrameDelta = 1f / 20f;
        m_host.Step();
        Assert.Equal("FPS:  20.0", text.Value);
        m_host.FrameDelta = 1f / 50f;
        m_host.Step();
        Assert.Equal("FPS:  50.0", text.Value);
    }
}
