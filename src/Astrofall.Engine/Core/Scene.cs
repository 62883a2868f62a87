using Astrofall.Engine.Audio;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.Tweens;

namespace Astrofall.Engine.Core;

/// <summary>
/// The world of objects and the main loop that drives them. A host (window or headless)
/// feeds input and calls <see cref="Tick"/> once per frame, then draws.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> m_roots = new();
    private readonly ComponentList m_updaters = new();
    private readonly ComponentList m_lateUpdaters = new();
    private readonly ComponentList m_fixedUpdaters = new();
    private readonly List<Component> m_pendingStart = new();
    private readonly List<Component> m_startBatch = new();
    private readonly List<SceneObject> m_deferredDestroy = new();
    private readonly SceneObject m_staging;
    private readonly List<IComponentObserver> m_observers = new();

    public GameClock Clock { get; } = new();
    public FixedStepper Stepper { get; }
    public InputState Input { get; } = new();
    public TimedCalls TimedCalls { get; }
    public RoutineRunner Routines { get; } = new();
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public GameRandom Random { get; set; }
    public ILog Log { get; set; } = ConsoleLog.Instance;
    public AudioSystem Audio { get; }

    /// <summary>The emulated phone screen, in pixels (set by the host before start-up).</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>Grows whenever any object changes parent, so caches of "what is above me" can tell they are stale.</summary>
    public int HierarchyVersion { get; internal set; }

    /// <summary>True while physics steps or their contact reports run: destruction waits until after the step.</summary>
    public bool InPhysicsStep { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => m_roots;

    /// <summary>The camera the world is drawn through (the first camera to wake, unless set).</summary>
    public Camera? MainCamera { get; set; }

    private readonly List<IDrawPass> m_drawPasses = new();

    public void AddDrawPass(IDrawPass pass)
    {
        m_drawPasses.Add(pass);
        m_drawPasses.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>Draws the frame: every pass in order (hosts call this after <see cref="Tick"/>).</summary>
    public void Draw(IRenderBackend backend)
    {
        for (int i = 0; i < m_drawPasses.Count; i++) m_drawPasses[i].Draw(backend);
    }

    public Scene(int seed = 0, float fixedStep = 0.02f)
    {
        Random = new GameRandom(seed);
        Clock.FixedDeltaTime = fixedStep;
        Stepper = new FixedStepper(Clock);
        TimedCalls = new TimedCalls(Clock);
        Tweens = new TweenRunner();
        // The staging object holds template clones while they are built, so nothing wakes before
        // the template has set every field.
        m_staging = new SceneObject(this, "__staging");
        m_staging.SetActive(false);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(Clock);
    }

    internal bool IsStaging(SceneObject o) => o == m_staging;

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds: physics steps with their
    /// updates and contact reports, Update, timed calls, routines and tweens, LateUpdate, and the
    /// routines waiting for the end of the frame. Drawing is the host's, after this returns.</summary>
    public void Tick(float unscaledDelta)
    {
        Clock.BeginFrame(unscaledDelta, m_paused);
        Input.BeginFrame();
        RunPendingStarts();
        if (m_paused)
        {
            TickPaused();
            return;
        }

        int steps = Stepper.Advance(Clock.DeltaTime);
        for (int i = 0; i < steps; i++) FixedStep();

        Clock.RestoreFrameTime();
        RunPendingStarts();
        Clock.InFixedStep = false;
        UI.UISystem.DispatchPointer(this);
        m_updaters.ForEach(static c => c.Update());

        TimedCalls.RunDue();
        Routines.RunFrame(Clock.DeltaTime);
        Tweens.Advance(Clock.DeltaTime);

        m_lateUpdaters.ForEach(static c => c.LateUpdate());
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
            Audio.Paused = value;
        }
    }

    private bool m_paused;

    private void TickPaused()
    {
        UI.UISystem.DispatchPointer(this);
        m_updaters.ForEach(static c =>
        {
            if (c.UpdatesWhilePaused) c.Update();
        });
        m_lateUpdaters.ForEach(static c =>
        {
            if (c.UpdatesWhilePaused) c.LateUpdate();
        });
        m_updaters.Compact();
        m_lateUpdaters.Compact();
        Clock.EndFrame();
    }

    private void FixedStep()
    {
        Clock.InFixedStep = true;
        Clock.AdvanceFixed();
        InPhysicsStep = true;
        try
        {
            m_fixedUpdaters.ForEach(static c => c.FixedUpdate());
            Physics.Step(Clock.FixedDeltaTime);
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

    // ---------------------------------------------------------------- registration

    internal void Register(Component c)
    {
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.HasUpdate) m_updaters.Add(c);
        if (info.HasLateUpdate) m_lateUpdaters.Add(c);
        if (info.HasFixedUpdate) m_fixedUpdaters.Add(c);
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

    /// <summary>Engine systems (physics, drawing, UI) watch components come and go through this.</summary>
    public void AddObserver(IComponentObserver observer) => m_observers.Add(observer);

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
        Routines.StopAllOn(o);
        Tweens.StopAll(o);
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.LiveEnabled)
            {
                c.LiveEnabled = false;
                c.OnDisable();
            }
            c.IsDestroyed = true;
            for (int k = 0; k < m_observers.Count; k++) m_observers[k].OnComponentDestroyed(c);
            if (c.Awoken) c.OnDestroy();
        }
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.LiveEnabled)
        {
            c.LiveEnabled = false;
            c.OnDisable();
        }
        Routines.StopAll(c);
        c.IsDestroyed = true;
        for (int k = 0; k < m_observers.Count; k++) m_observers[k].OnComponentDestroyed(c);
        if (c.Awoken) c.OnDestroy();
        c.SceneObject.DetachComponent(c);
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
