/*
 * Runs the real install script in a temporary copy of the release folder and checks that the
 * desktop entry leads back to that folder. Each case names the folder with characters that the
 * shell, the desktop file or its Exec quoting treats specially. The script writes to a data folder
 * of the test's own, and ExecArguments then undoes the escaping of the Exec line, layer by layer.
 * The result must be the one path of the game, with no other argument.
 */
using System.Diagnostics;
using System.Text;

namespace Astrofall.Release.Tests;

/// <summary>The Linux archive's install-desktop-entry.sh, run from a folder with an awkward name:
/// the entry it writes must start exactly that folder's game, as a desktop reads the entry.</summary>
public sealed class InstallDesktopEntryTests : IDisposable
{
    private readonly TempFolder m_temp = Repo.Temp();

    public void Dispose() => m_temp.Dispose();

    /// <summary>
    /// The names cover shell syntax ($, backquote, quotes), Exec field codes (%f), string escapes
    /// (\s), runs of spaces, and a leading dash that a command could take for an option.
    /// </summary>
    [SkippableTheory]
    [InlineData("Games & more")]
    [InlineData("100% fun %f")]
    [InlineData("two  spaces")]
    [InlineData("say \"pig\"")]
    [InlineData("it's")]
    [InlineData("$HOME `id`")]
    [InlineData(@"back\slash \s")]
    [InlineData("-starts-with-dash")]
    public void The_entry_starts_the_game_in_a_folder_of_any_name(string name)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/bin/sh"), "The install script is a POSIX shell script for Linux.");
        string folder = Path.Combine(m_temp.Path, name);
        // Only the script, the entry template and the icons are put here; no game file is made, so
        // the script has to succeed without one.
        Directory.CreateDirectory(Path.Combine(folder, "icons"));
        string packaging = Path.Combine(Repo.Root, "packaging");
        File.Copy(Path.Combine(packaging, "linux", "install-desktop-entry.sh"), Path.Combine(folder, "install-desktop-entry.sh"));
        File.Copy(Path.Combine(packaging, "linux", "astrofall.desktop"), Path.Combine(folder, "astrofall.desktop"));
        foreach (int size in new[] { 256, 512 })
            File.Copy(Path.Combine(packaging, "icons", $"astrofall-{size}.png"), Path.Combine(folder, "icons", $"astrofall-{size}.png"));
        string data = Path.Combine(m_temp.Path, "data");

        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(folder, "install-desktop-entry.sh"));
        // Sends the entry and icons to the temporary folder instead of the data folder of whoever
        // runs the tests.
        start.Environment["XDG_DATA_HOME"] = data;
        using var process = Process.Start(start)!;
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, errors);

        string entry = Path.Combine(data, "applications", "astrofall.desktop");
        // Single also fails when the entry has no Exec line or more than one.
        string exec = File.ReadAllLines(entry).Single(l => l.StartsWith("Exec=")).Substring("Exec=".Length);
        // Comparing the whole list catches a path split at a space as well as a wrong character.
        Assert.Equal([Path.Combine(folder, "Astrofall")], ExecArguments(exec));
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "astrofall.png")));

        if (File.Exists("/usr/bin/desktop-file-validate"))
        {
            var validate = Process.Start(new ProcessStartInfo("/usr/bin/desktop-file-validate", [entry]) { RedirectStandardOutput = true })!;
            string said = validate.StandardOutput.ReadToEnd();
            validate.WaitForExit();
            Assert.True(validate.ExitCode == 0, said);
        }
    }

    /// <summary>The program and arguments of an Exec value, as a desktop reads them: the string
    /// escapes first, then the quoting (a backslash before ", `, $ or \ inside quotes), then %%.</summary>
    private static List<string> ExecArguments(string value)
    {
        // Two layers of escaping come off in turn. In the file, "/a/say \\"pig\\"" first becomes
        // "/a/say \"pig\"", and the quoting pass then gives /a/say "pig". One pass for both would
        // misread the doubled backslashes.
        var unescaped = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\' || i + 1 == value.Length) { unescaped.Append(value[i]); continue; }
            char c = value[++i];
            unescaped.Append(c switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', _ => throw new FormatException($"invalid escape \\{c} in {value}") });
        }
        var args = new List<string>();
        var current = new StringBuilder();
        // The flag any records that an argument has begun, even an empty quoted one, so "" counts
        // as an argument while spaces in a row add none.
        bool quoted = false, any = false;
        string s = unescaped.ToString();
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (quoted)
            {
                if (c == '"') quoted = false;
                else if (c == '\\' && i + 1 < s.Length && "\"`$\\".Contains(s[i + 1])) current.Append(s[++i]);
                else if ("`$\\\"".Contains(c)) throw new FormatException($"unescaped {c} inside quotes in {value}");
                else current.Append(c);
            }
            else if (c == '"') { quoted = true; any = true; }
            else if (c == ' ') { if (any) args.Add(current.ToString()); current.Clear(); any = false; }
            else { current.Append(c); any = true; }
        }
        Assert.False(quoted, "an unclosed quote");
        if (any) args.Add(current.ToString());
        // Last comes the field code escape: 100%% fun %%f is read as 100% fun %f.
        return args.Select(a => a.Replace("%%", "%")).ToList();
    }
}
