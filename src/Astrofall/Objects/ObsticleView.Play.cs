using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Levels;

namespace Astrofall.Objects;

// Dressing a cloned obstacle from its model.
public sealed partial class ObsticleView
{
    // Texture pixels per unit of a square obstacle's box.
    private const float BOX_PIXELS_PER_UNIT = 100f;
    // The pull particles are thrown this far inside the pull radius.
    private const float PULL_PARTICLES_INSET = 0.5f;

    private Collider m_collider = null!;
    private ObsticleData m_model = null!;
    private bool m_isPulling;

    public ObsticleData Model => m_model;
    public Collider Collider => m_collider;
    public bool IsPulling => m_isPulling;

    protected override void Awake() => m_sprite = m_spriteRenderer?.Sprite;

    /// <summary>Dresses the obstacle from its model: picture, size, collider, body, movement,
    /// pull field, physics layer, extra picture and scene tag.</summary>
    public void InitMe(ObsticleData model)
    {
        m_model = model;
        m_spriteRenderer.Sprite = model.Sprite;
        m_sprite = m_spriteRenderer.Sprite;
        m_spriteRenderer.Color = model.SpriteTintColor;
        m_isDeadly = model.IsDeadly;
        m_collisionType = model.CollisionType;

        Transform.LocalPosition = model.Position;
        // Cloned at the top and moved under the level, the root took the inverse of the main
        // scene's scale; this brings it back to the scale of the course.
        float scale = Transform.LocalScale.X * ManagerView.Instance.MainSceneScaleFactor;
        Transform.LocalScale = new Vector3(scale, scale, scale);
        m_spriteRenderer.Size = new Vector2(model.XScale, model.YScale);

        m_obsticleType = model.ObsticleType;
        m_collider = AddCollider(model);

        if (model.Mass > 0f) m_rigidbody2D.Mass = model.Mass; // a body cannot weigh nothing
        m_rigidbody2D.LinearDrag = model.Drags.X;
        m_rigidbody2D.AngularDrag = model.Drags.Y;
        m_imageAndPhysicsHolder.Transform.LocalRotation = model.ZRotation;
        if (model.Dynamic)
        {
            m_rigidbody2D.BodyType = BodyType.Dynamic;
            m_rigidbody2D.GravityScale = 0f; // pushed about, but it does not fall
        }
        else m_rigidbody2D.BodyType = BodyType.Static;

        // Loose and moving obstacles far from the camera wait out of the physics until it nears.
        m_rigidbody2D.WaitsOutsideBand = model.Dynamic || model.MoveData != null;
        if (model.MoveData != null) StartMoving(model.MoveData);
        SetUpPullField(model);

        int layer = m_collisionType == CollisionType.Hit ? PhysicsLayers.Default : PhysicsLayers.PassesWalls;
        SceneObject.Layer = layer;
        m_imageAndPhysicsHolder.Layer = layer;
        m_transformHolder.Layer = layer;

        if (model.AuxPrefab != null) AddAuxPicture(model.AuxPrefab, model.XScale);

        m_obsticleTag = model.ObsticleTag;
        SceneObject.Tag = m_obsticleTag.ToString();
    }

    private Collider AddCollider(ObsticleData model)
    {
        var holder = m_imageAndPhysicsHolder;
        switch (model.ObsticleType)
        {
            case ManagerView.ObsticleColliderType.Squere:
            {
                var box = holder.AddComponent<BoxCollider2D>();
                var texture = model.Sprite.Texture;
                box.Size = new Vector2(texture.Width / BOX_PIXELS_PER_UNIT, texture.Height / BOX_PIXELS_PER_UNIT);
                return box;
            }
            case ManagerView.ObsticleColliderType.Circle:
            {
                var circle = holder.AddComponent<CircleCollider2D>();
                circle.Radius = model.XScale * 0.5f;
                return circle;
            }
            default:
            {
                var outline = holder.AddComponent<PolygonCollider2D>();
                outline.Sprite = model.Sprite;
                // The outline is traced at the picture's own size, so the holder's scale sizes both.
                m_spriteRenderer.Size = new Vector2(model.XScale, model.YScale);
                m_spriteRenderer.DrawMode = SpriteDrawMode.Simple;
                holder.Transform.LocalScale = new Vector3(model.XScale, model.YScale, 0f);
                return outline;
            }
        }
    }

    private void StartMoving(MoveData move)
    {
        SceneObject mover;
        if (move.UseParent)
        {
            m_imageAndPhysicsHolder.Transform.LocalPosition = move.ChildOffset;
            mover = m_transformHolder;
        }
        else mover = m_imageAndPhysicsHolder;
        mover.AddComponent<MoveView>().Init(move, SceneObject);
    }

    private void AddAuxPicture(Template auxPrefab, float xScale)
    {
        m_spriteRenderer.Enabled = false;
        var aux = Scene.Instantiate(auxPrefab, m_spriteRenderer.Transform);
        aux.Transform.LocalPosition *= xScale;
        aux.Transform.LocalScale *= xScale;
    }
}
