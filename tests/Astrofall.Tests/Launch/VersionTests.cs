using System.Xml.Linq;

namespace Astrofall.Tests.Launch;

public class VersionTests
{
    /// <summary>The version is written once, in Directory.Build.props; what the game reports must be that
    /// value, not a default the build filled in because the property was lost or overridden.</summary>
    [Fact]
    public void The_game_reports_the_repository_version()
    {
        string props = Path.Combine(Levels.TestContent.Root, "Directory.Build.props");
        string declared = XDocument.Load(props).Descendants("Version").Single().Value;

        Assert.Matches(@"^\d+\.\d+\.\d+$", declared);
        Assert.Equal(declared, GameVersion.Text);
        Assert.True(LaunchOptions.Parse(["--version"], out _)!.ShowVersion);
    }
}
