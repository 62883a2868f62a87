using System.Numerics;

namespace Astrofall.Engine.Rendering;

/// <summary>
/// Throws particles from a circle or an arc of one around its object, at a rate per second and in
/// bursts at set times of each cycle. Particles live in world space (they stay where they were
/// thrown when the emitter moves), fall with <see cref="Gravity"/>, and scale and fade over their
/// life. The particle store is allocated once for <see cref="MaxParticles"/>; particles beyond it
/// are not emitted. Randomness comes from a generator seeded from the scene's seed and the
/// emitter's creation order, so a run repeats exactly.
/// </summary>
public sealed class ParticleEmitter : WorldDrawable
{
    private Particle[] m_particles;
    private readonly List<ParticleBurst> m_bursts = new();
    private GameRandom m_random = new(0);
    private int m_count;
    private float m_time;
    private float m_emitDebt;
    private float m_duration = 1f;
    private bool m_emitting;
    private bool m_playing;
    private bool m_played;

    public ParticleEmitter() => m_particles = new Particle[200];

    /// <summary>Moves the live particles by <paramref name="delta"/> world units, for a world that is
    /// moved back toward its origin together with the emitter.</summary>
    public void ShiftWorld(Vector2 delta)
    {
        for (int i = 0; i < m_count; i++) m_particles[i].Position += delta;
    }

    // ---------------------------------------------------------------- main

    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration
    {
        get => m_duration;
        set => m_duration = MathF.Max(0.001f, value);
    }

    public bool Looping { get; set; } = true;

    /// <summary>Starts afresh each time the component becomes active and enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>With a one-shot emitter: destroys the object once the cycle ended and the last
    /// particle died (or puts it back in the scene's pool when it was taken from there).</summary>
    public bool DestroyWhenFinished { get; set; }

