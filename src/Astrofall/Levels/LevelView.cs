using Astrofall.Engine;
using Astrofall.Engine.Rendering;

namespace Astrofall.Levels;

/// <summary>The authored values of one level object under the levels holder; the import copies
/// them into a <see cref="Level"/>.</summary>
public sealed class LevelView : Component
{
    /// <summary>An authored colour at a height of the level; carried, not read in play.</summary>
    public sealed class ColorPoint
    {
        public int height;
        public Color color;
    }

    /// <summary>One star chain: the curve it follows and how many stars it holds.</summary>
    public sealed class SplineData
    {
        public LevelCurve m_spline = null!;
        public int m_numStars;
    }

    private float m_levelLenght;
    private Transform? m_player;
    private List<ColorPoint> m_colorPoints = new();
    private List<SplineData> m_splines = new();
    private int m_numStars;
    private float m_starScale;
    private LevelCurve? m_spline;
    private Sprite m_rampAsset = null!;
    private RampAsset m_ramp = null!;
    private Transform? m_collectiblesHolder;
    private Transform? m_obsticlesHolder;

    public float LevelLenght { get => m_levelLenght; set => m_levelLenght = value; }
    public Transform? Player { get => m_player; set => m_player = value; }
    public List<ColorPoint> ColorPoints { get => m_colorPoints; set => m_colorPoints = value; }
    public List<SplineData> Splines { get => m_splines; set => m_splines = value; }
    public int NumStars { get => m_numStars; set => m_numStars = value; }
    public float StarScale { get => m_starScale; set => m_starScale = value; }
    public LevelCurve? Spline { get => m_spline; set => m_spline = value; }
    public Sprite RampAsset { get => m_rampAsset; set => m_rampAsset = value; }
    public RampAsset Ramp { get => m_ramp; set => m_ramp = value; }
    public Transform? CollectiblesHolder => m_collectiblesHolder;
    public Transform? ObsticlesHolder => m_obsticlesHolder;

    public const string STARS_HOLDER_NAME = "StarsHolder";
    public const string OBSTICLES_HOLDER_NAME = "ObsticlesHolder";

    public void Init()
    {
        m_collectiblesHolder = Transform.Find(STARS_HOLDER_NAME);
        m_obsticlesHolder = Transform.Find(OBSTICLES_HOLDER_NAME);
    }
}
