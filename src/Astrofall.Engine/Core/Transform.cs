using System.Numerics;

namespace Astrofall.Engine.Core;

/// <summary>
/// Places an object under its parent: local position (z kept for ordering and cameras), local
/// rotation about z in degrees (counter-clockwise, y up) and local scale. World values compose
/// the full 2D affine matrices of the chain, so a non-uniformly scaled parent shears as expected.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> m_children = new();
    private Vector3 m_localPosition;
    private float m_localRotation;
    private Vector3 m_localScale = Vector3.One;

    private bool m_dirty = true;
    private int m_version;
    private Matrix3x2 m_world;
    private float m_worldZ;
    private float m_worldScaleZ;
    // Worked out from the world matrix when first asked for after it changed (both are asked for
    // several times a frame: by the physics sync, and by every child placed in world values).
    private bool m_rotationKnown, m_inverseKnown;
    private float m_worldRotation;
    private Matrix3x2 m_worldInverse;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => m_children.Count;

    /// <summary>Makes room for <paramref name="count"/> children, so a holder that objects come and go
    /// under in play (bursts, shots, flying stars) does not grow its list then.</summary>
    public void ReserveChildren(int count) => m_children.EnsureCapacity(count);
    public Transform GetChild(int index) => m_children[index];
    public string Name => SceneObject.Name;

    // Setting a value a transform already holds (bit for bit) leaves its pose as it is: many
    // views write their pose every frame, and an object at rest then costs no pose worked out
    // again below it, nor a look from the physics world at the colliders it carries.
    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set
        {
            if (Same(value, m_localPosition)) return;
            bool inStep = BeginPoseChange();
            m_localPosition = value;
            if (!inStep) m_stepStartPosition = value;
            Invalidate();
        }
    }

    /// <summary>Local rotation about z, degrees.</summary>
    public float LocalRotation
    {
        get => m_localRotation;
        set
        {
            if (BitConverter.SingleToInt32Bits(value) == BitConverter.SingleToInt32Bits(m_localRotation)) return;
            bool inStep = BeginPoseChange();
            m_localRotation = value;
            if (!inStep) m_stepStartRotation = value;
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set
        {
            if (Same(value, m_localScale)) return;
            bool inStep = BeginPoseChange();
            m_localScale = value;
            if (!inStep) m_stepStartScale = value;
            Invalidate();
        }
    }

    // Bit for bit, so -0 and +0 (and NaNs of different payloads) still count as a change.
    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    public Matrix3x2 LocalToWorld
    {
        get { Refresh(); return m_world; }
    }

    /// <summary>Grows whenever the world pose is worked out anew (after a change to this object or
    /// any above it), so a cache keyed on it knows the pose has not moved while it stays the same.</summary>
    internal int WorldVersion
    {
        get { Refresh(); return m_version; }
    }

    public Matrix3x2 WorldToLocal
    {
        get
        {
            Refresh();
            if (!m_inverseKnown)
            {
                Matrix3x2.Invert(m_world, out m_worldInverse);
                m_inverseKnown = true;
            }
            return m_worldInverse;
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return new Vector3(m_world.M31, m_world.M32, m_worldZ);
        }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            var p = Parent.InverseTransformPoint(new Vector2(value.X, value.Y));
            float parentZ = Parent.Position.Z, parentScaleZ = Parent.WorldScaleZ;
            float z = parentScaleZ == 0f ? m_localPosition.Z : (value.Z - parentZ) / parentScaleZ;
            LocalPosition = new Vector3(p.X, p.Y, z);
        }
    }

    /// <summary>World rotation about z in degrees (the angle of the transformed x axis).</summary>
    public float Rotation
    {
        get
        {
            Refresh();
            if (!m_rotationKnown)
            {
                m_worldRotation = MathF.Atan2(m_world.M12, m_world.M11) * MathUtil.Rad2Deg;
                m_rotationKnown = true;
            }
            return m_worldRotation;
        }
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale: the lengths of the transformed axes (x negative when mirrored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            float sx = MathF.Sqrt(m_world.M11 * m_world.M11 + m_world.M12 * m_world.M12);
            float sy = MathF.Sqrt(m_world.M21 * m_world.M21 + m_world.M22 * m_world.M22);
            if (m_world.GetDeterminant() < 0) sx = -sx;
            return new Vector3(sx, sy, m_worldScaleZ);
        }
    }

    internal float WorldScaleZ
    {
        get { Refresh(); return m_worldScaleZ; }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);
    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);
    public Vector2 TransformDirection(Vector2 local) => Vector2.TransformNormal(local, LocalToWorld);

    /// <summary>Moves this object under <paramref name="parent"/> (null: the top of the scene).
    /// With <paramref name="keepWorldPose"/> the world position, rotation and scale stay as they
    /// are; without it the local values stay and the world pose follows the new parent.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own descendant.");
        if (parent != null && parent.SceneObject.Scene != SceneObject.Scene)
            throw new InvalidOperationException("Objects of different scenes cannot be parented.");

        Vector3 worldPos = default, worldScale = default;
        float worldRot = 0;
        if (keepWorldPose)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
            // A system may map the pose between spaces (under a canvas "world" means screen pixels).
            SceneObject.Scene.MapPoseToNewParent(this, parent, ref worldPos, ref worldScale);
        }

        Detach();
        if (parent == null) SceneObject.Scene.AddRoot(SceneObject);
        else AttachTo(parent);
        SceneObject.Scene.HierarchyVersion++;

        if (keepWorldPose)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            m_localScale = new Vector3(Divide(worldScale.X, ps.X), Divide(worldScale.Y, ps.Y), m_localScale.Z);
            m_localRotation = parent == null ? worldRot : worldRot - parent.Rotation;
            Invalidate();
            Position = worldPos;
        }
        Invalidate();
        MarkAppeared();
        SceneObject.RefreshActiveInHierarchy();
    }

    private static float Divide(float a, float b) => b == 0f ? a : a / b;

    internal void AttachTo(Transform parent)
    {
        MarkAppeared();
        Parent = parent;
        parent.m_children.Add(this);
        Invalidate();
    }

    internal void Detach()
    {
        if (Parent != null) Parent.m_children.Remove(this);
        else SceneObject.Scene.RemoveRoot(SceneObject);
        Parent = null;
    }

    /// <summary>Position among the parent's children (or among the scene's top objects).</summary>
    public int SiblingIndex
    {
        get => Parent != null ? Parent.m_children.IndexOf(this) : SceneObject.Scene.RootIndexOf(SceneObject);
        set
        {
            if (Parent == null) { SceneObject.Scene.SetRootIndex(SceneObject, value); return; }
            var list = Parent.m_children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>The direct child called <paramref name="name"/>, or a path "a/b/c" of such children.</summary>
    public Transform? Find(string name)
    {
        var current = this;
        int start = 0;
        while (current != null && start <= name.Length)
        {
            int slash = name.IndexOf('/', start);
            int end = slash < 0 ? name.Length : slash;
            Transform? next = null;
            for (int i = 0; i < current.m_children.Count; i++)
            {
                var child = current.m_children[i];
                if (string.CompareOrdinal(child.Name, 0, name, start, end - start) == 0 && child.Name.Length == end - start)
                {
                    next = child;
                    break;
                }
            }
            current = next;
            if (slash < 0) return current;
            start = slash + 1;
        }
        return current;
    }

    // ---------------------------------------------------------------- the drawn pose

    // Physics runs in fixed steps, frames come at any rate: what a step moves is drawn between its
    // pose before that step and after it, at the share of the next step the frame's time has
    // reached (Scene.DrawFraction), so motion is as smooth as the frames. Only what the latest step
    // moved is drawn so; a change made outside a step (a teleport, a view writing its pose in
    // Update) is drawn where it is at once, component by component.
    private long m_motionStep = -1;      // the step in which the local pose last changed
    private bool m_appearedInStep;       // made, re-parented or shown then: drawn where it is
    private Vector3 m_stepStartPosition, m_stepStartScale = Vector3.One;
    private float m_stepStartRotation;

    // Before the local pose changes: inside a physics step the pose the step started from is kept
    // (once per step). True when inside a step.
    private bool BeginPoseChange()
    {
        var scene = SceneObject.Scene;
        if (!scene.Clock.InFixedStep) return false;
        long step = scene.MotionStep;
        if (m_motionStep != step)
        {
            m_motionStep = step;
            m_appearedInStep = false;
            m_stepStartPosition = m_localPosition;
            m_stepStartRotation = m_localRotation;
            m_stepStartScale = m_localScale;
        }
        return true;
    }

    /// <summary>Came into its place just now (made, re-parented, shown): drawn where it is until
    /// the next step moves it, never swept in from where it was before.</summary>
    internal void MarkAppeared()
    {
        m_motionStep = SceneObject.Scene.MotionStep;
        m_appearedInStep = true;
    }

    /// <summary>Drawn where it is now, not between its last two steps (a teleport inside a step).</summary>
    public void SnapDrawnPose()
    {
        m_stepStartPosition = m_localPosition;
        m_stepStartRotation = m_localRotation;
        m_stepStartScale = m_localScale;
    }

    /// <summary>Moves the local position by <paramref name="delta"/> together with the pose it is
    /// drawn from, so an object moving in steps carries on smoothly: for a world moved back
    /// toward its origin under everything at once.</summary>
    public void Shift(Vector3 delta)
    {
        if (delta == Vector3.Zero) return;
        BeginPoseChange();
        m_localPosition += delta;
        m_stepStartPosition += delta;
        Invalidate();
    }

    // Whether the latest physics step moved this pose (and it did not just appear).
    private bool MovesBetweenSteps()
    {
        var scene = SceneObject.Scene;
        return m_motionStep == scene.MotionStep && !m_appearedInStep && !scene.Clock.InFixedStep;
    }

    /// <summary>The world matrix as the frame draws it: poses the latest physics step moved are
    /// taken between their last two steps (see <see cref="Scene.DrawFraction"/>), for this object
    /// and everything above it. Logic reads <see cref="LocalToWorld"/>; drawing reads this.</summary>
    public Matrix3x2 DrawLocalToWorld => DrawWorld(out _);

    /// <summary>The world position as drawn (z as it is).</summary>
    public Vector3 DrawPosition
    {
        get
        {
            var m = DrawWorld(out bool differs);
            return differs ? new Vector3(m.M31, m.M32, Position.Z) : Position;
        }
    }

    /// <summary>The world rotation as drawn, degrees.</summary>
    public float DrawRotation
    {
        get
        {
            var m = DrawWorld(out bool differs);
            return differs ? MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg : Rotation;
        }
    }

    private Matrix3x2 DrawWorld(out bool differs)
    {
        bool parentDiffers = false;
        var parentDraw = Parent != null ? Parent.DrawWorld(out parentDiffers) : Matrix3x2.Identity;
        bool moving = MovesBetweenSteps();
        if (!moving && !parentDiffers)
        {
            differs = false;
            return LocalToWorld;
        }
        differs = true;
        Vector3 position = m_localPosition, scale = m_localScale;
        float rotation = m_localRotation;
        if (moving)
        {
            float t = SceneObject.Scene.DrawFraction;
            position = Vector3.Lerp(m_stepStartPosition, m_localPosition, t);
            scale = Vector3.Lerp(m_stepStartScale, m_localScale, t);
            rotation = m_stepStartRotation + MathUtil.DeltaAngle(m_stepStartRotation, m_localRotation) * t;
        }
        var local = Matrix3x2.CreateScale(scale.X, scale.Y)
                    * Matrix3x2.CreateRotation(rotation * MathUtil.Deg2Rad)
                    * Matrix3x2.CreateTranslation(position.X, position.Y);
        return Parent == null ? local : local * parentDraw;
    }

    /// <summary>Told when this pose goes stale (the physics world watches the transforms it mirrors,
    /// so each step it visits only what moved).</summary>
    internal IPoseWatcher? PoseWatcher;

    private void Invalidate()
    {
        if (m_dirty) return; // a dirty node's subtree is already dirty
        m_dirty = true;
        PoseWatcher?.PoseChanged(this);
        for (int i = 0; i < m_children.Count; i++) m_children[i].Invalidate();
    }

    private void Refresh()
    {
        if (!m_dirty) return;
        var local = Matrix3x2.CreateScale(m_localScale.X, m_localScale.Y)
                    * Matrix3x2.CreateRotation(m_localRotation * MathUtil.Deg2Rad)
                    * Matrix3x2.CreateTranslation(m_localPosition.X, m_localPosition.Y);
        if (Parent == null)
        {
            m_world = local;
            m_worldZ = m_localPosition.Z;
            m_worldScaleZ = m_localScale.Z;
        }
        else
        {
            Parent.Refresh();
            m_world = local * Parent.m_world;
            m_worldZ = Parent.m_worldZ + m_localPosition.Z * Parent.m_worldScaleZ;
            m_worldScaleZ = Parent.m_worldScaleZ * m_localScale.Z;
        }
        m_rotationKnown = m_inverseKnown = false;
        m_version++;
        m_dirty = false;
    }
}

/// <summary>Hears that a watched transform's world pose is stale (it was clean until now).</summary>
internal interface IPoseWatcher
{
    void PoseChanged(Transform transform);
}
