/*
 * Checks the two indicators that EffectTemplates builds under a canvas: a marker that slides along
 * a track, and a slot with a fill over a background. xUnit creates a new instance of the class for
 * each case, so the constructor gives each one its own host, scene and canvas. The views are
 * called directly and no frame is stepped, so position, visibility and fill must change within the
 * call itself.
 */
using System.Numerics;
using Astrofall.Effects;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.UI;
using Astrofall.Scenes;

namespace Astrofall.Tests.Effects;

public class IndicatorTests
{
    private readonly HeadlessHost m_host = new();
    private readonly EffectTemplates m_effects = new(new ContentCatalog());
    private readonly Transform m_canvas;

    public IndicatorTests()
    {
        var canvas = new SceneObject(m_host.Scene, "Canvas");
        canvas.AddComponent<Canvas>();
        m_canvas = canvas.Transform;
    }

    /// <summary>
    /// The track runs from -850 to 850, so the marker's Y is -850 + 1700 * currY / 100: 50 gives 0
    /// and 200 gives 2550. Below zero the progress is held at the bottom, so -5 gives the same -850
    /// as 0.
    /// </summary>
    [Theory]
    [InlineData(-5f, -850f)]
    [InlineData(0f, -850f)]
    [InlineData(50f, 0f)]
    [InlineData(100f, 850f)]
    [InlineData(200f, 2550f)] // no upper clamp
    public void The_marker_slides_up_the_track_with_the_progress(float currY, float markerY)
    {
        var view = m_effects.BuildProgressIndicator(m_canvas, Vector2.Zero);
        view.Init(100f, 12f);
        view.UpdateIndication(currY);
        Assert.Equal(new Vector3(0f, markerY, 0f), view.Indication.Transform.LocalPosition);
    }

    [Fact]
    public void Init_shows_the_hidden_marker_at_the_bottom_and_hiding_hides_it()
    {
        var view = m_effects.BuildProgressIndicator(m_canvas, Vector2.Zero);
        Assert.False(view.SceneObject.ActiveSelf);
        view.Init(10f, 0f);
        view.UpdateIndication(10f);
        // The marker stands at the top here, so a second Init has to bring it back to the bottom
        // as well as take the new range.
        view.Init(40f, 0f);
        Assert.True(view.SceneObject.ActiveSelf);
        Assert.Equal(-850f, view.Indication.Transform.LocalPosition.Y);
        view.HideIndication();
        Assert.False(view.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Setting_a_slot_shows_it_again_with_its_fill()
    {
        var view = m_effects.BuildSlotIndicator(m_canvas, Vector2.Zero);
        Assert.False(view.IndicationFill.SceneObject.ActiveSelf);
        view.SetIndication(0.3f);
        Assert.True(view.IndicationFill.SceneObject.ActiveSelf);
        Assert.True(view.IndicationBG.SceneObject.ActiveSelf);
        Assert.Equal(0.3f, view.IndicationFill.FillAmount);
        Assert.Equal(FillMethod.Vertical, view.IndicationFill.FillMethod);

        view.HideSlotIndication();
        Assert.False(view.IndicationFill.SceneObject.ActiveSelf);
        Assert.False(view.IndicationBG.SceneObject.ActiveSelf);
        view.SetIndication(1f);
        Assert.True(view.IndicationBG.SceneObject.ActiveSelf);
        Assert.Equal(1f, view.IndicationFill.FillAmount);
    }
}
