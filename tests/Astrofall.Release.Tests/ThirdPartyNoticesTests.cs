/*
 * Tests the notices against a package cache made up in a temporary folder. Package writes a
 * package as the cache lays it out, Deps writes the deps.json a publish would leave, and
 * ReadShipped turns that into the list that Build looks up in the cache. Missing then compares the
 * finished text with the same list. The last test takes the same path with the game's own
 * deps.json and the machine's real cache.
 */
namespace Astrofall.Release.Tests;

/// <summary>The notices come from what a publish shipped, each with its package's own licence, and
/// a package that cannot be accounted for stops the release rather than going unmentioned.</summary>
public sealed class ThirdPartyNoticesTests : IDisposable
{
    private readonly TempFolder m_cache = Repo.Temp();

    public void Dispose() => m_cache.Dispose();

    /// <summary>
    /// Folder and nuspec names are in lower case, as in a NuGet cache: Expressed 1.2.3 becomes
    /// expressed/1.2.3/expressed.nuspec. An empty licenceXml gives a nuspec with no licence
    /// element, and the files' paths are relative to the version folder.
    /// </summary>
    private void Package(string id, string version, string licenceXml, string? copyright = null, params (string File, string Text)[] files)
    {
        string folder = Path.Combine(id.ToLowerInvariant(), version);
        m_cache.Write(Path.Combine(folder, id.ToLowerInvariant() + ".nuspec"), $"""
            <?xml version="1.0" encoding="utf-8"?>
            <package xmlns="http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd">
              <metadata><id>{id}</id><version>{version}</version><authors>{id} authors</authors>{licenceXml}
                {(copyright == null ? "" : $"<copyright>{copyright}</copyright>")}</metadata>
            </package>
            """);
        foreach (var (file, text) in files) m_cache.Write(Path.Combine(folder, file), text);
    }

    /// <summary>
    /// Each library is given as "Id/version". The project itself is listed too, as in a real
    /// deps.json, so that ReadShipped has something to pass over. A second call in one test
    /// replaces the file.
    /// </summary>
    private string Deps(params string[] libraries)
    {
        var entries = libraries.Select(l => l.StartsWith("runtimepack.")
            ? $"\"{l}\": {{ \"type\": \"runtimepack\", \"serviceable\": false, \"sha512\": \"\" }}"
            : $"\"{l}\": {{ \"type\": \"package\", \"serviceable\": true, \"sha512\": \"\", \"path\": \"{l.ToLowerInvariant()}\" }}");
        return m_cache.Write("Astrofall.deps.json",
            "{ \"libraries\": { \"Astrofall/1.0.0\": { \"type\": \"project\" }, " + string.Join(", ", entries) + " } }");
    }

    /// <summary>
    /// Looks in the made-up cache alone, so a package the test did not write cannot be found by way
    /// of the machine's own cache.
    /// </summary>
    private ThirdPartyNotices Notices() => new(Repo.Root, [m_cache.Path]);

    [Fact]
    public void Each_shipped_package_is_listed_with_its_licence_text_from_the_package()
    {
        Package("Expressed", "1.2.3", "<license type=\"expression\">MIT</license>", "Copyright (c) 2020 Someone");
        Package("Chooser", "2.0.0", "<license type=\"expression\">Unlicense OR MIT</license>");
        Package("Filed", "3.0.0", "<license type=\"file\">docs/LICENCE.txt</license>", null, ("docs/LICENCE.txt", "The Filed licence, word for word."));
        Package("Microsoft.NETCore.App.Runtime.linux-x64", "10.0.1", "<license type=\"expression\">MIT</license>", null,
            ("LICENSE.TXT", "The runtime's licence."), ("THIRD-PARTY-NOTICES.TXT", "What the runtime carries."));
        var shipped = ThirdPartyNotices.ReadShipped(Deps("Expressed/1.2.3", "Chooser/2.0.0", "Filed/3.0.0",
            "runtimepack.Microsoft.NETCore.App.Runtime.linux-x64/10.0.1"));

        // The project entry is gone, the runtime pack has lost its "runtimepack." prefix, and the
        // order is that of the deps.json.
        Assert.Equal(["Expressed", "Chooser", "Filed", "Microsoft.NETCore.App.Runtime.linux-x64"], shipped.Select(p => p.Id));
        string text = Notices().Build(shipped, "9.9.9");

        Assert.Empty(ThirdPartyNotices.Missing(text, shipped));
        Assert.Contains("  - Expressed 1.2.3 (MIT)", text);
        Assert.Contains("Copyright (c) 2020 Someone\n\nPermission is hereby granted", text);
        // A choice is taken as the licence we can name, and says so.
        Assert.Contains("  - Chooser 2.0.0 (Unlicense OR MIT; used under MIT)", text);
        Assert.Contains("Copyright (c) Chooser authors", text);
        Assert.Contains("The Filed licence, word for word.", text);
        Assert.Contains("The runtime's licence.", text);
        Assert.Contains("What the runtime carries.", text);
        // The fonts ship with the content whatever the packages are.
        Assert.Contains("Quicksand", text);
        Assert.Contains("The goals of the Open Font License (OFL)", text);
    }

