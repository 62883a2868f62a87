/*
 * Checks how ContentCatalog turns names into sprites, clips, fonts, text and templates, and how it
 * refuses names or links that lead outside its root. Each test gets its own temporary folder from
 * TempContent, which Dispose removes afterwards. The last test instead lets the catalogue find its
 * root by itself.
 */
using System.Numerics;
using Astrofall.Engine.Content;

namespace Astrofall.Engine.Tests.Content;

public class ContentCatalogTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the folder and its files exist when
    /// the catalogue is given the root.
    /// </summary>
    private readonly TempContent m_content = new();
    private readonly ContentCatalog m_catalog;

    public ContentCatalogTests() => m_catalog = new ContentCatalog(m_content.Root);

    public void Dispose() => m_content.Dispose();

    [Fact]
    public void Names_resolve_to_sprites_clips_fonts_files_and_templates()
    {
        var star = m_catalog.GetSprite("star");
        // The file is 50 by 80 pixels, hence 0.5 by 0.8 units.
        Assert.Equal(new Vector2(0.5f, 0.8f), star.Size); // 100 px per unit
        Assert.Equal(new Vector2(0.5f, 0.5f), star.Pivot);
        Assert.Same(star, m_catalog.GetSprite("star"));
        // A different pivot gives a different sprite, but the texture is shared, not loaded again.
        var low = m_catalog.GetSprite("star", new Vector2(0.5f, 0f));
        Assert.Equal(new Vector2(0.5f, 0f), low.Pivot);
        Assert.Same(star.Texture, low.Texture);
        Assert.Equal(new Vector2(0.2f, 0.1f), m_catalog.GetSprite("ui/button").Size);

        var ting = m_catalog.GetClip("ting");
        Assert.Equal(0.5f, ting.Length, 4);
        Assert.Same(ting, m_catalog.GetClip("ting"));
        Assert.EndsWith("body.ttf", m_catalog.GetFont("body").Path);
        // Text names carry their folder and extension, while sprite, clip and font names go
        // without.
        Assert.Equal("{\"points\":[]}", m_catalog.ReadText("ramps/ramp_00.json"));

        var template = new Template("Astro", _ => { });
        m_catalog.RegisterTemplate(template);
        Assert.Same(template, m_catalog.GetTemplate("Astro"));
        // A template name can be registered once; a second template under it is refused rather
        // than replacing the first.
        Assert.Throws<ContentException>(() => m_catalog.RegisterTemplate(new Template("Astro", _ => { })));
        Assert.Contains("'Bomb'", Assert.Throws<ContentException>(() => m_catalog.GetTemplate("Bomb")).Message);
    }

    [Fact]
    public void A_missing_name_is_named_in_the_message()
    {
        var e = Assert.Throws<ContentException>(() => m_catalog.GetSprite("foo"));
        Assert.Equal("content: no sprite 'foo' (looked for art/foo.png)", e.Message);
        // The Try methods report through the problem text what the Get and Read methods throw.
        Assert.False(m_catalog.TryGetClip("boom", out _, out var problem));
        Assert.Equal("content: no clip 'boom' (looked for sounds/boom.wav)", problem);
        Assert.Contains("'fonts/nope.json'", Assert.Throws<ContentException>(() => m_catalog.ReadText("fonts/nope.json")).Message);
        Assert.False(m_catalog.TryReadText("ramps/ramp_99.json", out _, out problem));
        Assert.Contains("'ramps/ramp_99.json'", problem);
        Assert.False(m_catalog.TryGetFont("title", out _, out problem));
        Assert.Contains("'title'", problem);
    }

    [Theory]
    [InlineData("../secret", "leaves the content folder")]
    [InlineData("ui/../../../secret", "leaves the content folder")]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData("ui\\button", "backslash")]
    [InlineData("", "empty")]
    [InlineData("ui//button", "empty")]
    [InlineData("./star", "'.'")]
    public void Names_that_could_leave_the_folder_are_refused(string name, string why)
    {
        Assert.False(ContentCatalog.IsSafeName(name, out var problem));
        Assert.Contains(why, problem);
        Assert.False(m_catalog.TryGetSprite(name, out _, out var spriteProblem));
        // The sprite lookup passes on the name check's own message, so a bad name is refused as
        // such and not reported as a missing file.
        Assert.Equal(problem, spriteProblem);
        Assert.Contains(why, Assert.Throws<ContentException>(() => m_catalog.ReadText(name)).Message);
    }

    [Fact]
    public void A_link_pointing_out_of_the_folder_is_refused_and_one_staying_inside_is_followed()
    {
        // The secret is a real PNG, so following this link would succeed; the refusal has to come
        // from where the link leads.
        File.CreateSymbolicLink(Path.Combine(m_content.Root, "art", "escape.png"), m_content.Secret);
        Directory.CreateSymbolicLink(Path.Combine(m_content.Root, "art", "outside"), m_content.Base);
        File.CreateSymbolicLink(Path.Combine(m_content.Root, "art", "alias.png"), Path.Combine(m_content.Root, "art", "star.png"));
        // a link inside the folder whose target passes through a directory link that points out
        File.CreateSymbolicLink(Path.Combine(m_content.Root, "art", "sneaky.png"), Path.Combine(m_content.Root, "art", "outside", "secret.png"));

        // The path of "sneaky" and its direct target both read as inside the root. It is caught
        // only if directory links along the target are resolved too.
        foreach (var name in new[] { "escape", "outside/secret", "sneaky" })
        {
            var e = Assert.Throws<ContentException>(() => m_catalog.GetSprite(name));
            Assert.Contains("leaves the content folder", e.Message);
            Assert.Contains(name, e.Message);
        }
        Assert.Equal(new Vector2(0.5f, 0.8f), m_catalog.GetSprite("alias").Size);
    }

    [Fact]
    public void Without_a_path_the_catalogue_finds_the_content_folder_of_the_source_tree()
    {
        // Needs a run from within the source tree, where a content folder with an art subfolder
        // can be found.
        var catalog = new ContentCatalog();
        Assert.Equal("content", Path.GetFileName(catalog.Root));
        Assert.True(Directory.Exists(Path.Combine(catalog.Root, "art")));
    }
}
