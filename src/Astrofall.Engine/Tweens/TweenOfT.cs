using System.Numerics;

namespace Astrofall.Engine.Tweens;

/// <summary>A tween of a value of type <typeparamref name="T"/> (float, <see cref="Vector3"/> or
/// <see cref="Color"/>), with the fluent setters that shape it.</summary>
public abstract class Tween<T> : Tween where T : struct
{
    private static readonly Func<T, T, float, T> s_lerp = ChooseLerp();
    private Action<T>? m_onUpdate;

    private protected Tween() { }

    private protected override void ResetValues()
    {
        m_onUpdate = null;
        From = default;
        To = default;
        Current = default;
    }

    internal override void Release()
    {
        base.Release();
        m_onUpdate = null;
    }

    /// <summary>The start value: given, or read from the object when the tween starts.</summary>
    public T From { get; private protected set; }
    public T To { get; private protected set; }

    /// <summary>The value shown in the latest frame.</summary>
    public T Current { get; private set; }

    public Tween<T> SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> of game time before starting.</summary>
    public Tween<T> SetDelay(float seconds)
    {
        SetDelayCore(seconds);
        return this;
    }

    /// <summary>Plays <paramref name="count"/> cycles (-1: for ever). In ping-pong each leg is a cycle,
    /// so 2 goes there and back.</summary>
    public Tween<T> SetLoops(int count, LoopMode mode = LoopMode.Loop)
    {
        SetLoopsCore(count, mode);
        return this;
    }

    /// <summary>Called each frame the tween moves, with the value it shows.</summary>
    public Tween<T> OnUpdate(Action<T> onUpdate)
    {
        m_onUpdate = onUpdate;
        return this;
    }

    /// <summary>Called once when the last cycle ends (never for an endless tween, unless it is
    /// stopped with completion). Replaces an earlier completion call.</summary>
    public Tween<T> OnComplete(Action onComplete)
    {
        SetCompletionCore(onComplete, null);
        return this;
    }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of <paramref name="component"/>
    /// on completion, unless the component is destroyed by then.</summary>
    public Tween<T> OnComplete(Component component, string methodName)
    {
        SetCompletionCore(component.ResolveNamedCall(methodName), component);
        return this;
    }

    private protected override void Begin() { }

    private protected override void Show(float eased)
    {
        Current = ValueAt(eased);
        Write(Current);
        m_onUpdate?.Invoke(Current);
    }

    private protected virtual T ValueAt(float eased) => s_lerp(From, To, eased);

    /// <summary>Puts the value on the object (nothing for a plain value tween).</summary>
    private protected virtual void Write(T value) { }

    private static Func<T, T, float, T> ChooseLerp()
    {
        // Unclamped, so back and elastic easings overshoot.
        if (typeof(T) == typeof(float))
            return (Func<T, T, float, T>)(object)new Func<float, float, float, float>(MathUtil.LerpUnclamped);
        if (typeof(T) == typeof(Vector3))
            return (Func<T, T, float, T>)(object)new Func<Vector3, Vector3, float, Vector3>(static (a, b, t) => a + (b - a) * t);
        if (typeof(T) == typeof(Color))
            return (Func<T, T, float, T>)(object)new Func<Color, Color, float, Color>(static (a, b, t) =>
                new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t));
        throw new NotSupportedException($"No tween for values of type {typeof(T).Name}.");
    }
}
