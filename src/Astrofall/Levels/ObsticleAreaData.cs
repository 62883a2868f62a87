/*
 * Holds what an area needs to fill itself with obstacles: its place and shape, how many to make,
 * the ranges and lists to draw from, and the flags and tints. The constructor stores the values as
 * given, and each property reads or writes its field directly. The two lists are held by
 * reference, so a later change to a list that was passed in shows here too.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Objects;

namespace Astrofall.Levels;

/// <summary>An area filled with loose obstacles when its level is built. The import hands it its
/// own copies of the authored shape and sprite lists.</summary>
public sealed class ObsticleAreaData
{
    private Vector3 m_position;
    private float m_radius;
    private Vector2 m_rectShape;
    private int m_amount;
    private bool m_makeDynamic;
    private Vector2 m_massRange;
    /// <summary>
    /// Unlike the size and mass ranges, ReadArea limits the two parts one by one, so X may be
    /// larger than Y.
    /// </summary>
    private Vector2 m_drags;
    /// <summary>
    /// This list and m_sprite must each hold at least one entry when m_amount is above 0; ReadArea
    /// refuses an authored area that breaks this.
    /// </summary>
    private List<ManagerView.ObsticleColliderType> m_areaObjects;
    private Vector2 m_size;
    private List<Sprite> m_sprite;
    private ObsticleView.CollisionType m_collisionType;
    private bool m_deadly;
    private Color m_spriteTint1;
    private Color m_spriteTint2;

    // The size range comes sixth, before the dynamic flag: the argument order is not the field order.
    public ObsticleAreaData(Vector3 position, float radius, Vector2 rectShape, int amount,
        List<ManagerView.ObsticleColliderType> areaObjects, Vector2 vector2, bool makeDynamic, Vector2 massRange,
        Vector2 drags, List<Sprite> sprite, ObsticleView.CollisionType collisionType, bool deadly, Color tint1, Color tint2)
    {
        m_position = position;
        m_radius = radius;
        m_rectShape = rectShape;
        m_amount = amount;
        m_areaObjects = areaObjects;
        // The parameter called vector2 is the size range. It has the same type as massRange and
        // drags, so swapped arguments compile and only show in play.
        m_size = vector2;
        m_makeDynamic = makeDynamic;
        m_massRange = massRange;
        m_drags = drags;
        m_sprite = sprite;
        m_collisionType = collisionType;
        m_deadly = deadly;
        m_spriteTint1 = tint1;
        m_spriteTint2 = tint2;
    }

    public Vector3 Position { get => m_position; set => m_position = value; }
    public float Radius { get => m_radius; set => m_radius = value; }
    public Vector2 RectShape { get => m_rectShape; set => m_rectShape = value; }
    public int Amount { get => m_amount; set => m_amount = value; }
    public bool MakeDynamic { get => m_makeDynamic; set => m_makeDynamic = value; }
    public Vector2 MassRange { get => m_massRange; set => m_massRange = value; }
    public Vector2 Drags { get => m_drags; set => m_drags = value; }
    public List<ManagerView.ObsticleColliderType> AreaObjects { get => m_areaObjects; set => m_areaObjects = value; }
    public Vector2 Size { get => m_size; set => m_size = value; }
    public List<Sprite> Sprite { get => m_sprite; set => m_sprite = value; }
    public ObsticleView.CollisionType CollisionType { get => m_collisionType; set => m_collisionType = value; }
    public bool Deadly { get => m_deadly; set => m_deadly = value; }
    public Color SpriteTint1 { get => m_spriteTint1; set => m_spriteTint1 = value; }
    public Color SpriteTint2 { get => m_spriteTint2; set => m_spriteTint2 = value; }
}
