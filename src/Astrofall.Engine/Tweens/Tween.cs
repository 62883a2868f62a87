using System.Numerics;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.Tweens;

/// <summary>
/// Interpolates a value of a scene object over time. Create one through the static entry points
/// (<c>Tween.MoveLocal(obj, to, 0.24f).SetEase(Ease.Linear).OnComplete(this, "Done")</c>) and
/// shape it with the fluent setters of <see cref="Tween{T}"/> in the same statement.
///
/// Defaults: ease-out exponential, 1 s, no delay, played once. A tween reads its start value when
/// it starts, after its delay, and advances by the scaled frame time after the frame's routines,
/// beginning in the frame it was made in (one made by another tween's callback waits for the next).
/// It ends when it completes, is stopped, or its object is destroyed (then silently, without
/// its completion call). Deactivating the object does not pause it (as with timed calls), so a
/// hidden object still reaches its end value and makes its completion call.
///
/// A tween is a handle only while it runs: once it has ended the runner reuses the object for a
/// later tween (so tweens made again and again in play allocate nothing), and a reference kept
/// past the end may then see another tween.
/// </summary>
public abstract class Tween
{
    public const float DefaultDuration = 1f;
    public const Ease DefaultEase = Ease.OutExpo;

    // A sum of frame times lands a hair off the duration; this much short still counts as done.
    private const float TimeTolerance = 1e-5f;

    private bool m_running;
    private float m_delayLeft;
    private float m_cycleTime;
    private int m_cyclesDone;
    private bool m_started;
    private Action? m_onComplete;
    private Action<Component>? m_onCompleteNamed;
    private Component? m_completeOwner;

    private protected Tween() { }

    /// <summary>Makes this (new or reused) tween a fresh one of <paramref name="target"/>, with
    /// every setting at its default, and sets it running.</summary>
    private protected void Reset(SceneObject target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
        m_running = true;
        m_delayLeft = 0f;
        m_cycleTime = 0f;
        m_cyclesDone = 0;
        m_started = false;
        m_onComplete = null;
        m_onCompleteNamed = null;
        m_completeOwner = null;
        Ease = DefaultEase;
        Delay = 0f;
        LoopMode = LoopMode.None;
        Loops = 1;
        ResetValues();
        if (!target.IsDestroyed) target.Scene.GetSystem<TweenRunner>().Add(this);
    }

    private protected abstract void ResetValues();

    /// <summary>Lets go of what the ended tween referred to while it waits to be reused.</summary>
    internal virtual void Release()
    {
        m_running = false;
        // An object destroyed since would otherwise stay reachable, and with it all it was part of.
        Target = null!;
        m_onComplete = null;
        m_onCompleteNamed = null;
        m_completeOwner = null;
    }

