/*
 * Finds the repository root once, by climbing from the test binaries to the solution file, and
 * derives the content and fixture paths from it, so they do not depend on the working directory.
 * It also makes small sprites and templates for tests that need one.
 */
using Astrofall.Engine;
using Astrofall.Engine.Rendering;

namespace Astrofall.Tests.Levels;

/// <summary>Paths of the repository's content and of the fixture levels, and small authored things.</summary>
static class TestContent
{
    /// <summary>
    /// Must stay first: static fields initialise in textual order, and the paths below are built on
    /// Root.
    /// </summary>
    public static readonly string Root = FindRoot();
    public static readonly string ContentDir = Path.Combine(Root, "content");
    public static readonly string FixtureDir = Path.Combine(Root, "tests", "Astrofall.Tests", "Fixtures", "levels");
    public static readonly string FixtureA = Path.Combine(FixtureDir, "fixture_a.tmj");
    public static readonly string FixtureB = Path.Combine(FixtureDir, "fixture_b.tmj");

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Astrofall.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Astrofall.slnx not found above the test binaries");
    }

    /// <summary>
    /// Four bytes per pixel: the default 100 by 100 needs 40,000.
    /// </summary>
    public static Sprite MakeSprite(string name, int w = 100, int h = 100) => new(name, new Texture(name, w, h, rgba: new byte[w * h * 4]));

    public static Template EmptyTemplate(string name) => new(name, _ => { });
}
