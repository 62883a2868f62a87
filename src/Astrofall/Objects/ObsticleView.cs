/*
 * Holds the settings of one obstacle and the references to the objects that make up its picture
 * and physics. The properties pass straight through to the fields with no checks or side effects,
 * so a new value matters only once something reads it. HitTheExternalWalls reads the collision
 * type when it is called, while the bump sound in OnCollisionEnter goes by the component's Tag.
 */
using Astrofall.Engine;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Game;

namespace Astrofall.Objects;

/// <summary>An obstacle. These are its authoring fields, read by the level import, and the parts of
/// its template; dressing it from its model and its behaviour in play live in the other parts.</summary>
public sealed partial class ObsticleView : ContactComponent
{
    /// <summary>
    /// Chooses what HitTheExternalWalls does: Die destroys the scene object, PassThrough only logs,
    /// and Hit has no case there, so the call changes nothing.
    /// </summary>
    public enum CollisionType
    {
        /// <summary>
        /// Zero, so an obstacle whose type was not set behaves as Hit.
        /// </summary>
        Hit = 0,
        Die = 1,
        PassThrough = 2,
    }

    // The member names are the scene tags of obstacles in play.
    public enum ObsticleTags
    {
        planet = 0,
        metal = 1,
        cat = 2,
    }

    private ManagerView.ObsticleColliderType m_obsticleType;
    private float m_pullRadius;
    private float m_pullStrenght;
    private float m_spreadAngle = 360f;
    private float m_zRotAngle;
    private int m_numParticles = 50;
    private Sprite? m_sprite;
    private bool m_isDeadly;
    private CollisionType m_collisionType;
    /// <summary>
    /// Null until assigned, like the body and the holder objects below; the null! only quiets the
    /// compiler, so assign them before anything reads them.
    /// </summary>
    private SpriteRenderer m_spriteRenderer = null!;
    private Color m_spriteTintColor = Color.White;
    private Template? m_auxPrefab;
    /// <summary>
    /// Setting this does not change the scene object's Tag, which is what picks the bump sound; an
    /// unset value reads as planet.
    /// </summary>
    private ObsticleTags m_obsticleTag;
    private Rigidbody2D m_rigidbody2D = null!;
    private SceneObject m_particleSystem = null!;
    private SceneObject m_imageAndPhysicsHolder = null!;
    private SceneObject m_transformHolder = null!;

    public ManagerView.ObsticleColliderType ObsticleType { get => m_obsticleType; internal set => m_obsticleType = value; }
    public float PullRadius { get => m_pullRadius; set => m_pullRadius = value; }
    public float PullStrenght { get => m_pullStrenght; set => m_pullStrenght = value; }
    public float SpreadAngle { get => m_spreadAngle; set => m_spreadAngle = value; }
    public float ZRotAngle { get => m_zRotAngle; set => m_zRotAngle = value; }
    public int NumParticles { get => m_numParticles; set => m_numParticles = value; }
    public Sprite? Sprite { get => m_sprite; set => m_sprite = value; }
    public bool IsDeadly { get => m_isDeadly; set => m_isDeadly = value; }
    public CollisionType CollideWithWalls { get => m_collisionType; set => m_collisionType = value; }
    public SpriteRenderer SpriteRenderer { get => m_spriteRenderer; set => m_spriteRenderer = value; }
    public Color SpriteTintColor { get => m_spriteTintColor; set => m_spriteTintColor = value; }
    public Template? AuxPrefab { get => m_auxPrefab; set => m_auxPrefab = value; }
    public ObsticleTags ObsticleTag { get => m_obsticleTag; set => m_obsticleTag = value; }
    public Rigidbody2D Rigidbody2D { get => m_rigidbody2D; set => m_rigidbody2D = value; }
    public SceneObject ParticleSystem { get => m_particleSystem; set => m_particleSystem = value; }
    public SceneObject ImageAndPhysicsHolder { get => m_imageAndPhysicsHolder; set => m_imageAndPhysicsHolder = value; }
    public SceneObject TransformHolder { get => m_transformHolder; set => m_transformHolder = value; }
}
