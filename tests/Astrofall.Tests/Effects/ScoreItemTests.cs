/*
 * Follows one score item through the built main scene, from its creation by GameController to its
 * end about a second later. The total is set directly on the controller, so the counter text can
 * only catch up through the item.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.UI;
using Astrofall.Game;
using Astrofall.Scenes;
using Astrofall.Tests.Game;

namespace Astrofall.Tests.Effects;

public class ScoreItemTests
{
    [Fact]
    public void A_score_item_flies_to_the_counter_at_half_size_and_refreshes_it_once()
    {
        var host = new HeadlessHost(seed: 2);
        var parts = MainScene.Build(host.Scene, new ContentCatalog());
        host.Step();
        var counter = parts.Hud.UI.StarsCounterText;
        GameController.Instance.TotalStarsCollected = 12;

        GameController.Instance.GenerateScore();
        // The new item is taken as the last child of the holder, so nothing else may be added
        // there between GenerateScore and this line.
        var item = UIController.Instance.DynamicHolder.GetChild(UIController.Instance.DynamicHolder.ChildCount - 1).SceneObject;
        Assert.Equal(new Vector3(0f, 150f, 0f), item.Transform.LocalPosition);
        Assert.Equal(80f, item.Transform.LocalScale.X);

        // Just before the end the scale has halved from 80 to 40 and the alpha is 0.5, while the
        // counter still reads its old value.
        host.StepSeconds(0.9f);
        Assert.False(item.IsDestroyed);
        Assert.Equal(40f, item.Transform.LocalScale.X, 3);
        Assert.Equal(0.5f, item.GetComponent<SpriteRenderer>()!.Color.A, 3);
        Assert.Equal("0", counter.Value);

        host.StepSeconds(0.1f);
        Assert.True(item.IsDestroyed);
        Assert.Equal("12", counter.Value);
    }
}
