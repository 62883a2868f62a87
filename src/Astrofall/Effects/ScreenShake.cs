using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Settings;

namespace Astrofall.Effects;

/// <summary>
/// Shakes the picture of the course (not the HUD) for a moment: a bomb's burst, a shot hitting the
/// astro. It moves only the camera's view offset, so the camera's follow and the mapping of
/// touches are untouched. The shake dies away quadratically and runs on game time, so a pause holds
/// it. Off when the player asks for reduced motion.
/// </summary>
public sealed class ScreenShake : Component
{
    public const float BOMB_STRENGTH = 0.3f;
    public const float BOMB_TIME = 0.4f;
    public const float HIT_STRENGTH = 0.16f;
    public const float HIT_TIME = 0.25f;

    private Camera? m_camera;
    private float m_strength;
    private float m_duration;
    private float m_left;

    /// <summary>The shake of <paramref name="scene"/>'s main camera, if it has one.</summary>
    public static ScreenShake? Of(Scene scene) => scene.MainCamera?.GetComponent<ScreenShake>();

    /// <summary>How far the view is off now, in world units.</summary>
    public Vector2 Offset => m_camera?.ViewOffset ?? Vector2.Zero;

    public bool IsShaking => m_left > 0f;

    /// <summary>Starts a shake of up to <paramref name="strength"/> world units for <paramref name="duration"/>
    /// seconds; a weaker one asked for during a stronger one does not cut it short.</summary>
    public void Shake(float strength, float duration)
    {
        if (ReduceMotion || strength <= 0f || duration <= 0f) return;
        if (m_left > 0f && CurrentStrength() >= strength) return;
        m_strength = strength;
        m_duration = duration;
        m_left = duration;
    }

    private bool ReduceMotion => SettingsController.For(Scene).ReduceMotion;

    private float CurrentStrength()
    {
        float k = m_left / m_duration;
        return m_strength * k * k;
    }

    protected override void Awake() => m_camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (m_camera == null) return;
        if (m_left <= 0f) return;
        m_left -= Time.DeltaTime;
        if (m_left <= 0f || ReduceMotion)
        {
            m_left = 0f;
            m_camera.ViewOffset = Vector2.Zero;
            return;
        }
        // Two unrelated wobbles per axis: restless without looking like a regular vibration.
        float t = Time.Time;
        float a = CurrentStrength();
        float x = (MathF.Sin(t * 61f) + 0.6f * MathF.Sin(t * 97f + 1.3f)) / 1.6f;
        float y = (MathF.Sin(t * 73f + 2.1f) + 0.6f * MathF.Sin(t * 113f + 0.4f)) / 1.6f;
        m_camera.ViewOffset = new Vector2(x, y) * a;
    }
}
