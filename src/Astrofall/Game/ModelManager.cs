using Astrofall.Engine;
using Astrofall.Levels;

namespace Astrofall.Game;

/// <summary>Holds the level records of the whole run, in the order of play.</summary>
public sealed class ModelManager : Component
{
    public static ModelManager Instance { get; private set; } = null!;

    private List<Level> m_levels = new();

    public List<Level> Levels { get => m_levels; set => m_levels = value; }

    protected override void Awake() => Instance = this;
}
