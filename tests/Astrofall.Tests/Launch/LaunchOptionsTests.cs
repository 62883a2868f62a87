/*
 * Feeds argument arrays to LaunchOptions.Parse and checks its two outcomes: options with a null
 * error, or null with an error text. The arrays hold what follows the program's name on a command
 * line, and the tests share no state. The last test goes through GameLauncher.Run instead, where a
 * refused command line becomes exit code 2 and a message on the error writer.
 */
namespace Astrofall.Tests.Launch;

public class LaunchOptionsTests
{
    [Fact]
    public void Options_are_read()
    {
        var o = LaunchOptions.Parse(["--screen", "1080x2340", "--seed", "7", "--frames", "30", "--screenshot", "a.png", "--verbose"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal((1080, 2340), (o!.ScreenWidth, o.ScreenHeight));
        Assert.Equal(7, o.Seed);
        Assert.Equal(30, o.Frames);
        Assert.Equal("a.png", o.ScreenshotPath);
        Assert.False(o.Headless);
        Assert.True(o.Verbose);
    }

    [Fact]
    public void The_endless_options_are_read()
    {
        // The seed starts with a dash, so -42 must be taken as the option's first value and not as
        // an unknown option; the path is its second.
        var export = LaunchOptions.Parse(["--export-endless", "-42", "out/e.tmj", "--depth", "12"], out var error);
        Assert.Null(error);
        Assert.Equal((-42, "out/e.tmj", 12), (export!.ExportEndlessSeed, export.ExportEndlessPath, export.Depth));
        var play = LaunchOptions.Parse(["--endless", "--depth", "30"], out error);
        Assert.Null(error);
        Assert.True(play!.Endless);
        Assert.Equal(30, play.Depth);
    }

    [Fact]
    public void The_designer_options_are_read_and_a_levels_folder_means_edit_mode()
    {
        // No --edit is given here, so Edit can only come from --levels; the two parses at the end
        // show the flag alone is enough and that the default is off.
        var o = LaunchOptions.Parse(["--level", "12", "--levels", "my levels", "--from", "3.5"], out var error);
        Assert.Null(error);
        Assert.Equal((12, "my levels", 3.5f, true), (o!.Level, o.LevelsFolder, o.From, o.Edit));
        Assert.True(LaunchOptions.Parse(["--edit"], out _)!.Edit);
        Assert.False(LaunchOptions.Parse([], out _)!.Edit);
    }

    [Fact]
    public void The_developer_keys_are_on_with_dev_or_in_a_build_from_the_repository()
    {
        var dev = LaunchOptions.Parse(["--dev"], out _)!;
        var plain = LaunchOptions.Parse([], out _)!;
        Assert.True(dev.Dev);
        Assert.False(plain.Dev);
        // The tests run a build from the repository: the release tool stamps only the players' one.
        Assert.False(GameBuild.IsPlayersBuild);
        // The options carry no --dev, so a true result can only come from the kind of build.
        Assert.True(GameBuild.DeveloperMode(plain));
    }

    [Fact]
    public void A_players_help_names_the_command_they_start_the_game_with()
    {
        string help = LaunchOptions.UsageFor("./Astrofall");
        Assert.DoesNotContain("dotnet", help);
        Assert.Contains("usage: ./Astrofall [options]", help);
        Assert.Contains("./Astrofall check-levels", help);
    }

    /// <summary>
    /// Some rows are wrong in themselves (a bad number, a missing value, an unknown name); others
    /// are refused only for their company. For example, --depth 3 fails alone but is read beside
    /// --endless, and --screenshot a.png fails without --frames. 2147483647 is the largest int, so
    /// it parses as a number and has to be stopped by the limit on depth.
    /// </summary>
    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--level", "100")]
    [InlineData("--level", "x")]
    [InlineData("--levels")]
    [InlineData("--from", "-1")]
    [InlineData("--from", "NaN")]
    [InlineData("--endless", "--level", "2")]
    [InlineData("--replay", "a.replay", "--levels", "dir")]
    [InlineData("--screen", "wide")]
    [InlineData("--screen", "10x10")]
    [InlineData("--seed", "x")]
    [InlineData("--frames", "0")]
    [InlineData("--headless")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--export-endless", "x", "a.tmj")]
    [InlineData("--export-endless", "4")]
    [InlineData("--depth", "3")]
    [InlineData("--endless", "--depth", "-1")]
    [InlineData("--endless", "--depth", "10000")]
    [InlineData("--export-endless", "4", "a.tmj", "--depth", "2147483647")]
    public void Mistakes_are_explained(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// 10x10 is under both minimums, 1080x9000 breaks only the height limit, and "wide" is no size
    /// at all, yet the message must give both ranges in each case.
    /// </summary>
    [Theory]
    [InlineData("10x10")]
    [InlineData("1080x9000")]
    [InlineData("wide")]
    public void A_refused_screen_size_is_told_the_accepted_limits(string size)
    {
        Assert.Null(LaunchOptions.Parse(["--screen", size], out var error));
        Assert.Contains("width 90 to 8192", error);
        Assert.Contains("height 160 to 8192", error);
    }

    [Theory]
    [InlineData("screens")]
    [InlineData("screens", "--help")]
    [InlineData("screens", "out", "wide")]
    public void The_screens_command_explains_a_bad_command_line_before_opening_any_window(params string[] args)
    {
        var errors = new StringWriter();
        Assert.Equal(2, GameLauncher.Run(args, Astrofall.Tests.Levels.TestContent.ContentDir, errors));
        // Only the row with three arguments has a wrong word to quote; the other two get the usage
        // line.
        Assert.StartsWith(args.Length == 3 ? "screens: 'wide'" : "usage: screens", errors.ToString());
    }
}
