namespace Astrofall.Levels;

/// <summary>The check-levels command.</summary>
public static class LevelChecker
{
    public static int Run(string[] args, TextWriter output)
    {
        output.WriteLine("check-levels: not yet available");
        return 1;
    }
}
