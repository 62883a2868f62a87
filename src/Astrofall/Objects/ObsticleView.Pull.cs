using System.Numerics;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Levels;

namespace Astrofall.Objects;

// A planet's pull field: its particles, the per-frame test, and the pull on the astro.
public sealed partial class ObsticleView
{
    // Seconds a pull particle takes to drift from the edge of the field to the obstacle.
    private const float PULL_PARTICLE_TRAVEL_TIME = 1.2f;

    private void SetUpPullField(ObsticleData model)
    {
        m_pullRadius = model.PullRadius;
        m_pullStrenght = model.PullStrenght;
        m_isPulling = m_pullRadius > 0f && m_pullStrenght > 0f;
        // Without a field the per-frame test and pull have nothing to do.
        Idle = !m_isPulling;
        if (!m_isPulling) return;
        m_numParticles = model.NumParticles;
        m_spreadAngle = model.SpreadAngle;
        m_zRotAngle = model.ZRotAngle;

        var emitter = m_particleSystem.Transform.GetChild(0).SceneObject.GetComponent<ParticleEmitter>()!;
        float radius = (m_pullRadius - PULL_PARTICLES_INSET) * ManagerView.Instance.MainSceneScaleFactor;
        emitter.ShapeRadius = radius;
        emitter.ShapeArc = m_spreadAngle;
        emitter.ShapeRotation = m_zRotAngle;
        emitter.EmissionRate = m_numParticles;
        // Thrown on the rim and drawn inwards, so the field shows which way it pulls.
        emitter.StartSpeed = FloatRange.Constant(-radius / PULL_PARTICLE_TRAVEL_TIME);
        emitter.StartLifetime = FloatRange.Constant(PULL_PARTICLE_TRAVEL_TIME);
        m_particleSystem.SetActive(true);
    }

    protected override void Update()
    {
        if (!m_isPulling) return;
        if (AstroOffset(out _)) Scene.Log.Debug("Pulling");
    }

    /// <summary>Draws the astro towards the obstacle while it is inside the field: an acceleration of
    /// the pull strength in level units per second squared. Only a falling (dynamic) astro feels it.</summary>
    protected override void FixedUpdate()
    {
        if (!m_isPulling || !AstroOffset(out var d)) return;
        var body = GameController.Instance.CurrAstro!.Rigidbody2D;
        float length = d.Length();
        if (length <= 0f) return;
        var pull = -d / length * m_pullStrenght * ManagerView.Instance.MainSceneScaleFactor;
        body.AddImpulse(pull * body.Mass * Time.FixedDeltaTime);
    }

    /// <summary>The astro's offset from the obstacle's centre, in the course's units, and whether it
    /// lies within the pull radius.</summary>
    private bool AstroOffset(out Vector2 d)
    {
        d = default;
        var game = GameController.Instance;
        var astro = game?.CurrAstro;
        if (astro == null || astro.IsDestroyed) return false;
        var own = Transform.LocalPosition;
        var centre = new Vector2(own.X, own.Y + game!.CurrLevelZeroPoint);
        var astroPosition = astro.Transform.LocalPosition;
        d = new Vector2(astroPosition.X, astroPosition.Y) - centre;
        return d.Length() < m_pullRadius;
    }
}
