/*
 * Checks from the path alone what IsRepositoryFile keeps out of a release: git's own files,
 * whatever lies under a dot folder and the Tiled session, but not levels, the Tiled project, art
 * or licence.
 */
namespace Astrofall.Release.Tests;

public sealed class ArchiveContentTests
{
    [Theory]
    [InlineData("art/.gitattributes", true)]
    [InlineData(".gitignore", true)]
    [InlineData("levels/.hidden/level_00.tmj", true)]
    [InlineData("levels/astrofall.tiled-session", true)]
    [InlineData("levels/level_00.tmj", false)]
    [InlineData("levels/astrofall.tiled-project", false)]
    [InlineData("art/star.png", false)]
    [InlineData("LICENSE.md", false)]
    public void Repository_files_stay_out_of_the_archives(string relative, bool left)
    {
        Assert.Equal(left, ReleaseMaker.IsRepositoryFile(relative));
    }
}
