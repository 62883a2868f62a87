using System.Security.Cryptography;
using SkiaSharp;
using Svg.Skia;

namespace Astrofall.Bake;

/// <summary>
/// Bakes every SVG of content/art/src into a same-named PNG in content/art and records the
/// hashes of both in content/art/bake-manifest.json, so tests can tell stale PNGs without Skia.
/// The SVG's own width and height are the PNG's size: world sprites are drawn at 100 px per
/// unit and UI pictures at 1 px per canvas unit, so no scaling happens here.
/// </summary>
static class ArtBaker
{
    public static void BakeAll(string root)
    {
        string artDir = Path.Combine(root, "content", "art");
        string srcDir = Path.Combine(artDir, "src");
        var entries = new List<BakeManifest.Entry>();
        foreach (string svgPath in Directory.GetFiles(srcDir, "*.svg").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(svgPath);
            byte[] png = Render(svgPath, out int width, out int height);
            string pngPath = Path.Combine(artDir, name + ".png");
            // Rewrite only changed files so unchanged PNGs keep their timestamps.
            if (!File.Exists(pngPath) || !File.ReadAllBytes(pngPath).AsSpan().SequenceEqual(png))
                File.WriteAllBytes(pngPath, png);
            entries.Add(new BakeManifest.Entry(name + ".png", "src/" + name + ".svg",
                Sha256(File.ReadAllBytes(svgPath)), Sha256(png), width, height));
        }
        BakeManifest.Write(Path.Combine(artDir, "bake-manifest.json"), entries);
        Console.WriteLine($"art: baked {entries.Count} pictures into {artDir}");
    }

    /// <summary>Renders one SVG at its declared pixel size onto a transparent surface.</summary>
    public static byte[] Render(string svgPath, out int width, out int height) => Render(svgPath, 1f, out width, out height);

    /// <summary>Renders one SVG at <paramref name="scale"/> times its declared pixel size (icons are drawn
    /// from the vectors at each size, never upscaled from a smaller PNG).</summary>
    public static byte[] Render(string svgPath, float scale, out int width, out int height)
    {
        using var svg = new SKSvg();
        SKPicture picture = svg.Load(svgPath)
            ?? throw new InvalidDataException($"{svgPath}: not a readable SVG");
        width = (int)Math.Round(picture.CullRect.Width * scale);
        height = (int)Math.Round(picture.CullRect.Height * scale);
        if (width <= 0 || height <= 0)
            throw new InvalidDataException($"{svgPath}: the root element needs a width and a height");
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.Scale(scale);
        surface.Canvas.DrawPicture(picture);
        surface.Canvas.Flush();
        using SKImage image = surface.Snapshot();
        using SKData data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    static string Sha256(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
