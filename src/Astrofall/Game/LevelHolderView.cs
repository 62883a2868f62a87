/*
 * Carries references to three transforms of a level and does no work on them itself. They start
 * out null behind non-nullable types, so whoever builds the object must set each before it is
 * read.
 */
using Astrofall.Engine;

namespace Astrofall.Game;

/// <summary>The root of a live level: its three groups of objects.</summary>
public sealed class LevelHolderView : Component
{
    private Transform m_collectibleHolder = null!;
    private Transform m_obsticlesHolder = null!;
    private Transform m_particlesHolder = null!;

    public Transform CollectibleHolder { get => m_collectibleHolder; set => m_collectibleHolder = value; }
    public Transform ObsticlesHolder { get => m_obsticlesHolder; set => m_obsticlesHolder = value; }
    public Transform ParticlesHolder { get => m_particlesHolder; set => m_particlesHolder = value; }
}
