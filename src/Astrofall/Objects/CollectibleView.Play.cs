/*
 * Carries a collectible from placement to removal. InitMe copies the model onto the object, then
 * either attaches an explosion to a bomb or starts the flip-book, so Awake must have cached the
 * renderer and SpinningSprites must be filled first. KillMe reports the collectible to
 * GameController and lets only a star go further, either straight to ExplodeMe or through
 * FlyToStarCounter, whose move tween calls ExplodeMe on arrival. ExplodeMe is the shared ending:
 * it credits a star or sets off a bomb, then destroys the object.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.Tweens;
using Astrofall.Engine.UI;
using Astrofall.Game;
using Astrofall.Levels;

namespace Astrofall.Objects;

// In play: a star spins until eaten, then flies into the HUD's star counter; a bomb bursts.
public sealed partial class CollectibleView
{
    private const float SPIN_FRAME_TIME = 0.2f;
    private const float BOMB_LIFE_AFTER_BURST = 3f;
    // The star counter's place in the HUD holder.
    private static readonly Vector3 STAR_COUNTER_POSITION = new(490f, 850f, 0f);
    // A flying star shrinks and fades no further than this.
    private const float FLIGHT_FLOOR = 0.4f;

    private CollectibleItem m_model = null!;
    private List<Sprite> m_spinningSprites = new();
    private CircleCollider2D m_collider = null!;
    private float m_startScale;
    /// <summary>The scale the star had when its flight began.</summary>
    internal float StartScale => m_startScale;
    private SpriteRenderer m_spriteRenderer = null!;
    /// <summary>
    /// Stays null unless InitMe placed a bomb; the bomb case of ExplodeMe relies on it being set.
    /// </summary>
    private SceneObject? m_explosion;
    private bool m_passLineCollectible;
    private Action<float> m_updateColor = null!;

    public CollectibleItem Model { get => m_model; set => m_model = value; }
    public bool PassLineCollectible { get => m_passLineCollectible; set => m_passLineCollectible = value; }
    public List<Sprite> SpinningSprites { get => m_spinningSprites; set => m_spinningSprites = value; }
    public CircleCollider2D Collider { get => m_collider; set => m_collider = value; }
    public SceneObject? Explosion => m_explosion;

    protected override void Awake()
    {
        m_spriteRenderer = GetComponent<SpriteRenderer>()!;
        m_updateColor = UpdateColor; // made with the star, not when it is eaten
        PrepareInvoke(nameof(ExplodeMe)); // the end of its flight, found before the first star of the process is eaten
    }

    public void InitMe(CollectibleItem model, float zRot, bool passLineCollectible)
    {
        m_model = model;
        Transform.LocalPosition = new Vector3(model.Position.X, model.Position.Y, 0f);
        Transform.LocalScale = new Vector3(model.Size, model.Size, 0f);
        Transform.LocalRotation = zRot;
        m_collectibleType = model.CollectibleType;
        m_spriteRenderer.Sprite = model.Sprite;
        m_passLineCollectible = passLineCollectible;
        if (m_collectibleType == CollectibleItem.CollectibleTypes.Bomb) InitBombMode();
        else PlaySpinningAnimation();
    }

    private void InitBombMode() => m_explosion = Scene.Instantiate(ManagerView.Instance.ExplosionPrefab, Transform);

    // A flip-book the renderer reads off the clock: no timed call per star per frame of the spin.
    private void PlaySpinningAnimation()
    {
        // With no frames, the star keeps the still sprite InitMe took from the model.
        if (m_spinningSprites.Count > 0) m_spriteRenderer.PlayFrames(m_spinningSprites, SPIN_FRAME_TIME);
    }

    /// <summary>
    /// A bomb that ends here is destroyed at once without its burst, which only ExplodeMe sets off.
    /// </summary>
    public void KillMe()
    {
        GameController.Instance.CollectibleEaten(this);
        if (m_model.CollectibleType != CollectibleItem.CollectibleTypes.Star)
        {
            Scene.Destroy(SceneObject);
            return;
        }
        // The star outlives this call while it flies, so its collider goes off to keep it from
        // being touched again on the way.
        m_collider.Enabled = false;
        if (!ManagerView.Instance.ShowStarsFlying)
        {
            ExplodeMe();
            return;
        }
        FlyToStarCounter();
    }

    /// <summary>
    /// The flight's end finds this method by name, so it has to stay callable without arguments.
    /// </summary>
    public void ExplodeMe()
    {
        switch (m_model.CollectibleType)
        {
            case CollectibleItem.CollectibleTypes.Star:
                UIController.Instance.CoinsCollected(1);
                Scene.Destroy(SceneObject);
                break;
            case CollectibleItem.CollectibleTypes.Bomb:
                // Picks the burst by position, so the explosion prefab must keep it as its second
                // child.
                m_explosion!.Transform.GetChild(1).SceneObject.SetActive(true);
                m_spriteRenderer.Enabled = false;
                m_collider.Enabled = false;
                var p = Transform.LocalPosition;
                GameController.Instance.ExplodeBomb(new Vector2(p.X, p.Y));
                // The explosion hangs under this object, so the hidden bomb stays for 3 seconds to
                // let it play.
                Scene.Destroy(SceneObject, BOMB_LIFE_AFTER_BURST);
                break;
        }
    }

    private void FlyToStarCounter()
    {
        // Keeping the world pose starts the flight where the star was seen, while the target is in
        // the holder's own coordinates.
        Transform.SetParent(UIController.Instance.DynamicHolder, keepWorldPose: true);
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>();
        // Read after the change of parent, which can alter the local scale needed to keep the
        // pose.
        m_startScale = Transform.LocalScale.X;
        Tween.MoveLocal(SceneObject, STAR_COUNTER_POSITION, UIController.COLLECT_STAR_FLY_TIME)
            .SetEase(Ease.Linear)
            .OnComplete(this, nameof(ExplodeMe));
        Tween.Value(Transform.GetChild(0).SceneObject, 1f, 0f, UIController.COLLECT_STAR_FLY_TIME)
            .SetEase(Ease.InOutCirc)
            .OnUpdate(m_updateColor);
    }

    private void UpdateColor(float value)
    {
        // With a start scale of 2, a value of 0.7 gives scale 1.4 and alpha 0.7; a value of 0.25
        // is held at 0.4, giving scale 0.8.
        float v = MathF.Max(value, FLIGHT_FLOOR);
        m_spriteRenderer.Color = new Color(1f, 1f, 1f, v);
        Transform.LocalScale = new Vector3(v * m_startScale, v * m_startScale, 0f);
    }
}
