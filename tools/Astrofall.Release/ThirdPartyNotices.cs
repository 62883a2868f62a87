using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace Astrofall.Release;

/// <summary>A package the publish put in the release, as its deps file names it.</summary>
public sealed record ShippedPackage(string Id, string Version, bool RuntimePack);

/// <summary>One component of the notices: its name, version, licence and the licence's full text.</summary>
public sealed record NoticeEntry(string Name, string Version, string Licence, string? Url, string Text);

/// <summary>
/// Writes THIRD-PARTY-NOTICES.txt from what a publish actually shipped: every package and the .NET
/// runtime pack the deps file lists, each with the licence its package carries (a licence file in
/// the package, or the nuspec's licence expression with the standard text from
/// tools/Astrofall.Release/licences), then what ships inside them (raylib in Raylib-cs's native
/// library, and the libraries raylib builds in) and the fonts. A package whose licence cannot be
/// found stops the release: a notice is never left out quietly.
/// </summary>
public sealed class ThirdPartyNotices(string root, IReadOnlyList<string> packageFolders)
{
    public const string FILE_NAME = "THIRD-PARTY-NOTICES.txt";

    /// <summary>Copyright lines for packages whose nuspec names none (taken from their licence files).</summary>
    private static readonly Dictionary<string, string> KnownCopyright = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Raylib-cs"] = "Copyright (c) 2018-2024 ChrisDill",
    };

    /// <summary>Components built into a package's native library, which its nuspec does not list.</summary>
    private static readonly Dictionary<string, NoticeEntry[]> Inside = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Raylib-cs"] =
        [
            new("raylib (native library in Raylib-cs)", "5.5", "Zlib", "https://www.raylib.com/", "@Zlib:Copyright (c) 2013-2024 Ramon Santamaria (@raysan5)"),
            new("GLFW (built into raylib)", "", "Zlib", "https://www.glfw.org/",
                "@Zlib:Copyright (c) 2002-2006 Marcus Geelnard\nCopyright (c) 2006-2019 Camilla Löwy"),
            new("miniaudio (built into raylib)", "", "MIT-0", "https://miniaud.io/", "@MIT-0:Copyright 2023 David Reid"),
            new("stb libraries (built into raylib)", "", "MIT", "https://github.com/nothings/stb", "@MIT:Copyright (c) 2017 Sean Barrett"),
        ],
    };

    /// <summary>The packages and runtime pack <paramref name="depsJson"/> (a publish's deps file) lists.</summary>
    public static List<ShippedPackage> ReadShipped(string depsJson)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(depsJson));
        var shipped = new List<ShippedPackage>();
        foreach (var library in doc.RootElement.GetProperty("libraries").EnumerateObject())
        {
            string type = library.Value.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "";
            if (type is not ("package" or "runtimepack")) continue;
            int slash = library.Name.LastIndexOf('/');
            string id = library.Name[..slash], version = library.Name[(slash + 1)..];
            if (type == "runtimepack" && id.StartsWith("runtimepack.", StringComparison.Ordinal)) id = id["runtimepack.".Length..];
            shipped.Add(new ShippedPackage(id, version, type == "runtimepack"));
        }
        return shipped;
    }

    /// <summary>Where packages are unpacked: NUGET_PACKAGES, else ~/.nuget/packages, and the SDK's packs folder.</summary>
    public static List<string> DefaultPackageFolders()
    {
        var folders = new List<string>();
        string? env = Environment.GetEnvironmentVariable("NUGET_PACKAGES");
        if (!string.IsNullOrEmpty(env)) folders.Add(env);
        folders.Add(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages"));
        string? dotnetRoot = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        foreach (string? dotnet in new[] { dotnetRoot, "/usr/share/dotnet", "/usr/lib/dotnet" })
            if (!string.IsNullOrEmpty(dotnet)) folders.Add(Path.Combine(dotnet, "packs"));
        return folders;
    }

    /// <summary>The notices for <paramref name="shipped"/>, in the order the deps file gave (runtime first).</summary>
    public string Build(IEnumerable<ShippedPackage> shipped, string gameVersion)
    {
        var entries = new List<NoticeEntry>();
        foreach (var package in shipped.OrderBy(p => p.RuntimePack ? 0 : 1).ThenBy(p => p.Id, StringComparer.OrdinalIgnoreCase))
        {
            entries.Add(Entry(package));
            if (Inside.TryGetValue(package.Id, out var inside)) entries.AddRange(inside.Select(Expand));
        }
        string fontLicence = Path.Combine(root, "content", "fonts", "Quicksand-LICENSE.txt");
        if (!File.Exists(fontLicence)) throw new ReleaseException($"{fontLicence}: missing (the fonts' licence ships with them)");
        entries.Add(new NoticeEntry("Quicksand (font, content/fonts)", "", "OFL-1.1", "https://fonts.google.com/specimen/Quicksand/",
            File.ReadAllText(fontLicence)));

        var sb = new StringBuilder();
        sb.Append("Astrofall ").Append(gameVersion).Append(": third-party notices\n\n");
        sb.Append("The game's code is under the MIT licence (LICENSE); its pictures, sounds, music and levels\n");
        sb.Append("are under CC BY 4.0 (content/LICENSE.md). This release also carries the components below,\n");
        sb.Append("each under its own licence, whose full text follows.\n\n");
        foreach (var e in entries)
            sb.Append("  - ").Append(e.Name).Append(e.Version.Length > 0 ? " " + e.Version : "").Append(" (").Append(e.Licence).Append(")\n");
        foreach (var e in entries)
        {
            sb.Append('\n').Append(new string('=', 78)).Append('\n');
            sb.Append(e.Name).Append(e.Version.Length > 0 ? " " + e.Version : "").Append('\n');
            sb.Append("Licence: ").Append(e.Licence).Append('\n');
            if (e.Url != null) sb.Append("Project: ").Append(e.Url).Append('\n');
            sb.Append(new string('=', 78)).Append("\n\n");
            sb.Append(e.Text.ReplaceLineEndings("\n").TrimEnd()).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The names every shipped package appears under in the notices' list (what the check looks for).</summary>
    public static string ListLine(ShippedPackage package) => "  - " + package.Id + " " + package.Version + " (";

    /// <summary>The shipped packages <paramref name="notices"/> does not list.</summary>
    public static List<ShippedPackage> Missing(string notices, IEnumerable<ShippedPackage> shipped) =>
        shipped.Where(p => !notices.Contains(ListLine(p), StringComparison.Ordinal)).ToList();

    private NoticeEntry Entry(ShippedPackage package)
    {
        string folder = FindPackage(package)
            ?? throw new ReleaseException($"package {package.Id} {package.Version} is shipped but not found under {string.Join(", ", packageFolders)}: its licence cannot be read");
        string? nuspecPath = Directory.EnumerateFiles(folder, "*.nuspec").FirstOrDefault();
        XElement? metadata = nuspecPath == null ? null : XDocument.Load(nuspecPath).Root?.Elements().FirstOrDefault(e => e.Name.LocalName == "metadata");
        string? Meta(string name) => metadata?.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim();
        var licenceElement = metadata?.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
        string? url = Meta("projectUrl");

        if (package.RuntimePack)
        {
            // The runtime pack carries the runtime's licence and the notices of everything inside it.
            string licence = ReadFirst(folder, "LICENSE.TXT", "LICENSE.txt", "LICENSE")
                ?? throw new ReleaseException($"{folder}: the runtime pack has no LICENSE.TXT");
            string? inner = ReadFirst(folder, "THIRD-PARTY-NOTICES.TXT", "ThirdPartyNotices.txt", "THIRD-PARTY-NOTICES.txt");
            string text = licence + (inner == null ? "" : "\n\n" + new string('-', 78) + "\nThe .NET runtime's own third-party notices:\n" + new string('-', 78) + "\n\n" + inner);
            return new NoticeEntry(package.Id, package.Version, "MIT", url ?? "https://dotnet.microsoft.com/", text);
        }

        if (licenceElement != null && licenceElement.Attribute("type")?.Value == "file")
        {
            string file = Path.Combine(folder, licenceElement.Value.Trim());
            if (!File.Exists(file)) throw new ReleaseException($"{package.Id}: its nuspec names licence file {licenceElement.Value}, which the package lacks");
            return new NoticeEntry(package.Id, package.Version, "see text", url, File.ReadAllText(file));
        }
        string? licenceFile = ReadFirst(folder, "LICENSE.txt", "LICENSE.md", "LICENSE", "license.txt", "License.txt");
        string? expression = licenceElement?.Attribute("type")?.Value == "expression" ? licenceElement.Value.Trim() : null;
        if (licenceFile != null) return new NoticeEntry(package.Id, package.Version, expression ?? "see text", url, licenceFile);
        if (expression == null)
            throw new ReleaseException($"{package.Id} {package.Version}: no licence file and no licence expression in its nuspec");

        string chosen = ChooseLicence(expression)
            ?? throw new ReleaseException($"{package.Id}: no text for licence '{expression}' in tools/Astrofall.Release/licences");
        string copyright = Meta("copyright") is { Length: > 0 } c ? c
            : KnownCopyright.TryGetValue(package.Id, out var known) ? known
            : "Copyright (c) " + (Meta("authors") ?? package.Id);
        string licenceName = chosen == expression ? expression : $"{expression}; used under {chosen}";
        return new NoticeEntry(package.Id, package.Version, licenceName, url, StandardText(chosen, copyright));
    }

    /// <summary>The licence of an SPDX expression we have the text of: the expression itself, or
    /// for a choice ("A OR B") the first offered that we have, MIT first.</summary>
    private string? ChooseLicence(string expression)
    {
        var offered = expression.Split(" OR ", StringSplitOptions.TrimEntries);
        if (offered.Any(o => o.Contains(' '))) return null; // AND, WITH: not a plain choice
        return offered.OrderBy(o => o == "MIT" ? 0 : 1).FirstOrDefault(o => File.Exists(LicencePath(o)));
    }

    private string LicencePath(string spdx) => Path.Combine(root, "tools", "Astrofall.Release", "licences", spdx + ".txt");

    private string StandardText(string spdx, string copyright) =>
        File.ReadAllText(LicencePath(spdx)).Replace("@COPYRIGHT@", copyright);

    // "@SPDX:copyright" in the table of inner components: the standard text with that copyright.
    private NoticeEntry Expand(NoticeEntry e)
    {
        if (!e.Text.StartsWith('@')) return e;
        int colon = e.Text.IndexOf(':');
        return e with { Text = StandardText(e.Text[1..colon], e.Text[(colon + 1)..]) };
    }

    private string? FindPackage(ShippedPackage package)
    {
        foreach (string folder in packageFolders)
        {
            // The package cache uses lower-case names; the SDK's packs folder keeps the id's case.
            foreach (string candidate in new[] { Path.Combine(folder, package.Id.ToLowerInvariant(), package.Version), Path.Combine(folder, package.Id, package.Version) })
                if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static string? ReadFirst(string folder, params string[] names)
    {
        foreach (string name in names)
        {
            string path = Path.Combine(folder, name);
            if (File.Exists(path)) return File.ReadAllText(path);
        }
        return null;
    }
}
