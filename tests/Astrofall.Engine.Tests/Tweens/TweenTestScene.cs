using Astrofall.Engine.Hosts;

namespace Astrofall.Engine.Tests.Tweens;

/// <summary>A headless scene stepped in 1/16 s frames, so frame times add up exactly.</summary>
internal sealed class TweenTestScene
{
    public const float Frame = 1f / 16f;

    public readonly HeadlessHost Host = new(frameDelta: Frame);
    public Scene Scene => Host.Scene;

    public SceneObject Object(string name = "o", SceneObject? parent = null) => new(Scene, name, parent?.Transform);

    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds / Frame));
}
