namespace Astrofall;

/// <summary>Reads the command line and starts the game, a headless run or a tool command.</summary>
public static class GameLauncher
{
    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "check-levels")
            return Levels.LevelChecker.Run(args.AsSpan(1).ToArray(), Console.Out);
        Console.WriteLine("Astrofall");
        return 0;
    }
}
