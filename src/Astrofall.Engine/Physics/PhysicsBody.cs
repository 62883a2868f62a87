using System.Numerics;
using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Astrofall.Engine.Physics;

/// <summary>A library body tied to the transform whose pose it shares: the rigid body's object,
/// or the object of a collider that has no rigid body above it.</summary>
internal sealed class PhysicsBody
{
    private Vector2 m_syncedPosition;
    private float m_syncedRotation;
    private int m_syncedVersion = -1;

    public PhysicsBody(Body body, Transform transform)
    {
        Body = body;
        Transform = transform;
        Remember();
    }

    public Body Body { get; }
    public Transform Transform { get; }

    /// <summary>The transform's rigid frame as it is now (the body takes it at the coming step),
    /// which colliders' shapes are laid out in.</summary>
    public Matrix3x2 Frame
    {
        get
        {
            var p = Transform.Position;
            return AetherMath.RigidFrame(new Vector2(p.X, p.Y), Transform.Rotation);
        }
    }

    /// <summary>Places the body where the game moved its transform since the last sync, without
    /// the library's search for new contacts (the world runs one search for all the bodies placed
    /// in a step, see <see cref="PhysicsWorld"/>). Returns whether it moved.</summary>
    public bool PushTransformIfMoved()
    {
        int version = Transform.WorldVersion;
        if (version == m_syncedVersion) return false;
        m_syncedVersion = version;
        var p = Transform.Position;
        var position = new Vector2(p.X, p.Y);
        float rotation = Transform.Rotation;
        if (position == m_syncedPosition && rotation == m_syncedRotation) return false;
        m_syncedPosition = position;
        m_syncedRotation = rotation;
        var at = position.ToAether();
        Body.SetTransformIgnoreContacts(ref at, rotation * MathUtil.Deg2Rad);
        return true;
    }

    /// <summary>Writes the simulated pose back to the transform (z kept).</summary>
    public void PullToTransform()
    {
        var position = Body.Position.ToNumerics();
        float rotation = Body.Rotation * MathUtil.Rad2Deg;
        if (position == m_syncedPosition && MathF.Abs(rotation - m_syncedRotation) < 1e-4f) return;
        Transform.Position = new Vector3(position, Transform.Position.Z);
        Transform.Rotation = rotation;
        // Read back what the transform holds, so rounding under a parent is not taken for a teleport.
        Remember();
    }

    private void Remember()
    {
        var p = Transform.Position;
        m_syncedPosition = new Vector2(p.X, p.Y);
        m_syncedRotation = Transform.Rotation;
        m_syncedVersion = Transform.WorldVersion;
    }
}
