using Astrofall.Tests.Levels;

namespace Astrofall.Tests.Launch;

/// <summary>Start-up with a missing or broken file: one line naming it and what is wrong, then exit
/// code 1; a sound the game can do without is a warning, and the game plays on in silence.</summary>
public sealed class BrokenContentStartTests : IDisposable
{
    private readonly string m_content = Path.Combine(Path.GetTempPath(), "astrofall-content-" + Guid.NewGuid().ToString("N"), "content");

    public BrokenContentStartTests() => Copy(TestContent.ContentDir, m_content);

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(m_content)!, recursive: true); } catch (IOException) { }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public static TheoryData<string, bool, int, string[]> Faults => new()
    {
        // file, deleted (else garbled), exit code, what the line says
        { "art/star.png", true, 1, ["art/star.png"] },
        { "art/star.png", false, 1, ["star.png", "not a picture"] },
        { "fonts/Quicksand-Bold.ttf", true, 1, ["fonts/Quicksand-Bold.ttf"] },
        { "fonts/Quicksand-Bold.ttf", false, 1, ["Quicksand-Bold.ttf", "not a TrueType"] },
        { "sounds/ting.wav", true, 0, ["warning", "sounds/ting.wav", "without it"] },
        { "sounds/ting.wav", false, 0, ["warning", "ting.wav", "not a WAV"] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_missing_or_broken_file_is_one_line_naming_it(string file, bool deleted, int status, string[] said)
    {
        var path = Path.Combine(m_content, file);
        if (deleted) File.Delete(path);
        else File.WriteAllText(path, "this is not what it should be\n");
        var errors = new StringWriter();

        int code = GameLauncher.Run(["--headless", "--frames", "3"], m_content, errors);

        Assert.Equal(status, code);
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("astrofall: ", line);
        foreach (var part in said) Assert.Contains(part, line);
    }
}