    /// <summary>The object the tween belongs to: stopping or destroying it stops the tween.</summary>
    public SceneObject Target { get; private set; } = null!;

    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; private set; }

    /// <summary>True until the tween completes, is stopped or loses its object.</summary>
    public bool IsRunning => m_running && !Target.IsDestroyed;

    public Ease Ease { get; private protected set; } = DefaultEase;
    public float Delay { get; private set; }
    public LoopMode LoopMode { get; private set; } = LoopMode.None;

    /// <summary>Cycles to play in all; -1 plays for ever.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>Ends the tween now. With <paramref name="complete"/> it first jumps to its final
    /// value and makes its completion call.</summary>
    public void Stop(bool complete = false)
    {
        if (!IsRunning) return;
        if (!complete) { m_running = false; return; }
        if (!m_started) Begin();
        m_started = true;
        Complete();
    }

    private protected void SetDelayCore(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        m_delayLeft = Delay;
    }

    private protected void SetLoopsCore(int count, LoopMode mode)
    {
        LoopMode = mode;
        Loops = mode == LoopMode.None ? 1 : count < 0 ? -1 : Math.Max(1, count);
    }

    private protected void SetCompletionCore(Action? call, Component? owner)
    {
        m_onComplete = call;
        m_onCompleteNamed = null;
        m_completeOwner = owner;
    }

    private protected void SetCompletionCore(Action<Component> call, Component owner)
    {
        m_onComplete = null;
        m_onCompleteNamed = call;
        m_completeOwner = owner;
    }

    /// <summary>Reads the start value from the object (property tweens) when the delay is over.</summary>
    private protected abstract void Begin();

    /// <summary>Shows the tween at eased progress <paramref name="eased"/> (0 start, 1 end, beyond for overshoot).</summary>
    private protected abstract void Show(float eased);

    internal void Advance(float dt)
    {
        if (!IsRunning) { m_running = false; return; }
        if (!m_started)
        {
            m_delayLeft -= dt;
            if (m_delayLeft > TimeTolerance) return;
            dt = MathF.Max(0f, -m_delayLeft); // the part of this frame after the delay
            m_started = true;
            Begin();
        }

        m_cycleTime += dt;
        while (m_cycleTime >= Duration - TimeTolerance)
        {
            m_cyclesDone++;
            if (Loops >= 0 && m_cyclesDone >= Loops) { Complete(); return; }
            // A cycle too short to measure ends once per frame, so an endless one cannot hang the frame.
            if (Duration <= TimeTolerance) { m_cycleTime = 0f; break; }
            m_cycleTime = MathF.Max(0f, m_cycleTime - Duration);
        }
        ShowAt(Duration > 0f ? m_cycleTime / Duration : 0f);
    }

    private void ShowAt(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (LoopMode == LoopMode.PingPong && (m_cyclesDone & 1) == 1) t = 1f - t;
        Show(Easing.Evaluate(Ease, t));
    }

    private void Complete()
    {
        // An endless tween completed by Stop ends at its end value; a finite ping-pong of an even
        // number of legs ends back at the start.
        bool endsAtStart = LoopMode == LoopMode.PingPong && Loops > 0 && (Loops & 1) == 0;
        Show(endsAtStart ? 0f : 1f);
        m_running = false;
        if (m_completeOwner is { IsDestroyed: true }) return;
        if (m_onCompleteNamed != null) m_onCompleteNamed(m_completeOwner!);
        else m_onComplete?.Invoke();
    }

    // ---------------------------------------------------------------- entry points

    /// <summary>Moves <paramref name="obj"/>'s local position to <paramref name="to"/>.</summary>
    public static Tween<Vector3> MoveLocal(SceneObject obj, Vector3 to, float duration = DefaultDuration) =>
        Rent<PositionTween>(obj).Init(obj, to, duration, local: true);

    /// <summary>Moves <paramref name="obj"/>'s world position to <paramref name="to"/>.</summary>
    public static Tween<Vector3> Move(SceneObject obj, Vector3 to, float duration = DefaultDuration) =>
        Rent<PositionTween>(obj).Init(obj, to, duration, local: false);

    /// <summary>Moves <paramref name="obj"/> in world space along a smooth curve through
    /// <paramref name="points"/> (it starts at the first), at even speed before easing.</summary>
    public static Tween<Vector3> MoveAlongCurve(SceneObject obj, IReadOnlyList<Vector3> points, float duration = DefaultDuration) =>
        Rent<CurveMoveTween>(obj).Init(obj, new Spline(points), duration, local: false);

    /// <summary><see cref="MoveAlongCurve"/> with the points in the local space of the object's parent.</summary>
    public static Tween<Vector3> MoveLocalAlongCurve(SceneObject obj, IReadOnlyList<Vector3> points, float duration = DefaultDuration) =>
        Rent<CurveMoveTween>(obj).Init(obj, new Spline(points), duration, local: true);

    /// <summary>Scales the <paramref name="axes"/> of <paramref name="obj"/>'s local scale to those of <paramref name="to"/>.</summary>
    public static Tween<Vector3> ScaleLocal(SceneObject obj, Vector3 to, float duration = DefaultDuration, Axes axes = Axes.All) =>
        Rent<ScaleTween>(obj).Init(obj, to, axes, duration);

    /// <summary>Turns <paramref name="obj"/>'s local z rotation to <paramref name="angle"/> degrees, the shorter way round.</summary>
    public static Tween<float> RotateLocal(SceneObject obj, float angle, float duration = DefaultDuration) =>
        Rent<RotationTween>(obj).Init(obj, angle, relative: false, duration);

    /// <summary>Turns <paramref name="obj"/>'s local z rotation by <paramref name="degrees"/> (360 is a full
    /// counter-clockwise turn); looped, it spins without end.</summary>
    public static Tween<float> RotateLocalBy(SceneObject obj, float degrees, float duration = DefaultDuration) =>
        Rent<RotationTween>(obj).Init(obj, degrees, relative: true, duration);

    /// <summary>Fades <paramref name="renderer"/>'s colour to <paramref name="to"/>.</summary>
    public static Tween<Color> SpriteColor(SpriteRenderer renderer, Color to, float duration = DefaultDuration) =>
        Rent<SpriteColorTween>(renderer.SceneObject).Init(renderer, to, duration);

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/>, handed to the
    /// update callback each frame; it belongs to <paramref name="host"/>.</summary>
    public static Tween<float> Value(SceneObject host, float from, float to, float duration = DefaultDuration) =>
        Rent<ValueTween<float>>(host).Init(host, from, to, duration);

    public static Tween<Color> Value(SceneObject host, Color from, Color to, float duration = DefaultDuration) =>
        Rent<ValueTween<Color>>(host).Init(host, from, to, duration);

    public static Tween<Vector3> Value(SceneObject host, Vector3 from, Vector3 to, float duration = DefaultDuration) =>
        Rent<ValueTween<Vector3>>(host).Init(host, from, to, duration);

    private static T Rent<T>(SceneObject obj) where T : Tween, new() => obj.Scene.GetSystem<TweenRunner>().Rent<T>();

    /// <summary>Keeps at least <paramref name="count"/> tweens of <paramref name="kind"/> ready in
    /// <paramref name="scene"/> (and room for them to run), so that as many started at once later
    /// make none: an ended tween is reused, but a new peak of them at once makes more.</summary>
    public static void Reserve(Scene scene, TweenKind kind, int count)
    {
        var runner = scene.GetSystem<TweenRunner>();
        switch (kind)
        {
            case TweenKind.Move: runner.Reserve<PositionTween>(count); break;
            case TweenKind.MoveAlongCurve: runner.Reserve<CurveMoveTween>(count); break;
            case TweenKind.Scale: runner.Reserve<ScaleTween>(count); break;
            case TweenKind.Rotate: runner.Reserve<RotationTween>(count); break;
            case TweenKind.SpriteColor: runner.Reserve<SpriteColorTween>(count); break;
            case TweenKind.FloatValue: runner.Reserve<ValueTween<float>>(count); break;
            case TweenKind.ColorValue: runner.Reserve<ValueTween<Color>>(count); break;
            case TweenKind.VectorValue: runner.Reserve<ValueTween<Vector3>>(count); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a kind of tween.");
        }
    }

    /// <summary>Stops every tween of <paramref name="obj"/> (completing them first, if asked).</summary>
    public static void StopAll(SceneObject obj, bool complete = false) => obj.Scene.GetSystem<TweenRunner>().StopAll(obj, complete);

    public static bool IsTweening(SceneObject obj) => obj.Scene.GetSystem<TweenRunner>().IsTweening(obj);
}
