using Astrofall.Background;
using Astrofall.Engine;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Rendering;

namespace Astrofall.Tests.Background;

public sealed class BlinkViewTests
{
    [Theory]
    [InlineData(1.9f, false)]   // the authored look for the first 2 s
    [InlineData(2.1f, true)]    // shown for 0.5 s
    [InlineData(2.6f, false)]   // then hidden for 2 s
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]    // and over again
    [InlineData(5.1f, false)]
    public void The_sprite_shows_half_a_second_in_every_two_and_a_half(float seconds, bool shown)
    {
        var host = new HeadlessHost();
        var o = new SceneObject(host.Scene, "Blinking");
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Enabled = false;
        o.AddComponent<BlinkView>();

        host.StepSeconds(seconds);

        Assert.Equal(shown, sprite.Enabled);
    }
}
