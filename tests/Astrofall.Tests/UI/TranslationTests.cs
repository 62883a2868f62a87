/*
 * Checks the language tables at two levels: as data, and as text laid out on the game's canvas.
 * The completeness and glyph tests read the resx files straight from the source tree through
 * Table, so a gap in one language can't be hidden by fallback. The fit test instead builds the
 * main scene headless, switches its UI to one language, and collects samples of box, label and
 * text, which it then measures against each box's size. Named, Descendants and PathOf find and
 * name elements on that canvas. Most checks gather their findings first and assert at the end, so
 * one run reports them together.
 */
using Astrofall.Settings;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.UI;
using Astrofall.Game;
using Astrofall.Scenes;
using Astrofall.Tests.Levels;
using Xunit.Abstractions;

namespace Astrofall.Tests.UI;

/// <summary>The five languages' tables are complete, every letter they use is drawn by the
/// fonts, and the longest text of each language fits its box, measured with the fonts' own widths.</summary>
public class TranslationTests(ITestOutputHelper output)
{
    private static readonly string ResourceDir = Path.Combine(TestContent.Root, "src", "Astrofall", "Resources");
    /// <summary>
    /// Matches a whole placeholder including any format part, so {0} and {0:N0} count as different
    /// placeholders when languages are compared.
    /// </summary>
    private static readonly Regex Placeholder = new(@"\{\d+[^}]*\}", RegexOptions.Compiled);
    /// <summary>
    /// Matches tags such as &lt;size=55&gt;, whose own characters are not drawn and so need no
    /// glyph.
    /// </summary>
    private static readonly Regex Markup = new(@"<[^>]*>", RegexOptions.Compiled);

    public static TheoryData<string> Languages => new(GameLanguage.Codes);

    /// <summary>The resx table of <paramref name="language"/>, term to text, read as written (the
    /// resource manager would quietly fall back to English for a missing term).</summary>
    private static Dictionary<string, string> Table(string language)
    {
        // English lives in the file without a language suffix; "de" gives Strings.de.resx.
        string file = Path.Combine(ResourceDir, language == "en" ? "Strings.resx" : $"Strings.{language}.resx");
        // A term that appears twice in one file makes ToDictionary throw. An entry without a value
        // element becomes an empty string, which the completeness test then reports as missing.
        return XDocument.Load(file).Root!.Elements("data")
            .ToDictionary(d => (string)d.Attribute("name")!, d => (string?)d.Element("value") ?? "");
    }

    /// <summary>Each language has a table of its own, a code and a key no other language (and no
    /// control of the game) uses.</summary>
    [Fact]
    public void Each_language_has_its_table_and_a_code_and_key_of_its_own()
    {
        // A language key from this list would trigger two actions with one press, so a new game
        // control has to be added here too.
        Key[] controls = [Key.Space, Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Escape, Key.P, Key.F5, Key.F11,
                          Key.D0, Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9];
        var all = GameLanguage.All;
        Assert.Equal(all.Count, all.Select(l => l.Code).Distinct().Count());
        Assert.Equal(all.Count, all.Select(l => l.Key).Distinct().Count());
        Assert.All(all, l => Assert.DoesNotContain(l.Key, controls));
        Assert.All(all, l => Assert.NotEmpty(Table(l.Code)));
        // Loading a table for each code proves that no file is missing; comparing the file count
        // proves that no extra table lies there without a language in GameLanguage.All.
        Assert.Equal(all.Count, Directory.GetFiles(ResourceDir, "Strings*.resx").Length);
    }