    /// <summary>
    /// Three ways to fail: an expression with no text to print, a licence file that is named but
    /// was never written to the package, and no licence element at all.
    /// </summary>
    [Theory]
    [InlineData("<license type=\"expression\">GPL-3.0-only WITH Some-exception</license>", "no text for licence")]
    [InlineData("<license type=\"file\">LICENSE.md</license>", "which the package lacks")]
    [InlineData("", "no licence file and no licence expression")]
    public void A_package_whose_licence_cannot_be_told_stops_the_release(string licenceXml, string message)
    {
        Package("Mystery", "0.1.0", licenceXml);
        // Reading the list succeeds, since it needs only the deps.json; the licence is looked up
        // in Build, which is where the exception must come from.
        var shipped = ThirdPartyNotices.ReadShipped(Deps("Mystery/0.1.0"));
        var e = Assert.Throws<ReleaseException>(() => Notices().Build(shipped, "1.0.0"));
        Assert.Contains("Mystery", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_package_not_in_the_cache_stops_the_release()
    {
        // Package is not called, so the deps.json names something the cache has no folder for.
        var shipped = ThirdPartyNotices.ReadShipped(Deps("Nowhere/1.0.0"));
        var e = Assert.Throws<ReleaseException>(() => Notices().Build(shipped, "1.0.0"));
        Assert.Contains("Nowhere 1.0.0 is shipped but not found", e.Message);
    }

    [Fact]
    public void The_check_finds_a_shipped_package_the_notices_leave_out()
    {
        ShippedPackage[] shipped = [new("Kept", "1.0.0", false), new("Forgotten", "2.0.0", false)];
        // The version is part of the match: a line for Forgotten 2.0.1 does not cover the shipped
        // 2.0.0.
        string text = "  - Kept 1.0.0 (MIT)\n  - Forgotten 2.0.1 (MIT)\n";
        Assert.Equal([shipped[1]], ThirdPartyNotices.Missing(text, shipped));
    }

    /// <summary>The game's real packages, as its build lists them, from this machine's package cache:
    /// a new package with a licence the tool cannot account for fails here before it fails a release.</summary>
    [Fact]
    public void Every_package_the_game_ships_is_in_its_notices()
    {
        // The game is looked up in the configuration these tests were built in, so it must have
        // been built in that one too, or there is no deps.json to read.
        string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name; // bin/<configuration>/net10.0
        string deps = Path.Combine(Repo.Root, "src", "Astrofall", "bin", configuration, "net10.0", "Astrofall.deps.json");
        var shipped = ThirdPartyNotices.ReadShipped(deps);
        // Two packages the game is known to use; without them a nearly empty list would pass the
        // check for missing ones.
        Assert.Contains(shipped, p => p.Id == "Raylib-cs");
        Assert.Contains(shipped, p => p.Id == "Aether.Physics2D");

        string text = new ThirdPartyNotices(Repo.Root, ThirdPartyNotices.DefaultPackageFolders()).Build(shipped, "test");

        Assert.Empty(ThirdPartyNotices.Missing(text, shipped));
        // The native library is no package of its own in the list, so Missing would not notice its
        // absence; it is checked by name.
        Assert.Contains("raylib (native library in Raylib-cs)", text);
        Assert.Contains("Ramon Santamaria", text);
    }
}
