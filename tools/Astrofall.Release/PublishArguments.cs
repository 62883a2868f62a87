namespace Astrofall.Release;

/// <summary>How a program is published for players: self-contained for one platform, ReadyToRun
/// unless asked otherwise, no debug symbols. The release archives use it for the game, and the
/// benchmark for the game and for the bare window it measures start-up against, so both start
/// exactly as a player's copy does.</summary>
public static class PublishArguments
{
    public static List<string> For(string project, string rid, string outDir, bool readyToRun, bool windowed = false)
    {
        var args = new List<string>
        {
            "publish", project,
            "-c", "Release", "-r", rid, "--self-contained", "true", "-o", outDir,
            "-p:DebugType=none", "-p:PublishReadyToRun=" + (readyToRun ? "true" : "false"),
            "-nodeReuse:false",
            // The players' build: the developer keys and the level watcher wait for --dev.
            "-p:PlayersBuild=true",
        };
        // A double-clicked game on Windows should not open a console window beside it.
        if (windowed) args.Add("-p:WindowedRelease=true");
        return args;
    }
}
