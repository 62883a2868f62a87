namespace Astrofall.Engine.Tweens;

/// <summary>Advances every running tween once per frame.</summary>
public sealed class TweenRunner
{
    private readonly Scene m_scene;

    internal TweenRunner(Scene scene) => m_scene = scene;

    internal void Advance(float dt) { _ = m_scene; _ = dt; }

    public void StopAll(SceneObject target) { _ = target; }
}
