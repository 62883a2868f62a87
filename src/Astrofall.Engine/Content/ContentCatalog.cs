using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Astrofall.Engine.Audio;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.Storage;

namespace Astrofall.Engine.Content;

/// <summary>
/// Finds the game's files by name inside one <c>content/</c> folder: sprites in <c>art/</c>, clips in
/// <c>sounds/</c>, fonts in <c>fonts/</c>, any other file by its path below the folder, and the
/// templates the game registers in code. A name can never reach a file outside the folder, not
/// through <c>..</c>, an absolute path, or a link that points out.
/// </summary>
public sealed class ContentCatalog
{
    public const float PixelsPerUnit = 100f;

    private readonly string m_realRoot;
    private readonly Dictionary<string, Texture> m_textures = new();
    private readonly Dictionary<(string Name, Vector2 Pivot), Sprite> m_sprites = new();
    private readonly Dictionary<string, AudioClip> m_clips = new();
    private readonly Dictionary<string, Font> m_fonts = new();
    private readonly Dictionary<string, Template> m_templates = new();

    /// <summary>Opens the folder <paramref name="root"/>, or the one <see cref="FindRoot"/> finds when none is given.</summary>
    public ContentCatalog(string? root = null)
    {
        Root = Path.GetFullPath(root ?? FindRoot());
        if (!Directory.Exists(Root)) throw new ContentException($"content: no folder '{Root}'");
        m_realRoot = ContentPaths.RealPath(Root);
    }

    public string Root { get; }

    /// <summary>The nearest folder called <c>content</c> holding <c>art/</c>, searched upwards from the
    /// program's own folder (a release keeps it beside the executable, a macOS bundle in
    /// <c>Contents/Resources</c>), then from the working directory (a run from the source tree).</summary>
    public static string FindRoot()
    {
        string? found = SearchUpwards(AppContext.BaseDirectory) ?? SearchUpwards(Directory.GetCurrentDirectory());
        return found ?? throw new ContentException(
            $"content: no 'content' folder with 'art' above '{AppContext.BaseDirectory}' or '{Directory.GetCurrentDirectory()}'");
    }

