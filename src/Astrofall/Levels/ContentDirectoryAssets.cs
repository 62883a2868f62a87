/*
 * Answers a level loader's requests for sprites, templates, ramps and raw files by passing them to
 * one content catalogue. Failures come back as false with a short error instead of a catalogue
 * exception, and that text goes through one helper so it reads the same everywhere. Only ramps are
 * parsed and cached here, for the lifetime of the object.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Rendering;

namespace Astrofall.Levels;

/// <summary>Resolves level names through the content catalogue: sprite "x" is art/x.png, ramp "x"
/// is ramps/x.json, templates are those registered with the catalogue. The catalogue refuses any
/// name that would leave content/, links included.</summary>
public sealed class ContentDirectoryAssets : ILevelAssets
{
    private readonly ContentCatalog m_catalog;
    /// <summary>
    /// Holds only ramps that parsed, keyed by exact, case-sensitive name. Callers asking for the
    /// same name share one instance, and a failed name is read again on the next request.
    /// </summary>
    private readonly Dictionary<string, RampAsset> m_ramps = new(StringComparer.Ordinal);

    public ContentDirectoryAssets(ContentCatalog catalog) => m_catalog = catalog;

    /// <summary>A catalogue of <paramref name="contentRoot"/> offering <paramref name="templates"/>.</summary>
    public ContentDirectoryAssets(string contentRoot, IReadOnlyDictionary<string, Template>? templates = null)
        : this(new ContentCatalog(contentRoot))
    {
        if (templates != null)
            foreach (var template in templates.Values) m_catalog.RegisterTemplate(template);
    }

    public bool TryGetSprite(string name, out Sprite sprite, out string error, Vector2? pivot = null)
    {
        // On failure the sprite may be null despite its non-nullable type, so callers must test
        // the result first.
        bool found = m_catalog.TryGetSprite(name, out var s, out var problem, pivot);
        sprite = s!;
        error = Reason(problem);
        return found;
    }

    public bool TryGetTemplate(string name, out Template template, out string error)
    {
        template = null!;
        // The name is checked first so that a malformed one gets its own error rather than "no
        // template called".
        if (!ContentNames.IsValid(name, out error)) return false;
        if (m_catalog.TryGetTemplate(name, out var found)) { template = found; return true; }
        error = $"no template called '{LevelProblem.Shown(name)}'";
        return false;
    }

    public bool TryReadRamp(string name, out RampAsset ramp, out string error)
    {
        ramp = null!;
        error = "";
        // A hit can skip the name check because names enter the cache only after passing it.
        if (m_ramps.TryGetValue(name, out var cached)) { ramp = cached; return true; }
        if (!ContentNames.IsValid(name, out error)) return false;
        string text;
        try
        {
            text = m_catalog.ReadText("ramps/" + name + ".json");
        }
        catch (ContentException e)
        {
            error = Reason(e.Message);
            return false;
        }
        catch (IOException e)
        {
            // Only the exception type is reported, which keeps the full path an IOException
            // message can contain out of the report.
            error = $"ramps/{name}.json cannot be read ({e.GetType().Name})";
            return false;
        }
        if (!RampFile.TryParse(text, out ramp, out var why))
        {
            error = $"ramps/{name}.json: {why}";
            return false;
        }
        m_ramps.Add(name, ramp);
        return true;
    }

    public bool Holds(string fullPath) => m_catalog.Holds(fullPath);

    public bool TryReadFile(string fullPath, out string text, out string error)
    {
        bool read = m_catalog.TryReadFileAt(fullPath, out var t, out var problem);
        text = t ?? "";
        error = Reason(problem);
        return read;
    }

    // The authoring report names file, object and field itself; the catalogue's prefix is noise there.
    private static string Reason(string? problem) =>
        problem == null ? "" : problem.StartsWith("content: ", StringComparison.Ordinal) ? problem["content: ".Length..] : problem;
}
