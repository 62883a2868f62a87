/*
 * Carries what is needed to show and treat one collectible: position, size, sprite, kind and an
 * optional parameter list. It checks nothing and has no behaviour, and each value can be replaced
 * after construction.
 */
using System.Numerics;
using Astrofall.Engine.Rendering;

namespace Astrofall.Levels;

/// <summary>One star or bomb: placed in the authored level, or laid along a chain by the builder.</summary>
public sealed class CollectibleItem
{
    public enum CollectibleTypes
    {
        Star = 0,
        Bomb = 1,
    }

    /// <summary>
    /// Null when the item was given no parameters, so readers must test for it. The list is kept by
    /// reference, so a caller that goes on changing its list changes this item too.
    /// </summary>
    private List<int>? m_collectibleParams;
    private CollectibleTypes m_collectibleType;
    private Sprite m_sprite;
    private Vector2 m_position;
    private float m_size;

    public CollectibleItem(Vector2 position, float size, Sprite sprite, CollectibleTypes collectibleType, List<int>? collectibleParams)
    {
        m_position = position;
        m_size = size;
        m_sprite = sprite;
        m_collectibleType = collectibleType;
        m_collectibleParams = collectibleParams;
    }

    public List<int>? CollectibleParams { get => m_collectibleParams; set => m_collectibleParams = value; }
    public CollectibleTypes CollectibleType { get => m_collectibleType; set => m_collectibleType = value; }
    public Sprite Sprite { get => m_sprite; set => m_sprite = value; }
    public Vector2 Position { get => m_position; set => m_position = value; }
    public float Size { get => m_size; set => m_size = value; }
}
