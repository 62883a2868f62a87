using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Levels;

namespace Astrofall.Objects;

/// <summary>A star or bomb. These are its authoring fields, read by the level import; the
/// behaviour in play lives in the other part of this class.</summary>
public sealed partial class CollectibleView : Component
{
    private List<int>? m_collectibleParams = new();
    private CollectibleItem.CollectibleTypes m_collectibleType;
    private Sprite m_sprite = null!;

    public List<int>? CollectibleParams { get => m_collectibleParams; set => m_collectibleParams = value; }
    public CollectibleItem.CollectibleTypes CollectibleType { get => m_collectibleType; set => m_collectibleType = value; }
    public Sprite Sprite { get => m_sprite; set => m_sprite = value; }
}
