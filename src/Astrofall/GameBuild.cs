using System.Reflection;

namespace Astrofall;

/// <summary>Which build this is: the players' build the release tool makes (it stamps the assembly
/// with <c>AstrofallBuild=players</c>), or a build from the repository, where the developer keys
/// and the live level reload are on without asking.</summary>
public static class GameBuild
{
    public const string METADATA_KEY = "AstrofallBuild";
    public const string PLAYERS = "players";

    public static bool IsPlayersBuild { get; } = typeof(GameBuild).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Any(a => a.Key == METADATA_KEY && a.Value == PLAYERS);

    /// <summary>The command a player types to start the game, as the help text shows it.</summary>
    public static string PlayersCommand =>
        OperatingSystem.IsWindows() ? "Astrofall.exe" : OperatingSystem.IsMacOS() ? "Astrofall.app/Contents/MacOS/Astrofall" : "./Astrofall";

    /// <summary>The developer keys (digits jump to any level, F5 reloads the level files) and the
    /// level folder's watcher: asked for with <c>--dev</c>, or a build from the repository.</summary>
    public static bool DeveloperMode(LaunchOptions options) => options.Dev || !IsPlayersBuild;
}
