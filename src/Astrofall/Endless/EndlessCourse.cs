namespace Astrofall.Endless;

/// <summary>Seeds of the endless course.</summary>
public static class EndlessCourse
{
    /// <summary>The seed the scene's random source restarts from before the level of
    /// <paramref name="levelSeed"/> is built, so its loose obstacles lie where the checks saw them.</summary>
    public static int FillSeed(int levelSeed) => (int)((uint)levelSeed * 2654435761u >> 1);
}
