using System.Numerics;
using Astrofall.Engine;
using Astrofall.Game;

namespace Astrofall.Player;

/// <summary>Keeps the main camera above the astro: follows its height smoothly, opens its
/// umbrella when it falls too far below, and says when the camera has come to rest.</summary>
public sealed class BasicCamFollow : Component
{
    private const float MAX_FOLLOW_SPEED = 500f;
    private const float REST_TOLERANCE = 0.01f;
    // Farther than this below the camera the astro would soon leave the screen.
    private const float OPEN_UMBRELLA_DISTANCE = -2f;
    private const float CAMERA_Z = -10f;

    private Transform? m_target;
    private Vector3 m_offset;
    public float m_smoothDamp = 0.75f;
    private float currVelocity;
    private float m_prevYPos;
    public bool m_cameraStandingStill;
    private float m_cameraZeroPoint;
    private bool m_cameraEverStopped;

    public Transform? Target { get => m_target; set => m_target = value; }
    public Vector3 Offset { get => m_offset; set => m_offset = value; }
    public float CameraZeroPoint => m_cameraZeroPoint;
    public bool CameraEverStopped { get => m_cameraEverStopped; set => m_cameraEverStopped = value; }

    public void SetNewTarget(Transform transform)
    {
        m_cameraEverStopped = false;
        m_target = transform;
    }

    public void SetNewZeroPoint(float zeropPoint)
    {
        m_cameraEverStopped = false;
        m_cameraZeroPoint = zeropPoint;
    }

    /// <summary>Puts the camera over the target at once, at rest (a level started far from where
    /// the camera was: nothing to watch on the way).</summary>
    public void JumpToTarget()
    {
        if (m_target == null) return;
        float y = m_target.Position.Y + m_offset.Y;
        currVelocity = 0f;
        m_prevYPos = y;
        Transform.Position = new Vector3(0f, y, CAMERA_Z);
    }

    /// <summary>Moves the camera and what it remembers by <paramref name="delta"/> world units, for a
    /// world moved back toward its origin: the follow carries on as if nothing had happened.</summary>
    public void ShiftWorld(Vector2 delta)
    {
        // A shift of the pose it is drawn from as well: a camera in flight carries on gliding.
        Transform.Shift(new Vector3(delta.X, delta.Y, 0f));
        m_prevYPos += delta.Y;
        m_cameraZeroPoint += delta.Y;
    }

    protected override void FixedUpdate()
    {
        if (m_target == null) return;
        float targetY = m_target.Position.Y;
        float desired = targetY + m_offset.Y;
        float y = MathUtil.SmoothDamp(Transform.Position.Y, desired, ref currVelocity, m_smoothDamp, MAX_FOLLOW_SPEED, Time.FixedDeltaTime);

        if (targetY - Transform.LocalPosition.Y < OPEN_UMBRELLA_DISTANCE && GameController.Instance.CurrAstro is { } astro)
        {
            if (!astro.UmbrellaOpen) GameController.Instance.UmbrellaOpenedByFall();
            astro.OpenUmbrella();
        }

        float p = m_prevYPos;
        m_cameraStandingStill = y < p + REST_TOLERANCE && p - REST_TOLERANCE < y;
        m_prevYPos = y;
        Transform.Position = new Vector3(0f, y, CAMERA_Z);
    }
}
