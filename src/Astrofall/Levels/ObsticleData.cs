/*
 * Carries the values that make one obstacle: pose, shape, picture, body, pull and particle
 * settings, tag and optional movement. The constructor moves its arguments straight into the
 * fields, and the properties then change them one at a time. The collider type has no setter, so
 * it stays as constructed. Sprite and template are references, not copies, so several obstacles
 * may point to the same one.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Objects;

namespace Astrofall.Levels;

/// <summary>One obstacle: a single one of the authored level, or a loose one of an area.</summary>
public sealed class ObsticleData
{
    private ManagerView.ObsticleColliderType m_obsticleType;
    private Vector3 m_position;
    private float m_zRotation;
    private float m_xScale;
    private float m_yScale;
    /// <summary>
    /// The constructor has no parameter for this, so it is 0 until SecondsToFullSpin is set. The
    /// spin time inside a MoveData is a separate value.
    /// </summary>
    private float m_secondsPerSpin;
    private float m_mass;
    private Vector2 m_drags;
    private float m_pullRadius;
    /// <summary>
    /// May be negative: the map reader allows the same amount on both sides of 0, while the radius
    /// starts at 0.
    /// </summary>
    private float m_pullStrenght;
    private string m_name;
    private Sprite m_sprite;
    private bool m_isDeadly;
    private ObsticleView.CollisionType m_collisionType;
    private ObsticleView.ObsticleTags m_obsticleTag;
    private bool m_dynamic;
    /// <summary>
    /// This 360 and the 50 of m_numParticles equal the map reader's defaults, but the constructor
    /// overwrites both with its arguments.
    /// </summary>
    private float m_spreadAngle = 360f;
    private float m_zRotAngle;
    private int m_numParticles = 50;
    private Color m_spriteTintColor;
    private Template? m_auxPrefab;
    /// <summary>
    /// Null when the obstacle has no movement. The map reader makes movement data only for an
    /// object with a "MoveView." property.
    /// </summary>
    private MoveData? m_moveData;

    /// <summary>
    /// The scales come before the rotation, unlike the fields. Neighbouring floats (xScale, yScale,
    /// zRotation, and pullRadius to zRotAngle) compile in any order, so match each call to this
    /// list with care.
    /// </summary>
    public ObsticleData(Vector3 position, float xScale, float yScale, float zRotation, string name, float mass, Vector2 drag,
        ManagerView.ObsticleColliderType obsticleType, float pullRadius, float pullStrenght, float spreadAngle, float zRotAngle,
        int numParticles, Sprite sprite, bool deadly, ObsticleView.CollisionType collisionType, bool dynamic,
        Color spriteTintColor, ObsticleView.ObsticleTags obsticleTag, Template? auxPrefab, MoveData? moveData)
    {
        m_position = position;
        m_xScale = xScale;
        m_yScale = yScale;
        m_zRotation = zRotation;
        m_name = name;
        m_mass = mass;
        m_drags = drag;
        m_obsticleType = obsticleType;
        m_pullRadius = pullRadius;
        m_pullStrenght = pullStrenght;
        m_spreadAngle = spreadAngle;
        m_zRotAngle = zRotAngle;
        m_numParticles = numParticles;
        m_sprite = sprite;
        m_isDeadly = deadly;
        m_collisionType = collisionType;
        m_dynamic = dynamic;
        m_spriteTintColor = spriteTintColor;
        m_obsticleTag = obsticleTag;
        m_auxPrefab = auxPrefab;
        m_moveData = moveData;
    }

    public ManagerView.ObsticleColliderType ObsticleType => m_obsticleType;
    public Vector3 Position { get => m_position; set => m_position = value; }
    public float ZRotation { get => m_zRotation; set => m_zRotation = value; }
    public float XScale { get => m_xScale; set => m_xScale = value; }
    public float YScale { get => m_yScale; set => m_yScale = value; }
    public float SecondsToFullSpin { get => m_secondsPerSpin; set => m_secondsPerSpin = value; }
    public float Mass { get => m_mass; set => m_mass = value; }
    public Vector2 Drags { get => m_drags; set => m_drags = value; }
    public float PullRadius { get => m_pullRadius; set => m_pullRadius = value; }
    public float PullStrenght { get => m_pullStrenght; set => m_pullStrenght = value; }
    public string Name { get => m_name; set => m_name = value; }
    public Sprite Sprite { get => m_sprite; set => m_sprite = value; }
    public bool IsDeadly { get => m_isDeadly; set => m_isDeadly = value; }
    public ObsticleView.CollisionType CollisionType { get => m_collisionType; set => m_collisionType = value; }
    public ObsticleView.ObsticleTags ObsticleTag { get => m_obsticleTag; set => m_obsticleTag = value; }
    public bool Dynamic { get => m_dynamic; set => m_dynamic = value; }
    public float SpreadAngle { get => m_spreadAngle; set => m_spreadAngle = value; }
    public float ZRotAngle { get => m_zRotAngle; set => m_zRotAngle = value; }
    public int NumParticles { get => m_numParticles; set => m_numParticles = value; }
    public Color SpriteTintColor { get => m_spriteTintColor; set => m_spriteTintColor = value; }
    public Template? AuxPrefab { get => m_auxPrefab; set => m_auxPrefab = value; }
    public MoveData? MoveData { get => m_moveData; set => m_moveData = value; }
}
