using Astrofall.Engine;

namespace Astrofall.Game;

/// <summary>The game state machine's controller. So far only its start-up entry exists.</summary>
public sealed partial class GameController : Component
{
    public static GameController Instance { get; private set; } = null!;

    /// <summary>How often start-up initialised the controller.</summary>
    public int InitCount { get; private set; }

    protected override void Awake() => Instance = this;

    public void Init() => InitCount++;
}
