namespace Astrofall.Engine.Tweens;

/// <summary>A value between two given ends; it reaches the game only through the update callback.</summary>
internal sealed class ValueTween<T> : Tween<T> where T : struct
{
    public ValueTween<T> Init(SceneObject host, T from, T to, float duration)
    {
        Reset(host, duration);
        From = from;
        To = to;
        return this;
    }
}