    private static string? SearchUpwards(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "art"))) return candidate;
            candidate = Path.Combine(dir.FullName, "Resources", "content");
            if (Directory.Exists(Path.Combine(candidate, "art"))) return candidate;
        }
        return null;
    }

    /// <summary>Whether <paramref name="name"/> may be looked up at all: not empty, relative, '/'-separated,
    /// without '..' or '.' parts. (Links are checked when the file is opened.)</summary>
    public static bool IsSafeName(string name, [NotNullWhen(false)] out string? problem) => ContentPaths.IsSafeName(name, out problem);

    // ---------------------------------------------------------------- files

    /// <summary>The full path of the file at <paramref name="relativePath"/> below the content folder.</summary>
    public string ResolvePath(string relativePath) =>
        TryResolve(relativePath, "file", out var path, out var problem) ? path : throw new ContentException(problem);

    /// <summary>The text of a file below the content folder, such as <c>ramps/NAME.json</c>.</summary>
    public string ReadText(string relativePath) => SafeFile.ReadAllText(ResolvePath(relativePath), FileKind.OfContent(relativePath));

    public bool TryReadText(string relativePath, [NotNullWhen(true)] out string? text, [NotNullWhen(false)] out string? problem)
    {
        text = null;
        if (!TryResolve(relativePath, "file", out var path, out problem)) return false;
        return TryRead(relativePath, path, out text, out problem);
    }

    /// <summary>Whether <paramref name="fullPath"/> names a place inside the content folder, by its
    /// letters alone (links are followed when the file is opened).</summary>
    public bool Holds(string fullPath) => TryNameOf(fullPath, out _);

    /// <summary>The text of the file at <paramref name="fullPath"/>, which must lie inside the content
    /// folder, links followed. No file outside the folder is opened.</summary>
    public bool TryReadFileAt(string fullPath, [NotNullWhen(true)] out string? text, [NotNullWhen(false)] out string? problem)
    {
        text = null;
        if (!TryNameOf(fullPath, out var name))
        {
            problem = $"content: '{Path.GetFileName(fullPath)}' lies outside the content folder";
            return false;
        }
        if (!TryResolve(name, "file", out var path, out problem)) return false;
        return TryRead(name, path, out text, out problem);
    }

    private static bool TryRead(string name, string path, [NotNullWhen(true)] out string? text, [NotNullWhen(false)] out string? problem)
    {
        text = null;
        try
        {
            text = SafeFile.ReadAllText(path, FileKind.OfContent(name));
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"content: '{name}' cannot be read ({SafeFile.Why(e)})";
            return false;
        }
    }

    private bool TryNameOf(string fullPath, [NotNullWhen(true)] out string? name)
    {
        name = null;
        if (string.IsNullOrEmpty(fullPath) || fullPath.Contains('\0')) return false;
        var relative = Path.GetRelativePath(Root, Path.GetFullPath(fullPath));
        if (relative == "." || Path.IsPathRooted(relative) || relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return false;
        name = relative.Replace(Path.DirectorySeparatorChar, '/');
        return true;
    }

    private bool TryResolve(string relativePath, string kind, [NotNullWhen(true)] out string? path, [NotNullWhen(false)] out string? problem)
    {
        path = null;
        if (!IsSafeName(relativePath, out problem)) return false;
        string real = ContentPaths.RealPath(Path.Combine(Root, relativePath));
        if (!ContentPaths.IsInside(real, m_realRoot))
        {
            problem = $"content: '{relativePath}' leaves the content folder (through a link)";
            return false;
        }
        if (!Path.Exists(real))
        {
            problem = $"content: no {kind} '{relativePath}'";
            return false;
        }
        try
        {
            SafeFile.Check(real, FileKind.OfContent(relativePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e is FileNotFoundException ? $"content: no {kind} '{relativePath}'" : $"content: '{relativePath}' cannot be read ({SafeFile.Why(e)})";
            return false;
        }
        path = real;
        return true;
    }

    private bool TryResolveNamed(string name, string kind, string folder, string extension,
        [NotNullWhen(true)] out string? path, [NotNullWhen(false)] out string? problem)
    {
        path = null;
        if (!IsSafeName(name, out problem)) return false;
        string relative = folder + "/" + name + extension;
        if (TryResolve(relative, kind, out path, out problem)) return true;
        if (problem.StartsWith("content: no ", StringComparison.Ordinal)) problem = $"content: no {kind} '{name}' (looked for {relative})";
        return false;
    }

    // ---------------------------------------------------------------- sprites, clips, fonts

    /// <summary>The picture <c>art/NAME.png</c> at 100 pixels per unit, turning about <paramref name="pivot"/>
    /// (a fraction of its size from the bottom-left; the centre when not given).</summary>
    public Sprite GetSprite(string name, Vector2? pivot = null) =>
        TryGetSprite(name, out var sprite, out var problem, pivot) ? sprite : throw new ContentException(problem);

    /// <summary>The sprite <paramref name="name"/> turning about the pixel (<paramref name="pivotX"/>,
    /// <paramref name="pivotY"/>) counted from the picture's top-left, as art notes give pivots.</summary>
    public Sprite GetSpriteWithPixelPivot(string name, float pivotX, float pivotY)
    {
        var texture = GetSprite(name).Texture;
        return GetSprite(name, new Vector2(pivotX / texture.Width, 1f - pivotY / texture.Height));
    }

    public bool TryGetSprite(string name, [NotNullWhen(true)] out Sprite? sprite, [NotNullWhen(false)] out string? problem, Vector2? pivot = null)
    {
        var key = (name, pivot ?? new Vector2(0.5f, 0.5f));
        problem = null;
        if (m_sprites.TryGetValue(key, out sprite)) return true;
        if (!m_textures.TryGetValue(name, out var texture))
        {
            if (!TryResolveNamed(name, "sprite", "art", ".png", out var path, out problem)) return false;
            int width, height;
            try
            {
                (width, height) = TextureDecoder.ReadSize(path);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                problem = $"content: sprite '{name}': {(e is InvalidDataException ? e.Message : SafeFile.Why(e))}";
                return false;
            }
            texture = new Texture(name, width, height, path);
            m_textures.Add(name, texture);
        }
        sprite = new Sprite(name, texture, PixelsPerUnit, key.Item2);
        m_sprites.Add(key, sprite);
        return true;
    }

    /// <summary>The sound <c>sounds/NAME.wav</c>.</summary>
    public AudioClip GetClip(string name)
    {
        if (TryGetClip(name, out var clip, out var problem)) return clip;
        if (SoundProblems == null) throw new ContentException(problem);
        // The game plays on without a sound it cannot read: a silent clip takes its place.
        SoundProblems.Warning(problem + "; playing on without it");
        clip = new AudioClip(name, null, 0f);
        m_clips.Add(name, clip);
        return clip;
    }

    /// <summary>When set, <see cref="GetClip"/> answers a sound that is missing or broken with a
    /// silent clip and one warning here, instead of throwing.</summary>
    public ILog? SoundProblems { get; set; }

    public bool TryGetClip(string name, [NotNullWhen(true)] out AudioClip? clip, [NotNullWhen(false)] out string? problem)
    {
        problem = null;
        if (m_clips.TryGetValue(name, out clip)) return true;
        if (!TryResolveNamed(name, "clip", "sounds", ".wav", out var path, out problem)) return false;
        try
        {
            clip = AudioClip.FromWave(name, path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            problem = $"content: clip '{name}': {(e is InvalidDataException ? e.Message : SafeFile.Why(e))}";
            return false;
        }
        m_clips.Add(name, clip);
        return true;
    }

    /// <summary>The font <c>fonts/NAME.ttf</c>.</summary>
    public Font GetFont(string name) =>
        TryGetFont(name, out var font, out var problem) ? font : throw new ContentException(problem);

    public bool TryGetFont(string name, [NotNullWhen(true)] out Font? font, [NotNullWhen(false)] out string? problem)
    {
        problem = null;
        if (m_fonts.TryGetValue(name, out font)) return true;
        if (!TryResolveNamed(name, "font", "fonts", ".ttf", out var path, out problem)) return false;
        if (!LooksLikeFont(path, out var why))
        {
            problem = $"content: font '{name}': '{path}' {why}";
            return false;
        }
        font = new Font(name, path);
        m_fonts.Add(name, font);
        return true;
    }

    // The renderer quietly falls back to its own font on a file it cannot use: tell it here instead.
    private static bool LooksLikeFont(string path, out string why)
    {
        var head = new byte[4];
        try
        {
            using var stream = SafeFile.OpenRead(path, FileKind.Font);
            if (stream.Length < 12 || stream.Read(head, 0, 4) < 4) { why = "is too short to be a font"; return false; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"cannot be read ({SafeFile.Why(e)})";
            return false;
        }
        uint tag = (uint)(head[0] << 24 | head[1] << 16 | head[2] << 8 | head[3]);
        // TrueType outlines, "true", "OTTO" (OpenType with CFF), "ttcf" (a collection)
        bool font = tag is 0x00010000 or 0x74727565 or 0x4F54544F or 0x74746366;
        why = font ? "" : "is not a TrueType or OpenType font";
        return font;
    }

    // ---------------------------------------------------------------- templates

    public void RegisterTemplate(Template template)
    {
        if (!m_templates.TryAdd(template.Name, template))
            throw new ContentException($"content: a template '{template.Name}' is already registered");
    }

    public Template GetTemplate(string name) =>
        m_templates.TryGetValue(name, out var template) ? template : throw new ContentException($"content: no template '{name}'");

    public bool TryGetTemplate(string name, [NotNullWhen(true)] out Template? template) => m_templates.TryGetValue(name, out template);
}
