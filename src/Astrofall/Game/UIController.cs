using Astrofall.Engine;

namespace Astrofall.Game;

/// <summary>The HUD's controller. So far only its start-up entry exists.</summary>
public sealed partial class UIController : Component
{
    public static UIController Instance { get; private set; } = null!;

    /// <summary>How often start-up initialised the HUD, and the level count it passed last.</summary>
    public int InitCount { get; private set; }
    public int InitNumLevels { get; private set; }

    protected override void Awake() => Instance = this;

    public void Init(int numLevels)
    {
        InitCount++;
        InitNumLevels = numLevels;
    }
}
