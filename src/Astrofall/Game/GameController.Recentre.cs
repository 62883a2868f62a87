using System.Numerics;
using Astrofall.Background;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;

namespace Astrofall.Game;

// The course moves down by a level's length plus the gap at every pass, forever. Single-precision
// positions lose a thousandth of a unit by 10,000 units down, which is where the physics starts to
// build broken shapes, so once the course has gone far enough the whole world is moved back up
// between two physics steps: the level just passed returns to zero height and everything that
// lives in the course (astro, camera, walls, background, effects) moves by the same amount. The
// camera moves with it, so nothing on screen changes.
public sealed partial class GameController
{
    /// <summary>How far down (level units) the level just passed may lie before the world is moved back.</summary>
    public const float RECENTRE_DEPTH = 100f;

    private readonly List<ParticleEmitter> m_shiftEmitters = new();
    private readonly List<TrailRenderer> m_shiftTrails = new();

    /// <summary>The total height (level units) by which the world has been moved back up: the
    /// course's true zero point is <see cref="CurrLevelZeroPoint"/> minus this.</summary>
    public double CourseShift { get; private set; }

    /// <summary>Where the level just passed lies deeper than <see cref="RECENTRE_DEPTH"/>, moves the
    /// world up so that it lies at zero again. Called as the course moves on, before the next level is laid.</summary>
    private void RecentreIfDeep()
    {
        if (m_currLevelZeroPoint >= -RECENTRE_DEPTH) return;
        ShiftCourse(-m_currLevelZeroPoint);
    }

    /// <summary>Moves everything that lives in the course up by <paramref name="up"/> level units.</summary>
    public void ShiftCourse(float up)
    {
        if (up == 0f || !float.IsFinite(up)) return;
        var local = new Vector3(0f, up, 0f);
        var world = m_gameHolder.Parent != null ? m_gameHolder.Parent.TransformDirection(new Vector2(0f, up)) : new Vector2(0f, up);

        m_currLevelZeroPoint += up;
        CourseShift += up;
        ShiftChildren(m_gameHolder, local, world);
        ShiftChildren(m_dynamicItemsHolder, local, world);
        m_sideColliders.LocalPosition += local;
        m_camFollow.ShiftWorld(world);
        BGController.Instance?.ShiftCourse(up, world);
        // Where the transition is under way, its ends move with the astro.
        m_startTransitionPos += local;
        m_targetPosition += local;
    }

    private void ShiftChildren(Transform holder, Vector3 local, Vector2 world)
    {
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var child = holder.GetChild(i);
            child.Shift(local); // with the pose it is drawn from: what moves keeps gliding
            // What an effect has already left in the world must move with it.
            child.SceneObject.GetComponentsInChildren(m_shiftEmitters, includeInactive: true);
            for (int k = 0; k < m_shiftEmitters.Count; k++) m_shiftEmitters[k].ShiftWorld(world);
            child.SceneObject.GetComponentsInChildren(m_shiftTrails, includeInactive: true);
            for (int k = 0; k < m_shiftTrails.Count; k++) m_shiftTrails[k].ShiftWorld(world);
            m_shiftEmitters.Clear();
            m_shiftTrails.Clear();
        }
    }
}