    [Fact]
    public void Every_term_has_a_text_in_all_five_languages_with_the_same_placeholders()
    {
        var tables = GameLanguage.Codes.ToDictionary(l => l, Table);
        // The union of the terms of all tables, so a term that exists only in a translation is
        // examined as well.
        var terms = tables.Values.SelectMany(t => t.Keys).ToHashSet();
        var faults = new List<string>();
        foreach (string term in terms.Order())
        {
            // Without an English text there is nothing to compare the translations with, so the
            // term gets this single fault.
            if (!tables["en"].TryGetValue(term, out string? english))
            {
                faults.Add($"{term}: no English text");
                continue;
            }
            // Sorted, because a translation may put its placeholders in another order: "{1} of
            // {0}" matches "{0}: {1}". Repeats still count, so using {0} twice differs from using
            // it once.
            var expected = Placeholder.Matches(english).Select(m => m.Value).Order().ToArray();
            foreach (var (language, table) in tables)
            {
                // The order of the branches matters: the blank check comes first so that text[^1]
                // below is not reached with an empty text. Each language gets at most one fault
                // per term. The last branch guards prefixes such as "starsCollected", to which the
                // code appends a figure directly.
                if (!table.TryGetValue(term, out string? text) || text.Trim().Length == 0) faults.Add($"{term}: missing in {language}");
                else if (!expected.SequenceEqual(Placeholder.Matches(text).Select(m => m.Value).Order()))
                    faults.Add($"{term}: {language} has other placeholders than English");
                else if (char.IsWhiteSpace(english[^1]) != char.IsWhiteSpace(text[^1]))
                    faults.Add($"{term}: {language} does not end like English (a prefix runs into its figure)");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Walks each text character by character after removing the tags. Line breaks are skipped
    /// because they are not drawn, while the braces and digits of placeholders are looked up like
    /// any other character.
    /// </summary>
    [Fact]
    public void Every_letter_of_every_language_is_drawn_by_both_fonts()
    {
        var content = new ContentCatalog(TestContent.ContentDir);
        var fonts = new[] { "Quicksand-Bold", "Quicksand-Medium" }.Select(n => (n, new FontMetrics(content.GetFont(n).Path))).ToArray();
        // A set, so a letter used in many texts is listed once per font and language, in a stable
        // order.
        var missing = new SortedSet<string>();
        foreach (string language in GameLanguage.Codes)
            foreach (string text in Table(language).Values)
                foreach (char c in Markup.Replace(text, ""))
                    foreach (var (name, metrics) in fonts)
                        if (c != '\n' && !metrics.HasGlyph(c)) missing.Add($"'{c}' (U+{(int)c:X4}) in {name}, used in {language}");
        Assert.True(missing.Count == 0, "no glyph for " + string.Join(", ", missing));
    }

    /// <summary>
    /// The counterpart of the glyph test: it shows that HasGlyph can answer false, without which an
    /// empty list of missing letters would prove nothing.
    /// </summary>
    [Fact]
    public void A_letter_outside_the_atlas_is_reported_missing()
    {
        var metrics = new FontMetrics(new ContentCatalog(TestContent.ContentDir).GetFont("Quicksand-Bold").Path);
        Assert.True(metrics.HasGlyph('ß') && metrics.HasGlyph('ñ') && metrics.HasGlyph('¿') && metrics.HasGlyph('œ'));
        Assert.False(metrics.HasGlyph('\u4E2D')); // not rasterised, so it would draw as nothing
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_longest_text_of_each_box_fits_it(string language)
    {
        var host = new HeadlessHost(1080, 1920, seed: 1);
        host.Scene.Log = new MemoryLog();
        var parts = MainScene.Build(host.Scene, new ContentCatalog());
        host.Step();
        var ui = parts.Hud.UI;
        // Must come before the samples are taken, since the labels' values are read from the
        // canvas as they stand after the switch.
        ui.SetLanguage(language);
        var localization = ui.Localization;
        var canvas = parts.Hud.Canvas.Transform;

        // Every box with a fixed term, and the boxes whose text carries figures at their widest.
        var samples = new List<(string Box, Text Text, string Value)>();
        // Takes each label that has a LocalizedText, with the text it holds now. Hidden screens
        // are walked too, since nothing here filters by active state.
        foreach (var localized in Descendants(canvas).Select(t => t.SceneObject.GetComponent<LocalizedText>()).OfType<LocalizedText>())
        {
            var text = localized.SceneObject.GetComponent<Text>()!;
            samples.Add((PathOf(localized.Transform, canvas), text, text.Value));
        }
        // Adds texts that the game composes at run time. The path names the box; the label that
        // draws its text is the box's child "Face".
        void Box(string path, params string[] values)
        {
            var text = Named(canvas, path).Find("Face")!.SceneObject.GetComponent<Text>()!;
            foreach (string value in values) samples.Add((path, text, value));
        }
        // Figures are filled in with many wide digits, such as 88888, so that the sample stands
        // for a long value rather than a typical one.
        Box("LevelText", localization.Format("levelIndication", 11), string.Format(localization.Culture, localization.Get("endlessIndication"), 88888, 88888),
            string.Format(localization.Culture, localization.Get("dailyIndication"), 88888, 88888));
        Box("ComboText", localization.Get("combo") + "\n<size=100>+99");
        Box("LevelSummary/StarsCollected", localization.Get("starsCollected") + "188/188");
        Box("LevelSummary/LongestCombo", localization.Get("longestCombo") + "188");
        Box("LevelSummary/ComboScore", localization.Get("comboScore") + "1888");
        Box("GoalLine", localization.Format("goalEatStars", 188), localization.Get("goalEatOneStar"));
        Box("FailedReason", string.Format(localization.Culture, localization.Get("failedReason"), 187, 188));
        Box("RoundBanner/Text", localization.Format("roundBanner", 188));
        Box("TapHint/Line/Text", localization.Get("tapToContinue"));
        // One box shows several kinds of message: the instructions of levels 0 to 10, the failure
        // text and the endless mode's texts. Each is built with its size tags, because they change
        // the measured size.
        Box("InstructionsText",
            [.. Enumerable.Range(0, 11).Select(ui.GetInstructions),
             "<size=65>" + localization.Get("firstLevelInstructions"),
             localization.Get("levelFailed") + "\n<size=55>" + localization.Get("tapToContinue"),
             "<size=65>" + localization.Get("endlessPreparing"),
             localization.Get("endlessRunOver") + "\n<size=55>"
                 + string.Format(localization.Culture, localization.Get("endlessDistance"), 88888, 88888) + "\n" + localization.Get("tapToContinue")]);
        Box("ContinueButton/Level", localization.Format("menuContinueLevel", 88));
        Box("Level_0/Best", localization.Format("levelBest", 18888));
        Box("SettingsScreen/Panel/Language", GameLanguage.All.Select(l => l.Name).ToArray());
        Box("Toast/Text", GameLanguage.All.Select(l => l.Name).ToArray());

        var backend = new MeasuringRenderBackend();
        var rows = new List<string>();
        bool allFit = true;
        // One sample speaks for each box: the one that takes the largest share of the width. In a
        // box 400 wide, a text of 300 (0.75) is chosen over one of 200 (0.5). Its height is then
        // checked as well, and a text exactly as large as the box fits.
        foreach (var group in samples.GroupBy(s => s.Box))
        {
            var (box, text, value, size) = group
                .Select(s => (s.Box, s.Text, s.Value, Size: Measure(s.Text, s.Value, backend)))
                .MaxBy(s => s.Size.X / BoxOf(s.Text).X)!;
            var limit = BoxOf(text);
            bool fits = size.X <= limit.X && size.Y <= limit.Y;
            allFit &= fits;
            rows.Add($"{(fits ? "  " : "!!")} {box}: {size.X:0}x{size.Y:0} in {limit.X:0}x{limit.Y:0}  \"{value.Replace("\n", "\\n")}\"");
        }
        // Without samples the loop would leave allFit true, so this keeps the test from passing on
        // an empty canvas.
        Assert.True(samples.Count > 20, "the canvas should carry the game's texts");
        output.WriteLine(string.Join("\n", rows));
        Assert.True(allFit, $"texts in {language} that overflow their box (marked !!):\n" + string.Join("\n", rows));
    }

    /// <summary>
    /// Measures with the label's own settings by putting the value in for a moment. The old value
    /// is put back, as several samples can share one label.
    /// </summary>
    private static Vector2 Measure(Text text, string value, MeasuringRenderBackend backend)
    {
        string kept = text.Value;
        text.Value = value;
        var size = text.MeasureBlock(backend);
        text.Value = kept;
        return size;
    }

    // A label's lettering stretches over its element's rectangle.
    private static Vector2 BoxOf(Text text) => text.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.SizeDelta;

    /// <summary>The element at <paramref name="path"/> below the first element named like the path's
    /// first part, wherever that sits on the canvas (screens move their parts about).</summary>
    internal static Transform Named(Transform canvas, string path)
    {
        // Splits at the first slash only: "SettingsScreen/Panel/Language" becomes
        // "SettingsScreen", searched for anywhere on the canvas, and "Panel/Language", looked up
        // below it.
        string[] parts = path.Split('/', 2);
        var first = Descendants(canvas).FirstOrDefault(t => t.Name == parts[0])
            ?? throw new InvalidOperationException($"no element '{parts[0]}' on the canvas");
        return parts.Length == 1 ? first : first.Find(parts[1]) ?? throw new InvalidOperationException($"no '{path}' on the canvas");
    }

    /// <summary>
    /// Depth first, each parent before its children and without the root itself. Named relies on
    /// this order when several elements share a name.
    /// </summary>
    private static IEnumerable<Transform> Descendants(Transform root)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            yield return child;
            foreach (var below in Descendants(child)) yield return below;
        }
    }

    /// <summary>
    /// Names the box and not the label: it starts at the parent and stops below the root, so a
    /// label at GoalLine/Face yields "GoalLine". The names are collected upwards and then reversed.
    /// </summary>
    private static string PathOf(Transform t, Transform root)
    {
        var names = new List<string>();
        for (var at = t.Parent; at != null && at != root; at = at.Parent) names.Add(at.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
