/*
 * Compares the art files on disk with the hashes and sizes recorded in bake-manifest.json, and the
 * ramp JSON files with the gradients in their SVG sources. The static fields find the repository
 * and load the manifest once, and the tests then share those entries read-only. Most theories take
 * their cases from the SVG files present or from fixed name lists, so a new SVG is covered without
 * editing the tests. Nothing is rendered here: a stale picture shows up only as a hash that
 * differs.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text.Json;
using System.Xml.Linq;

namespace Astrofall.Tests.Content;

/// <summary>
/// The baked PNGs are committed, so nothing rebuilds them in CI: these checks catch an SVG edited
/// without re-baking, a PNG without a source, and pictures the game expects by name going missing.
/// </summary>
public class ArtManifestTests
{
    /// <summary>
    /// Static initialisers run in textual order: ArtDir needs Root, and LoadEntries reads ArtDir.
    /// Reordering these three fields would hand Path.Combine a null and make it throw.
    /// </summary>
    static readonly string Root = FindRoot();
    static readonly string ArtDir = Path.Combine(Root, "content", "art");
    static readonly Dictionary<string, JsonElement> Entries = LoadEntries();

    static string FindRoot()
    {
        // Climbs from the folder of the test binaries until the solution file appears, so the
        // depth of the build output folder does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Astrofall.slnx")))
                return dir.FullName;
        throw new InvalidOperationException("Astrofall.slnx not found above the test binaries");
    }

    static Dictionary<string, JsonElement> LoadEntries()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ArtDir, "bake-manifest.json")));
        // Clone detaches each entry from the document, which is disposed on return; reading an
        // uncloned element later would throw. ToDictionary also throws if two entries name the
        // same PNG.
        return doc.RootElement.GetProperty("entries").EnumerateArray()
            .ToDictionary(e => e.GetProperty("png").GetString()!, e => e.Clone());
    }

    /// <summary>
    /// Lower-case hex, because the manifest hashes are compared as exact strings. Raw bytes are
    /// hashed, so even a changed line ending in an SVG counts as an edit.
    /// </summary>
    static string Sha256(string path) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)));

    public static TheoryData<string> SvgNames()
    {
        var names = new TheoryData<string>();
        // GetFiles promises no order; the ordinal sort lists the cases alike on every machine.
        foreach (string svg in Directory.GetFiles(Path.Combine(ArtDir, "src"), "*.svg").Order(StringComparer.Ordinal))
            names.Add(Path.GetFileNameWithoutExtension(svg));
        return names;
    }

    [Theory]
    [MemberData(nameof(SvgNames))]
    public void Every_svg_has_a_png_baked_from_its_current_source(string name)
    {
        Assert.True(Entries.TryGetValue(name + ".png", out JsonElement entry), $"{name}.png is not in the manifest: run the art bake");
        // The manifest stores this path with a forward slash on every platform, so it is built by
        // hand and not with Path.Combine.
        Assert.Equal("src/" + name + ".svg", entry.GetProperty("svg").GetString());
        // This hash ties the entry to the SVG as it is now; the one below ties it to the PNG on
        // disk. Both must hold, or the picture could come from another version of its source.
        Assert.Equal(entry.GetProperty("svgSha256").GetString(), Sha256(Path.Combine(ArtDir, "src", name + ".svg")));
        string png = Path.Combine(ArtDir, name + ".png");
        Assert.True(File.Exists(png), $"{name}.png is missing");
        Assert.Equal(entry.GetProperty("pngSha256").GetString(), Sha256(png));
    }

    [Theory]
    [MemberData(nameof(SvgNames))]
    public void Every_png_is_a_png_of_the_recorded_size(string name)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(ArtDir, name + ".png"));
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        // 33 bytes are the 8-byte signature plus the whole IHDR chunk: 4 length, 4 type, 13 data
        // and 4 checksum. Checking first keeps the fixed offsets below inside the array.
        Assert.True(bytes.Length > 33, "too short for a PNG header");
        Assert.Equal(signature, bytes[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
        JsonElement entry = Entries[name + ".png"];
        // The IHDR data starts at byte 16 with the width, followed by the height at byte 20, both
        // big-endian.
        Assert.Equal(entry.GetProperty("width").GetInt32(), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(entry.GetProperty("height").GetInt32(), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    [Fact]
    public void No_png_or_manifest_entry_outlives_its_source()
    {
        // Works in the opposite direction to the theories above, which start from the SVGs and so
        // cannot notice a PNG or an entry left behind after its SVG was deleted.
        var sources = Directory.GetFiles(Path.Combine(ArtDir, "src"), "*.svg")
            .Select(p => Path.GetFileNameWithoutExtension(p) + ".png").ToHashSet();
        Assert.All(Entries.Keys, png => Assert.Contains(png, sources));
        Assert.All(Directory.GetFiles(ArtDir, "*.png").Select(Path.GetFileName), png => Assert.Contains(png!, sources));
    }

    public static TheoryData<string> AstroPictures()
    {
        string[] parts =
        [
            "body", "head_normal", "head_hit", "hand",
            "umbrella_open_intact", "umbrella_open_torn", "umbrella_open_shredded",
            "umbrella_closed_intact", "umbrella_closed_torn", "umbrella_closed_shredded",
        ];
        // Three variants times ten parts give 30 names, such as astro_pink_head_hit.png.
        var names = new TheoryData<string>();
        foreach (string variant in new[] { "pink", "tan", "spotted" })
            foreach (string part in parts)
                names.Add($"astro_{variant}_{part}.png");
        return names;
    }

    [Theory]
    [MemberData(nameof(AstroPictures))]
    public void Every_astro_variant_has_every_part(string png) =>
        Assert.True(Entries.ContainsKey(png), $"{png} is missing");

    [Fact]
    public void Open_and_closed_umbrellas_keep_the_grip_height_of_the_layout()
    {
        // Swapping the open and closed picture must not move the grip: both share the height.
        using var layout = JsonDocument.Parse(File.ReadAllText(Path.Combine(ArtDir, "astro_layout.json")));
        // Single throws unless exactly one part is named "umbrella". In each pivot array, index 1
        // is the vertical coordinate.
        JsonElement umbrella = layout.RootElement.GetProperty("parts").EnumerateArray()
            .Single(p => p.GetProperty("name").GetString() == "umbrella");
        int openPivotY = umbrella.GetProperty("pivot")[1].GetInt32();
        int closedPivotY = umbrella.GetProperty("pivotClosed")[1].GetInt32();
        Assert.Equal(openPivotY, closedPivotY);
        foreach (string variant in new[] { "pink", "tan", "spotted" })
            Assert.Equal(Entries[$"astro_{variant}_umbrella_open_intact.png"].GetProperty("height").GetInt32(),
                Entries[$"astro_{variant}_umbrella_closed_intact.png"].GetProperty("height").GetInt32());
    }

    public static TheoryData<int> RampIndices()
    {
        var indices = new TheoryData<int>();
        for (int i = 0; i < 11; i++)
            indices.Add(i);
        return indices;
    }

    [Theory]
    [MemberData(nameof(RampIndices))]
    public void Ramp_keys_match_the_gradient_of_the_ramp_picture(int level)
    {
        // Two-digit padding: level 7 reads ramp_07, and level 10 reads ramp_10.
        string name = $"ramp_{level:00}";
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "content", "ramps", name + ".json")));
        Assert.Equal(name, json.RootElement.GetProperty("name").GetString());
        // Colours are lower-cased here and in the stops below, so a difference in hex letter case
        // alone does not fail the comparison.
        var keys = json.RootElement.GetProperty("keys").EnumerateArray()
            .Select(k => (k.GetProperty("time").GetSingle(), k.GetProperty("color").GetString()!.ToLowerInvariant()))
            .ToList();

        // SVG elements belong to this namespace; searching for a plain "stop" would find none.
        XNamespace svg = "http://www.w3.org/2000/svg";
        // The invariant culture keeps "0.5" readable on machines that use a decimal comma. An
        // offset written as a percentage would throw here.
        var stops = XDocument.Load(Path.Combine(ArtDir, "src", name + ".svg")).Descendants(svg + "stop")
            .Select(s => (float.Parse((string)s.Attribute("offset")!, System.Globalization.CultureInfo.InvariantCulture),
                ((string)s.Attribute("stop-color")!).ToLowerInvariant()))
            .ToList();

        // Compares count, order, times and colours exactly, with no tolerance, so the checks on
        // keys below hold for the stops too.
        Assert.Equal(stops, keys);
        Assert.Equal(0f, keys[0].Item1);
        Assert.Equal(1f, keys[^1].Item1);
        // Pairs each key with its successor: times 0, 0.4, 1 give (0, 0.4) and (0.4, 1). Two keys
        // at the same time fail, since the rise must be strict.
        Assert.True(keys.Zip(keys.Skip(1)).All(p => p.First.Item1 < p.Second.Item1), "key times must rise");
    }
}
