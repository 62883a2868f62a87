namespace Astrofall.Engine.Core;

/// <summary>Keeps finished clones of templates for reuse, so effects made again and again in play
/// (bursts, popups) cost no allocation once the pool holds enough. A released clone waits asleep
/// with the staging clones; taken again it gets the template's root pose back and wakes under its
/// new parent (OnEnable runs, Awake does not). Only objects made for reuse belong here: whatever
/// their components changed while in play stays as it was, unless OnEnable resets it.</summary>
public sealed class ObjectPool
{
    private readonly Scene m_scene;
    private readonly Transform m_holder;
    private readonly Dictionary<Template, Stack<SceneObject>> m_free = new();

    internal ObjectPool(Scene scene, Transform holder)
    {
        m_scene = scene;
        m_holder = holder;
    }

    /// <summary>Clones waiting in the pool for <paramref name="template"/>.</summary>
    public int FreeCount(Template template) => m_free.TryGetValue(template, out var free) ? free.Count : 0;

    /// <summary>A clone of <paramref name="template"/> under <paramref name="parent"/>, as
    /// <see cref="Scene.Instantiate"/> makes it: a released one when there is one.</summary>
    public SceneObject Take(Template template, Transform? parent = null)
    {
        if (m_free.TryGetValue(template, out var free))
        {
            while (free.Count > 0)
            {
                var o = free.Pop();
                if (o.IsDestroyed) continue;
                var pose = o.PooledPose;
                o.Transform.LocalPosition = pose.Position;
                o.Transform.LocalRotation = pose.Rotation;
                o.Transform.LocalScale = pose.Scale;
                o.Transform.SetParent(parent, keepWorldPose: false);
                return o;
            }
        }
        return Make(template, parent);
    }

    private SceneObject Make(Template template, Transform? parent)
    {
        var made = m_scene.Instantiate(template, parent);
        made.PooledFrom = template;
        // Instantiate kept the recipe's root pose as local values: the pose to restore on reuse.
        made.PooledPose = (made.Transform.LocalPosition, made.Transform.LocalRotation, made.Transform.LocalScale);
        return made;
    }

    /// <summary>Makes clones of <paramref name="template"/> until at least <paramref name="count"/> wait in
    /// the pool, so a stretch of play that takes up to that many at once makes none. Each new one is
    /// woken once and put back at once (Awake, OnEnable, OnDisable; Start waits for its first real
    /// use): what its components make when they first wake, and the room the scene's lists take them
    /// into, are made now, while a level is built, and not in the frame that first takes it.</summary>
    public void Reserve(Template template, int count)
    {
        if (!m_free.TryGetValue(template, out var free)) m_free.Add(template, free = new Stack<SceneObject>(count));
        SceneObject? waking = null;
        while (free.Count < count)
        {
            var o = Make(template, m_holder);
            waking ??= new SceneObject(m_scene, "__waking pooled clones");
            o.Transform.SetParent(waking.Transform, keepWorldPose: false);
            Release(o);
        }
        if (waking != null) m_scene.Destroy(waking);
    }

    /// <summary>Puts a clone taken from the pool back (asleep, its routines and tweens stopped);
    /// anything else is destroyed.</summary>
    public void Release(SceneObject o)
    {
        if (o.IsDestroyed) return;
        if (o.PooledFrom == null)
        {
            m_scene.Destroy(o);
            return;
        }
        if (o.Transform.Parent == m_holder) return; // already back
        m_scene.Routines.StopAllOn(o);
        m_scene.NotifyReturnedToPool(o); // its tweens stop
        o.Transform.SetParent(m_holder, keepWorldPose: false);
        if (!m_free.TryGetValue(o.PooledFrom, out var free)) m_free.Add(o.PooledFrom, free = new Stack<SceneObject>());
        free.Push(o);
    }
}
