namespace Astrofall.Engine.Core;

/// <summary>A node of the scene: a name, a tag, a physics layer, an active flag, a
/// <see cref="Transform"/> placing it under its parent, and the components that give it behaviour.</summary>
public sealed class SceneObject
{
    private readonly List<Component> m_components = new(4);
    private bool m_activeSelf = true;
    private int m_layer;

    public Scene Scene { get; }
    public Transform Transform { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public bool IsDestroyed { get; internal set; }
    internal bool ActiveInHierarchyCached;
    /// <summary>The template of a clone made by the object pool, and the root pose it was made with.</summary>
    internal Template? PooledFrom;
    internal (System.Numerics.Vector3 Position, float Rotation, System.Numerics.Vector3 Scale) PooledPose;

    /// <summary>Creates an object at the top of <paramref name="scene"/> (or under <paramref name="parent"/>).</summary>
    public SceneObject(Scene scene, string name = "Object", Transform? parent = null)
    {
        Scene = scene;
        Name = name;
        scene.NoteObjectMade();
        Transform = new Transform(this);
        if (parent != null) Transform.AttachTo(parent);
        else scene.AddRoot(this);
        ActiveInHierarchyCached = ComputeActiveInHierarchy();
    }

    public int Layer
    {
        get => m_layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            if (m_layer == value) return;
            m_layer = value;
            Scene.NotifyLayerChanged(this);
        }
    }

    public bool ActiveSelf => m_activeSelf;
    public bool ActiveInHierarchy => ActiveInHierarchyCached;
    public IReadOnlyList<Component> Components => m_components;

    public void SetActive(bool active)
    {
        if (m_activeSelf == active) return;
        m_activeSelf = active;
        RefreshActiveInHierarchy();
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!m_activeSelf || IsDestroyed) return false;
        var parent = Transform.Parent;
        return parent == null ? !Scene.IsStaging(this) : parent.SceneObject.ActiveInHierarchyCached;
    }

    /// <summary>Recomputes the active-in-hierarchy flag of this subtree and delivers
    /// Awake / OnEnable / OnDisable to the components whose state changed.</summary>
    internal void RefreshActiveInHierarchy()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == ActiveInHierarchyCached && !now) return; // an inactive subtree stays inactive below
        bool changed = now != ActiveInHierarchyCached;
        ActiveInHierarchyCached = now;
        if (changed)
        {
            Scene.NoteActivityChanged();
            // Shown again where it was put meanwhile: drawn there, not swept in from where it was.
            if (now) Transform.MarkAppeared();
            for (int i = 0; i < m_components.Count; i++) RefreshComponent(m_components[i]);
            if (!now) Scene.Routines.StopAllOn(this);
        }
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.RefreshActiveInHierarchy();
    }

    internal void RefreshComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (ActiveInHierarchyCached && !c.Awoken)
        {
            c.Awoken = true;
            Scene.Register(c);
            c.Awake();
            if (c.IsDestroyed || !ActiveInHierarchyCached) return;
        }
        bool live = ActiveInHierarchyCached && c.Enabled && c.Awoken;
        if (live == c.LiveEnabled) return;
        c.LiveEnabled = live;
        if (live) c.OnEnable();
        else
        {
            Scene.Routines.StopAll(c);
            c.OnDisable();
        }
        Scene.NotifyComponentStateChanged(c);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an already constructed component (for components that need constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        c.SceneObject = this;
        // What the scene knows of its type is found now, not when it first wakes (maybe in play).
        c.TypeInfo ??= ComponentTypeInfo.Of(c.GetType());
        m_components.Add(c);
        Scene.NotifyComponentAdded(c);
        RefreshComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < m_components.Count; i++)
            if (m_components[i] is T match && !m_components[i].IsDestroyed) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < m_components.Count; i++)
            if (m_components[i] is T match && !m_components[i].IsDestroyed) results.Add(match);
    }

    /// <summary>This object's component of type T, else the first found depth-first below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyCached) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyCached) return;
        GetComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>This object's component of type T, else the nearest one above it.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Removes and destroys the first component of type T, if any.</summary>
    public bool RemoveComponent<T>() where T : Component
    {
        var c = GetComponent<T>();
        if (c == null) return false;
        Scene.DestroyComponent(c);
        return true;
    }

    internal void DetachComponent(Component c) => m_components.Remove(c);

    public override string ToString() => Name;
}
