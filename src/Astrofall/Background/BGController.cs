using Astrofall.Engine;

namespace Astrofall.Background;

/// <summary>The background's controller. So far only its start-up entry exists.</summary>
public sealed partial class BGController : Component
{
    public static BGController Instance { get; private set; } = null!;

    /// <summary>How often start-up initialised the star field.</summary>
    public int InitCount { get; private set; }

    protected override void Awake() => Instance = this;

    public void Init() => InitCount++;
}
