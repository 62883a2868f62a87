using System.Buffers.Binary;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;

namespace Astrofall.Levels;

/// <summary>Resolves level names straight from a content folder: sprite "x" is art/x.png, ramp "x"
/// is ramps/x.json, templates come from the given registry. Used by the level checker and by
/// tests; the game backs <see cref="ILevelAssets"/> with its content catalogue.</summary>
public sealed class ContentDirectoryAssets : ILevelAssets
{
    private readonly string m_root;
    private readonly IReadOnlyDictionary<string, Template> m_templates;
    private readonly Dictionary<string, Sprite> m_sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RampAsset> m_ramps = new(StringComparer.Ordinal);

    public ContentDirectoryAssets(string contentRoot, IReadOnlyDictionary<string, Template>? templates = null)
    {
        m_root = RealPath(Path.GetFullPath(contentRoot));
        m_templates = templates ?? new Dictionary<string, Template>();
    }

    public bool TryGetSprite(string name, out Sprite sprite, out string error)
    {
        sprite = null!;
        if (m_sprites.TryGetValue(name, out var cached)) { sprite = cached; error = ""; return true; }
        if (!TryResolve("art/" + name + ".png", name, out var path, out error)) return false;
        if (!TryReadPngSize(path, out int width, out int height))
        {
            error = $"art/{name}.png is not a PNG picture";
            return false;
        }
        sprite = new Sprite(name, new Texture(name, width, height, path));
        m_sprites.Add(name, sprite);
        return true;
    }

    public bool TryGetTemplate(string name, out Template template, out string error)
    {
        template = null!;
        if (!ContentNames.IsValid(name, out error)) return false;
        if (m_templates.TryGetValue(name, out var found)) { template = found; return true; }
        error = $"no template called '{name}'";
        return false;
    }

    public bool TryReadRamp(string name, out RampAsset ramp, out string error)
    {
        ramp = null!;
        if (m_ramps.TryGetValue(name, out var cached)) { ramp = cached; error = ""; return true; }
        if (!TryResolve("ramps/" + name + ".json", name, out var path, out error)) return false;
        if (!RampFile.TryParse(File.ReadAllText(path), out ramp, out var why))
        {
            error = $"ramps/{name}.json: {why}";
            return false;
        }
        m_ramps.Add(name, ramp);
        return true;
    }

    private bool TryResolve(string relative, string name, out string path, out string error)
    {
        path = "";
        if (!ContentNames.IsValid(name, out error)) return false;
        var full = Path.GetFullPath(Path.Combine(m_root, relative));
        if (!File.Exists(full))
        {
            error = $"no file {relative} in content/";
            return false;
        }
        var real = RealPath(full);
        if (!real.StartsWith(m_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            error = $"{relative} leads outside content/ through a link";
            return false;
        }
        path = real;
        return true;
    }

    /// <summary>The path with every symbolic link on it followed.</summary>
    private static string RealPath(string fullPath)
    {
        var root = Path.GetPathRoot(fullPath)!;
        var current = root;
        foreach (var part in fullPath[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.LinkTarget != null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target != null) current = RealPath(target.FullName);
            }
        }
        return current;
    }

    private static bool TryReadPngSize(string path, out int width, out int height)
    {
        width = height = 0;
        Span<byte> header = stackalloc byte[24];
        using var stream = File.OpenRead(path);
        if (stream.Read(header) != header.Length) return false;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        height = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        return width > 0 && height > 0;
    }
}
