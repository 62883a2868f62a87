using Astrofall.Engine;
using Astrofall.Levels;

namespace Astrofall.Game;

/// <summary>Holds the level records of the whole run, in the order of play.</summary>
public sealed class ModelManager : Component
{
    /// <summary>The current scene's ModelManager (see <see cref="Scene.Current"/>): each scene has its own.</summary>
    public static ModelManager Instance { get => Scene.Current?.Services.Get<ModelManager>()!; private set => value.Scene.Services.Set(value); }

    private List<Level> m_levels = new();

    public List<Level> Levels { get => m_levels; set => m_levels = value; }

    protected override void Awake() => Instance = this;
}