    public int MaxParticles
    {
        get => m_particles.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A particle count cannot be negative.");
            if (value == m_particles.Length) return;
            Array.Resize(ref m_particles, value);
            m_count = Math.Min(m_count, value);
        }
    }

    // ---------------------------------------------------------------- emission and shape

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    public IReadOnlyList<ParticleBurst> Bursts => m_bursts;
    public void AddBurst(float time, int count) => m_bursts.Add(new ParticleBurst(time, count));
    public void ClearBursts() => m_bursts.Clear();

    /// <summary>Radius of the emitting circle, world units (not scaled by the transform).</summary>
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>The part of the circle that emits, degrees counter-clockwise from the shape's x axis.</summary>
    public float ShapeArc { get; set; } = 360f;

    /// <summary>Turn of the shape about z, degrees, added to the object's world rotation.</summary>
    public float ShapeRotation { get; set; }

    /// <summary>1: particles start anywhere inside the circle; 0: only on its edge.</summary>
    public float RadiusThickness { get; set; } = 1f;

    // ---------------------------------------------------------------- particles

    public FloatRange StartLifetime { get; set; } = FloatRange.Constant(1f);
    /// <summary>World units per second, outward from the centre (negative: inward).</summary>
    public FloatRange StartSpeed { get; set; } = FloatRange.Constant(1f);
    /// <summary>World units across.</summary>
    public FloatRange StartSize { get; set; } = FloatRange.Constant(0.1f);
    /// <summary>Each particle takes a random blend of the two colours.</summary>
    public Color StartColorMin { get; set; } = Color.White;
    public Color StartColorMax { get; set; } = Color.White;
    public LifetimeCurve SizeOverLifetime { get; set; } = LifetimeCurve.One;
    public LifetimeCurve AlphaOverLifetime { get; set; } = LifetimeCurve.One;
    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>The picture of one particle (null: a plain square).</summary>
    public Sprite? Sprite { get; set; }

    // ---------------------------------------------------------------- state

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot cycle ended and its particles died.</summary>
    public bool IsPlaying => m_playing;
    /// <summary>Still throwing particles in this cycle.</summary>
    public bool IsEmitting => m_emitting;
    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => m_playing || m_count > 0;
    public int ParticleCount => m_count;
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => m_time;

    /// <summary>Starts a cycle from its beginning, unless one is running.</summary>
    public void Play()
    {
        if (!m_emitting)
        {
            m_time = 0f;
            m_emitDebt = 0f;
        }
        m_emitting = m_playing = m_played = true;
    }

    /// <summary>Stops emitting; the live particles play out.</summary>
    public void Stop() => m_emitting = m_playing = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => m_count = 0;

    /// <summary>Throws <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        // From where the emitter is drawn, so particles leave a body moving in steps where it is seen.
        var centre = Transform.DrawPosition;
        float baseAngle = Transform.DrawRotation + ShapeRotation;
        float innerFraction = 1f - MathUtil.Clamp01(RadiusThickness);
        float inner2 = innerFraction * innerFraction;
        for (int i = 0; i < count && m_count < m_particles.Length; i++)
        {
            float angle = (baseAngle + m_random.Range(0f, ShapeArc)) * MathUtil.Deg2Rad;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Square root of a uniform pick: evenly spread over the ring's area, not bunched at the centre.
            float r = ShapeRadius * MathF.Sqrt(inner2 + (1f - inner2) * m_random.Value);
            ref var p = ref m_particles[m_count++];
            p.Position = new Vector2(centre.X, centre.Y) + direction * r;
            p.Velocity = direction * StartSpeed.Pick(m_random);
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.0001f, StartLifetime.Pick(m_random));
            p.Size = StartSize.Pick(m_random);
            p.Color = Color.Lerp(StartColorMin, StartColorMax, m_random.Value);
        }
    }

    /// <summary>Restarts the random sequence (tests and replays).</summary>
    public void Reseed(int seed) => m_random.Reseed(seed);

    // ---------------------------------------------------------------- lifecycle


    protected internal override void Awake() => m_random.Reseed(WorldRenderer.Of(Scene).NextEmitterSeed());

    protected internal override void OnEnable()
    {
        if (!PlayOnAwake) return;
        Clear();
        m_emitting = false;
        Play();
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        Simulate(dt);
        if (m_emitting) RunCycle(dt);
        if (m_playing && !m_emitting && m_count == 0) m_playing = false;
        if (DestroyWhenFinished && m_played && !m_playing && m_count == 0) Scene.Pool.Release(SceneObject);
    }

    private void Simulate(float dt)
    {
        var gravityStep = Gravity * dt;
        for (int i = m_count - 1; i >= 0; i--)
        {
            ref var p = ref m_particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = m_particles[--m_count];
                continue;
            }
            p.Velocity += gravityStep;
            p.Position += p.Velocity * dt;
        }
    }

    private void RunCycle(float dt)
    {
        float remaining = dt;
        while (remaining > 0f && m_emitting)
        {
            float step = MathF.Min(remaining, m_duration - m_time);
            FireBursts(m_time, m_time + step);
            m_emitDebt += EmissionRate * step;
            // A hair of slack so 0.1 s steps at 10 per second give 1 each, not 0.9999 and a lost particle.
            int due = (int)(m_emitDebt + 1e-4f);
            m_emitDebt -= due;
            Emit(due);
            m_time += step;
            remaining -= step;
            if (m_time < m_duration) continue;
            if (Looping) m_time = 0f;
            else m_emitting = false;
        }
    }

    private void FireBursts(float from, float to)
    {
        for (int i = 0; i < m_bursts.Count; i++)
        {
            var b = m_bursts[i];
            if (b.Time >= from && b.Time < to) Emit(b.Count);
        }
    }

    internal override void DrawWorld(IRenderBackend backend, in WorldView view)
    {
        for (int i = 0; i < m_count; i++)
        {
            ref var p = ref m_particles[i];
            float t = p.Age / p.Lifetime;
            float alpha = p.Color.A * MathUtil.Clamp01(AlphaOverLifetime.Evaluate(t));
            SpriteDrawing.DrawUpright(backend, view, Sprite, p.Position, p.Size * SizeOverLifetime.Evaluate(t), p.Color.WithAlpha(alpha));
        }
    }
}
