/*
 * Holds the settings of an obstacle area. Init overwrites the radius, rectangle, amount, size
 * range, shapes, tints and dynamic flag from its model before filling the area; mass, drags,
 * pictures, deadliness and collision type it takes straight from the model, leaving those fields
 * untouched.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Game;

namespace Astrofall.Objects;

/// <summary>An area filled with loose obstacles. These are its authoring fields; filling the area
/// in play lives in the other part of this class.</summary>
public sealed partial class ObsticleAreaView : Component
{
    /// <summary>
    /// Any value but 0 makes Init ignore the rectangle; 3 places obstacles from -3 to 3 on both
    /// axes, a square and not a circle.
    /// </summary>
    private float m_raidus;
    /// <summary>
    /// Half extents: (4, 2) spreads obstacles over 8 by 4 units around the area's centre.
    /// </summary>
    private Vector2 m_rectShape;
    private int m_amount;
    private Vector2 m_sizeRange;
    private bool m_makeDynamic;
    private Vector2 m_massRange;
    private Vector2 m_drags;
    /// <summary>
    /// One entry is drawn per obstacle, so a repeated shape comes up more often; an empty list
    /// makes none.
    /// </summary>
    private List<ManagerView.ObsticleColliderType> m_areaObsticleObjects = new();
    private List<Sprite> m_sprite = new();
    private bool m_deadly;
    private ObsticleView.CollisionType m_collisionType;
    private Color m_spriteTint1 = Color.White;
    private Color m_spriteTint2 = Color.White;

    public float Raidus { get => m_raidus; set => m_raidus = value; }
    public Vector2 RectShape { get => m_rectShape; set => m_rectShape = value; }
    public int Amount { get => m_amount; set => m_amount = value; }
    public Vector2 SizeRange { get => m_sizeRange; set => m_sizeRange = value; }
    public bool MakeDynamic { get => m_makeDynamic; set => m_makeDynamic = value; }
    public Vector2 MassRange { get => m_massRange; set => m_massRange = value; }
    public Vector2 Drags { get => m_drags; set => m_drags = value; }
    public List<ManagerView.ObsticleColliderType> AreaObsticleObjects { get => m_areaObsticleObjects; set => m_areaObsticleObjects = value; }
    public List<Sprite> Sprite { get => m_sprite; set => m_sprite = value; }
    public bool Deadly { get => m_deadly; set => m_deadly = value; }
    public ObsticleView.CollisionType CollisionType { get => m_collisionType; set => m_collisionType = value; }
    public Color SpriteTint1 { get => m_spriteTint1; set => m_spriteTint1 = value; }
    public Color SpriteTint2 { get => m_spriteTint2; set => m_spriteTint2 = value; }
}
