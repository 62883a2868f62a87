using System.Collections;

namespace Astrofall.Engine.Core;

/// <summary>
/// Base of everything that lives on a <see cref="SceneObject"/>.
///
/// Lifecycle, in the order a component meets it:
///   Awake        once, when the component first exists on an object active in the hierarchy
///                (at once for an active object; at first activation for an inactive one)
///   OnEnable     each time it becomes active and enabled (right after Awake the first time)
///   Start        once, before its first frame (before its first FixedUpdate or Update)
///   every frame: FixedUpdate (per physics step, 0..n times, each followed by the physics step
///                and its contact reports, which a ContactComponent of the physics hears),
///                Update, then deferred work (timed calls, routines, tweens), LateUpdate,
///                routines waiting for the end of the frame, drawing
///   OnDisable    when it stops being active and enabled (its routines are stopped)
///   OnDestroy    once, when its object is destroyed (after the physics step if destroyed in it)
///
/// Only components that override Update, LateUpdate or FixedUpdate are visited for them,
/// so an empty hook costs nothing.
/// </summary>
public abstract class Component
{
    private bool m_enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public GameClock Time => SceneObject.Scene.Clock;
    public InputState Input => SceneObject.Scene.Input;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    internal bool Awoken;

    // Started, live and not destroyed: whether the scene's update walks call this component. The
    // walks keep that answer beside their lists (told at each change), so the idle components of a
    // level (hidden levels' obstacles, menus' text shadows) cost a walk no visit at all.
    private bool m_started, m_liveEnabled, m_destroyed;

    internal bool Started
    {
        get => m_started;
        set { m_started = value; NoteRunState(); }
    }

    /// <summary>OnEnable delivered and OnDisable not yet.</summary>
    internal bool LiveEnabled
    {
        get => m_liveEnabled;
        set { m_liveEnabled = value; NoteRunState(); }
    }

    public bool IsDestroyed
    {
        get => m_destroyed;
        internal set { m_destroyed = value; NoteRunState(); }
    }

    internal bool InUpdateWalks => m_started && m_liveEnabled && !m_destroyed && !m_idle;

    private bool m_idle;

    /// <summary>While true the scene's update walks pass this component by: its Update,
    /// LateUpdate and FixedUpdate are not called. For a component that knows it has nothing to do
    /// each frame (a planet without a pull field), so that it costs the frame nothing.</summary>
    protected bool Idle
    {
        get => m_idle;
        set
        {
            if (m_idle == value) return;
            m_idle = value;
            NoteRunState();
        }
    }

    /// <summary>Where the component sits in the scene's update walks, plus one (0: not in that walk).</summary>
    internal int UpdateSlot, LateUpdateSlot, FixedUpdateSlot;

    private void NoteRunState()
    {
        if ((UpdateSlot | LateUpdateSlot | FixedUpdateSlot) != 0) SceneObject.Scene.NoteRunState(this);
    }

    /// <summary>The component's own enabled flag; it runs only while its object is active too.</summary>
    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            SceneObject?.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => m_enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>True for the few components (menus, keys, text shadows) whose Update and LateUpdate
    /// still run while the scene is paused.</summary>
    protected internal virtual bool UpdatesWhilePaused => false;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Calls this component's parameterless method <paramref name="methodName"/> after
    /// <paramref name="delay"/> seconds of game time. Never cancelled; skipped if the object is destroyed.</summary>
    public void Invoke(string methodName, float delay) => Scene.TimedCalls.Schedule(this, ResolveNamedCall(methodName), delay);

    /// <summary>Finds the method <see cref="Invoke"/> will call by <paramref name="methodName"/> now
    /// (once per process), so that the first call of it in play finds it made and allocates nothing.</summary>
    protected void PrepareInvoke(string methodName) => ResolveNamedCall(methodName);

    /// <summary>Runs <paramref name="body"/> up to its first yield now, then once per frame as it asks.</summary>
    public Routine StartRoutine(IEnumerator body) => Scene.Routines.Start(this, body);

    /// <summary>Stops the run on <paramref name="handle"/> (if any) and starts <paramref name="body"/> on
    /// it, as <see cref="StopRoutine"/> then <see cref="StartRoutine"/> would: the new run goes last in
    /// the order of routines. A component that starts the same routine again and again keeps its handle
    /// (and a body it can start again), so a restart allocates nothing. A new handle is made when
    /// <paramref name="handle"/> is null or another component's.</summary>
    public Routine RestartRoutine(Routine? handle, IEnumerator body) => Scene.Routines.Start(this, body, handle);

    /// <summary>A handle of this component's with nothing running on it yet, for <see cref="RestartRoutine"/>:
    /// made up front (in Awake), even the first start allocates nothing.</summary>
    public Routine CreateRoutineHandle() => new(this, EmptyBody.Instance) { IsRunning = false };

    private sealed class EmptyBody : IEnumerator
    {
        public static readonly EmptyBody Instance = new();
        public object? Current => null;
        public bool MoveNext() => false;
        public void Reset() { }
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Scene.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    internal Action<Component> ResolveNamedCall(string methodName) => (TypeInfo ??= ComponentTypeInfo.Of(GetType())).NamedCall(methodName);

    /// <summary>What the scene knows of this component's type (kept from its first wake).</summary>
    internal ComponentTypeInfo? TypeInfo;
}
