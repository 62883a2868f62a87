using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;

namespace Astrofall.Levels;

/// <summary>One level of the course as the import read it from its authored level object: a
/// self-contained record (every list, point and position copied), so nothing in play reads the
/// authored objects.</summary>
public sealed class Level
{
    private float m_levelLenght;
    private Vector2? m_player;
    private List<CollectibleItem> m_collectibles;
    private List<ObsticleData> m_obsticles;
    private List<EnemyData> m_enemies;
    private List<ObsticleAreaData> m_obsticleAreas;
    private List<LevelView.ColorPoint> m_colorPoints = new();
    private int m_numStars;
    private float m_starScale;
    private CurvePath? m_spline;
    private Sprite m_rampAsset = null!;
    private RampAsset m_ramp = null!;
    private List<StarChain> m_splines = new();

    public Level()
    {
        m_collectibles = new List<CollectibleItem>();
        m_obsticles = new List<ObsticleData>();
        m_enemies = new List<EnemyData>();
        m_obsticleAreas = new List<ObsticleAreaData>();
    }

    public float LevelLenght { get => m_levelLenght; set => m_levelLenght = value; }
    /// <summary>Where the start marker stands in the level, if it has one.</summary>
    public Vector2? Player { get => m_player; set => m_player = value; }
    public List<CollectibleItem> Collectibles { get => m_collectibles; set => m_collectibles = value; }
    public List<ObsticleData> Obsticles { get => m_obsticles; set => m_obsticles = value; }
    public List<EnemyData> Enemies { get => m_enemies; set => m_enemies = value; }
    public List<ObsticleAreaData> ObsticleAreas { get => m_obsticleAreas; set => m_obsticleAreas = value; }
    public List<LevelView.ColorPoint> ColorPoints { get => m_colorPoints; set => m_colorPoints = value; }
    public int NumStars { get => m_numStars; set => m_numStars = value; }
    public float StarScale { get => m_starScale; set => m_starScale = value; }
    public CurvePath? Spline { get => m_spline; set => m_spline = value; }
    public Sprite RampAsset { get => m_rampAsset; set => m_rampAsset = value; }
    public RampAsset Ramp { get => m_ramp; set => m_ramp = value; }
    public List<StarChain> Splines { get => m_splines; set => m_splines = value; }

    /// <summary>The stars of the level's chains; placed stars and pass-line stars do not count.</summary>
    public int GetTotalStars()
    {
        int total = 0;
        if (m_splines == null) return total;
        for (int i = 0; i < m_splines.Count; i++) total += m_splines[i].NumStars;
        return total;
    }
}
