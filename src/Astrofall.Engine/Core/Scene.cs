using System.Numerics;

namespace Astrofall.Engine.Core;

/// <summary>
/// The world of objects and the main loop that drives them. A host (window or headless)
/// feeds input and calls <see cref="Tick"/> once per frame, then draws. The engine's systems
/// (physics, sound, tweens, drawing, user interface) hook the frame's phases from one ordered
/// list (<see cref="Systems"/>); the loop itself names none of them.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> m_roots = new();
    private readonly ComponentList m_updaters = new(ComponentList.Walk.Update);
    private readonly ComponentList m_lateUpdaters = new(ComponentList.Walk.LateUpdate);
    private readonly ComponentList m_fixedUpdaters = new(ComponentList.Walk.FixedUpdate);
    private readonly List<Component> m_pendingStart = new();
    private readonly List<Component> m_startBatch = new();
    private readonly List<SceneObject> m_deferredDestroy = new(16); // room from the start: a contact report that destroys must not grow it
    private readonly SceneObject m_staging;
    private readonly List<SceneSystem> m_systems = new();
    // The systems that override each per-frame hook, in the list's order: most hooks of most
    // systems are empty, and these run every frame.
    private SceneSystem[] m_fixedSteppers = [], m_beforeUpdaters = [], m_afterRoutiners = [];
    private readonly List<IComponentObserver> m_observers = new();

    /// <summary>Grows whenever an object becomes active or inactive in the hierarchy (its
    /// components woken, enabled or disabled with it): a system keeping a list of what is in play
    /// need look again only when it moved.</summary>
    internal int ActivityVersion { get; private set; }

    internal void NoteActivityChanged() => ActivityVersion++;
    private SceneSystem?[] m_systemSlots = [];
    private bool m_systemsClosed;

    public GameClock Clock { get; } = new();
    public FixedStepper Stepper { get; }
    public InputState Input { get; } = new();
    public TimedCalls TimedCalls { get; }
    public RoutineRunner Routines { get; } = new();
    public GameRandom Random { get; set; }
    public ILog Log { get; set; } = ConsoleLog.Instance;
    /// <summary>Clones kept for reuse (see <see cref="ObjectPool"/>).</summary>
    public ObjectPool Pool { get; }

    /// <summary>The emulated phone screen, in pixels (set by the host before start-up).</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>Grows whenever any object changes parent, so caches of "what is above me" can tell they are stale.</summary>
    public int HierarchyVersion { get; internal set; }

    /// <summary>True while physics steps or their contact reports run: destruction waits until after the step.</summary>
    public bool InPhysicsStep { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => m_roots;

    /// <summary>The game's controllers, found through their scene (see <see cref="SceneServices"/>).</summary>
    public SceneServices Services { get; } = new();

    [ThreadStatic] private static Scene? t_current;
    [ThreadStatic] private static int t_framesRunning;

    /// <summary>The scene whose frame this thread is running, else the one it made or ran last: what
    /// a game's "the controller" accessors look in, so each scene finds its own even with two on one
    /// thread, or one moved to another thread. A scene made during another's frame (a check run in
    /// the middle of play) does not take the place of the one running.</summary>
    public static Scene? Current => t_current;

    /// <summary>Makes this the <see cref="Current"/> scene of this thread, for code that calls into
    /// it between frames while another scene is about (a test driving two, a tool).</summary>
    public void MakeCurrent() => t_current = this;

    /// <summary>Counts the physics steps run (the one running, inside a step).</summary>
    internal long MotionStep { get; private set; }

    /// <summary>How far the frame's time has gone into the next physics step (0 to 1): what the
    /// latest step moved is drawn that share of the way from its pose before the step to its pose
    /// after it (<see cref="Transform.DrawLocalToWorld"/>), so motion advances on every frame at
    /// any frame rate while the steps, and all they decide, stay exactly as they are.</summary>
    public float DrawFraction { get; private set; } = 1f;

    /// <summary>A bare scene with no systems, for the engine's own set-up and tests: games make
    /// scenes with <c>SceneSetup.Create</c>, which adds every engine system.</summary>
    internal Scene(int seed = 0, float fixedStep = 0.02f)
    {
        Random = new GameRandom(seed);
        Clock.FixedDeltaTime = fixedStep;
        Stepper = new FixedStepper(Clock);
        TimedCalls = new TimedCalls(Clock);
        // The staging object holds template clones while they are built, so nothing wakes before
        // the template has set every field.
        m_staging = new SceneObject(this, "__staging");
        m_staging.SetActive(false);
        Pool = new ObjectPool(this, m_staging.Transform);
        if (t_framesRunning == 0) t_current = this;
    }

    // ---------------------------------------------------------------- systems

    /// <summary>The scene's systems in the order their phase hooks run (drawing follows it too).</summary>
    public IReadOnlyList<SceneSystem> Systems => m_systems;

    /// <summary>Appends <paramref name="system"/> to the list. Only before the first object: a
    /// system must see every component from its start, and the order is the scene's to fix once.</summary>
    public void AddSystem<T>(T system) where T : SceneSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        if (m_systemsClosed) throw new InvalidOperationException("Systems are added before the scene's first object.");
        int slot = SystemSlot<T>.Index;
        if (slot >= m_systemSlots.Length) Array.Resize(ref m_systemSlots, Math.Max(slot + 1, m_systemSlots.Length * 2));
        if (m_systemSlots[slot] != null) throw new InvalidOperationException($"The scene already has a {typeof(T).Name}.");
        m_systemSlots[slot] = system;
        m_systems.Add(system);
        if (Overrides(system, nameof(SceneSystem.FixedStep), typeof(float))) m_fixedSteppers = [.. m_fixedSteppers, system];
        if (Overrides(system, nameof(SceneSystem.BeforeUpdate))) m_beforeUpdaters = [.. m_beforeUpdaters, system];
        if (Overrides(system, nameof(SceneSystem.AfterRoutines), typeof(float))) m_afterRoutiners = [.. m_afterRoutiners, system];
        if (system is IComponentObserver observer) m_observers.Add(observer);
    }

    private static bool Overrides(SceneSystem system, string hook, params Type[] parameters) =>
        ComponentTypeInfo.Overrides(system.GetType(), typeof(SceneSystem), hook, parameters);

    /// <summary>The scene's system of type <typeparamref name="T"/> (as it was added).</summary>
    public T GetSystem<T>() where T : SceneSystem
    {
        int slot = SystemSlot<T>.Index;
        if (slot < m_systemSlots.Length && m_systemSlots[slot] is T system) return system;
        throw new InvalidOperationException($"This scene has no {typeof(T).Name} (scenes made by SceneSetup.Create have every engine system).");
    }

    public bool TryGetSystem<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? system) where T : SceneSystem
    {
        int slot = SystemSlot<T>.Index;
        system = slot < m_systemSlots.Length ? m_systemSlots[slot] as T : null;
        return system != null;
    }

    // One small index per system type, so a lookup is an array read.
    private static int s_systemTypes;
    private static class SystemSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_systemTypes) - 1;
    }

    /// <summary>The first object (other than the staging holder, made before it is known) closes the list of systems.</summary>
    internal void NoteObjectMade()
    {
        if (m_staging != null) m_systemsClosed = true;
    }

    /// <summary>Lets the systems map a pose kept across a change of parent (see <see cref="SceneSystem.MapPoseToNewParent"/>).</summary>
    internal void MapPoseToNewParent(Transform moved, Transform? newParent, ref Vector3 position, ref Vector3 scale)
    {
        for (int i = 0; i < m_systems.Count; i++) m_systems[i].MapPoseToNewParent(moved, newParent, ref position, ref scale);
    }

    internal void NotifyReturnedToPool(SceneObject o)
    {
        for (int i = 0; i < m_systems.Count; i++) m_systems[i].OnReturnedToPool(o);
    }

    internal bool IsStaging(SceneObject o) => o == m_staging;

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds: physics steps with their
    /// updates and contact reports, Update, timed calls, routines and tweens, LateUpdate, and the
    /// routines waiting for the end of the frame. Drawing is the host's, after this returns.</summary>
    public void Tick(float unscaledDelta)
    {
        var outer = t_current;
        t_current = this;
        t_framesRunning++;
        try { RunFrame(unscaledDelta); }
        finally
        {
            t_framesRunning--;
            t_current = t_framesRunning > 0 ? outer : this;
        }
    }

    private void RunFrame(float unscaledDelta)
    {
        Clock.BeginFrame(unscaledDelta, m_paused);
        Input.BeginFrame();
        // Starts run twice a frame. Here: whatever was made or enabled since the last frame (by the
        // host, or by last frame's LateUpdate and end-of-frame routines) starts before its first
        // FixedUpdate.
        RunPendingStarts();
        if (m_paused)
        {
            TickPaused();
            return;
        }

        int steps = Stepper.Advance(Clock.DeltaTime);
        for (int i = 0; i < steps; i++) FixedStep();
        float step = Clock.FixedDeltaTime;
        DrawFraction = step > 0f ? Math.Clamp(Stepper.Accumulated / step, 0f, 1f) : 1f;

        Clock.RestoreFrameTime();
        // And again here: what the physics steps made or enabled (a FixedUpdate or a contact report
        // that spawns a clone or wakes an object) starts before its first Update, this frame, and
        // not one frame late; on a frame with no physics step this finds nothing.
        RunPendingStarts();
        Clock.InFixedStep = false;
        var before = m_beforeUpdaters;
        for (int i = 0; i < before.Length; i++) before[i].BeforeUpdate();
        m_updaters.ForEach<UpdateCall>();

        TimedCalls.RunDue();
        Routines.RunFrame(Clock.DeltaTime);
        var after = m_afterRoutiners;
        for (int i = 0; i < after.Length; i++) after[i].AfterRoutines(Clock.DeltaTime);

        m_lateUpdaters.ForEach<LateUpdateCall>();
        Routines.RunEndOfFrame();

        m_updaters.Compact();
        m_lateUpdaters.Compact();
        m_fixedUpdaters.Compact();
        Clock.EndFrame();
    }

    /// <summary>Stops the game where it is: no game time passes, so no physics step, timed call,
    /// routine or tween runs, and every sound holds. Input still arrives and the user interface
    /// still takes presses; only components that say <see cref="Component.UpdatesWhilePaused"/>
    /// get their updates (menus, keys). Un-pausing goes on exactly where it stopped.</summary>
    public bool Paused
    {
        get => m_paused;
        set
        {
            if (m_paused == value) return;
            m_paused = value;
            for (int i = 0; i < m_systems.Count; i++) m_systems[i].PausedChanged(value);
        }
    }

    private bool m_paused;

    // The systems' "before Update" still runs (the user interface hands out presses); nothing
    // after it that moves the game does.
    private void TickPaused()
    {
        var before = m_beforeUpdaters;
        for (int i = 0; i < before.Length; i++) before[i].BeforeUpdate();
        m_updaters.ForEach<PausedUpdateCall>();
        m_lateUpdaters.ForEach<PausedLateUpdateCall>();
        m_updaters.Compact();
        m_lateUpdaters.Compact();
        Clock.EndFrame();
    }

    private void FixedStep()
    {
        MotionStep++;
        Clock.InFixedStep = true;
        Clock.AdvanceFixed();
        InPhysicsStep = true;
        try
        {
            m_fixedUpdaters.ForEach<FixedUpdateCall>();
            var steppers = m_fixedSteppers;
            for (int k = 0; k < steppers.Length; k++) steppers[k].FixedStep(Clock.FixedDeltaTime);
        }
        finally
        {
            InPhysicsStep = false;
        }
        FlushDeferredDestroy();
        Clock.InFixedStep = false;
    }

    private void RunPendingStarts()
    {
        while (m_pendingStart.Count > 0)
        {
            m_startBatch.AddRange(m_pendingStart);
            m_pendingStart.Clear();
            for (int i = 0; i < m_startBatch.Count; i++)
            {
                var c = m_startBatch[i];
                if (c.Started || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // starts when it is next enabled
                c.Started = true;
                c.Start();
            }
            m_startBatch.Clear();
        }
    }

    /// <summary>Makes room in the update walks and the list of drawables for <paramref name="more"/>
    /// components beyond those there now, so that what first wakes in play (a bomb's explosion, a
    /// burst taken from a pool) grows none of them. Call it when a level has been built.</summary>
    public void ReserveWakeRoom(int more)
    {
        m_updaters.Reserve(more);
        m_lateUpdaters.Reserve(more);
        m_fixedUpdaters.Reserve(more);
        for (int i = 0; i < m_systems.Count; i++) m_systems[i].ReserveWakeRoom(more);
    }

    // ---------------------------------------------------------------- registration

    internal void Register(Component c)
    {
        var info = c.TypeInfo ??= ComponentTypeInfo.Of(c.GetType());
        if (info.HasUpdate) m_updaters.Add(c);
        if (info.HasLateUpdate) m_lateUpdaters.Add(c);
        if (info.HasFixedUpdate) m_fixedUpdaters.Add(c);
    }

    internal void NoteRunState(Component c)
    {
        if (c.UpdateSlot != 0) m_updaters.NoteRunState(c.UpdateSlot - 1, c);
        if (c.LateUpdateSlot != 0) m_lateUpdaters.NoteRunState(c.LateUpdateSlot - 1, c);
        if (c.FixedUpdateSlot != 0) m_fixedUpdaters.NoteRunState(c.FixedUpdateSlot - 1, c);
    }

    internal void NotifyComponentStateChanged(Component c)
    {
        if (c.LiveEnabled && !c.Started) m_pendingStart.Add(c);
        for (int i = 0; i < m_observers.Count; i++) m_observers[i].OnComponentStateChanged(c);
    }

    internal void NotifyComponentAdded(Component c)
    {
        for (int i = 0; i < m_observers.Count; i++) m_observers[i].OnComponentAdded(c);
    }

    internal void NotifyLayerChanged(SceneObject o)
    {
        for (int i = 0; i < m_observers.Count; i++) m_observers[i].OnLayerChanged(o);
    }

    internal void AddRoot(SceneObject o) => m_roots.Add(o);
    internal void RemoveRoot(SceneObject o) => m_roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => m_roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        m_roots.Remove(o);
        m_roots.Insert(Math.Clamp(index, 0, m_roots.Count), o);
    }

    // ---------------------------------------------------------------- objects

    /// <summary>The first active top-level object called <paramref name="name"/>.</summary>
    public SceneObject? FindRoot(string name)
    {
        for (int i = 0; i < m_roots.Count; i++)
            if (m_roots[i].Name == name && m_roots[i] != m_staging) return m_roots[i];
        return null;
    }

    /// <summary>Builds a fresh copy of <paramref name="template"/>. Under a parent the template's
    /// root pose is taken as local values; at the top as world values.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        var root = new SceneObject(this, template.Name, m_staging.Transform);
        template.Build(root);
        root.Transform.SetParent(parent, keepWorldPose: false);
        return root;
    }

    /// <summary>"Clone at the top, then move under the parent keeping the world pose."</summary>
    public SceneObject InstantiateKeepingWorldPose(Template template, Transform parent)
    {
        var root = Instantiate(template);
        root.Transform.SetParent(parent, keepWorldPose: true);
        return root;
    }

    /// <summary>Destroys <paramref name="target"/> and everything under it: at once, or after the
    /// current physics step when called from inside one (the object leaves play at once).</summary>
    public void Destroy(SceneObject target)
    {
        if (target.IsDestroyed) return;
        if (InPhysicsStep)
        {
            if (!m_deferredDestroy.Contains(target))
            {
                m_deferredDestroy.Add(target);
                target.SetActive(false);
            }
            return;
        }
        target.Transform.Detach();
        TearDown(target);
    }

    /// <summary>Destroys <paramref name="target"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject target, float delay)
    {
        if (delay <= 0f) Destroy(target);
        else TimedCalls.ScheduleDestroy(target, delay);
    }

    private void TearDown(SceneObject o)
    {
        var t = o.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) TearDown(t.GetChild(i).SceneObject);
        o.IsDestroyed = true;
        o.ActiveInHierarchyCached = false;
        // The object's tweens need no search: the tween runner drops those of destroyed objects.
        var components = o.Components;
        for (int i = 0; i < components.Count; i++) Retire(components[i]);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Retire(c);
        c.SceneObject.DetachComponent(c);
    }

    /// <summary>The one way a component leaves, whether alone or with its object: OnDisable if it
    /// was live, its routines stopped, marked destroyed, the systems told, OnDestroy if it woke.</summary>
    private void Retire(Component c)
    {
        if (c.LiveEnabled)
        {
            c.LiveEnabled = false;
            c.OnDisable();
        }
        Routines.StopAll(c);
        c.IsDestroyed = true;
        for (int k = 0; k < m_observers.Count; k++) m_observers[k].OnComponentDestroyed(c);
        if (c.Awoken) c.OnDestroy();
    }

    /// <summary>Runs <paramref name="body"/> as if inside a physics step (destruction waits), then
    /// tears down what it destroyed, as after a step. The seam tests deliver staged contacts through.</summary>
    internal void RunAsPhysicsStep(Action body)
    {
        InPhysicsStep = true;
        try
        {
            body();
        }
        finally
        {
            InPhysicsStep = false;
        }
        FlushDeferredDestroy();
    }

    private void FlushDeferredDestroy()
    {
        for (int i = 0; i < m_deferredDestroy.Count; i++)
        {
            var o = m_deferredDestroy[i];
            if (o.IsDestroyed) continue;
            o.Transform.Detach();
            TearDown(o);
        }
        m_deferredDestroy.Clear();
    }

    /// <summary>Every object of the scene depth-first (for tools and tests, not per frame).</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = m_roots.Count - 1; i >= 0; i--) if (m_roots[i] != m_staging) stack.Push(m_roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.SceneObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }
}
