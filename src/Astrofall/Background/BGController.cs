using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Levels;

namespace Astrofall.Background;

/// <summary>
/// The background behind the course: the levels' colour ramps with the blend between two levels
/// (see the ramps part of this class) and the star field scrolling in front of them (see the star
/// field part). The scene gives it its four ramp sprites and its star groups before it wakes.
/// </summary>
public sealed partial class BGController : Component
{
    public const float SCREEN_HEIGHT = 10f;

    /// <summary>The current scene's BGController (see <see cref="Scene.Current"/>): each scene has its own.</summary>
    public static BGController Instance { get => Scene.Current?.Services.Get<BGController>()!; private set => value.Scene.Services.Set(value); }

    private RampAsset m_startRamp = null!;
    private SpriteRenderer m_startBG = null!;
    private SpriteRenderer m_auxStartBG = null!;
    private SpriteRenderer m_topBG = null!;
    private SpriteRenderer m_transitionBG = null!;
    private SpriteRenderer? m_skyBG;
    private Material m_auxMaterial = null!;

    public RampAsset StartRamp { get => m_startRamp; internal set => m_startRamp = value; }
    public SpriteRenderer StartBG { get => m_startBG; internal set => m_startBG = value; }
    public SpriteRenderer AuxStartBG { get => m_auxStartBG; internal set => m_auxStartBG = value; }
    public SpriteRenderer TopBG { get => m_topBG; internal set => m_topBG = value; }
    public SpriteRenderer TransitionBG { get => m_transitionBG; internal set => m_transitionBG = value; }
    /// <summary>Behind the ramps: the current level's first colour above its top (see the ramps part).</summary>
    public SpriteRenderer? SkyBG { get => m_skyBG; internal set => m_skyBG = value; }
    public Material AuxMaterial => m_auxMaterial;

    protected override void Awake()
    {
        Instance = this;
        // Recolouring must not touch the authored material, which other sprites may share.
        m_auxMaterial = m_transitionBG.Material?.Clone() ?? new Material("TransitionBG");
    }
}
