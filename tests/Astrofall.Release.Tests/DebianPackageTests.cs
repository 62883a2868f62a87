/*
 * Builds a .deb from a made-up release folder and takes it apart again to check its contents. Make
 * writes the folder, calls DebianPackage.Write, walks the outer ar archive by hand and passes the
 * two compressed tars to Read, which returns their entries by path. One test compares those
 * entries with the places, modes, fields and sums a Debian package needs. The other lets dpkg-deb
 * read the same file, where that tool exists.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Astrofall.Release.Tests;

/// <summary>The .deb made from a small Linux release folder, read back member by member.</summary>
public sealed class DebianPackageTests : IDisposable
{
    private readonly TempFolder m_temp = Repo.Temp();

    public void Dispose() => m_temp.Dispose();

    /// <summary>
    /// Path is the name as the tar holds it; the dictionaries use a key without the leading "./".
    /// </summary>
    private sealed record Entry(string Path, UnixFileMode Mode, byte[] Data, TarEntryType Type);

    private (Dictionary<string, byte[]> Members, Dictionary<string, Entry> Data, Dictionary<string, Entry> Control) Make()
    {
        string linux = Path.Combine(m_temp.Path, "astrofall-1.2.3-linux-x64");
        m_temp.Write("astrofall-1.2.3-linux-x64/Astrofall", "the launcher");
        m_temp.Write("astrofall-1.2.3-linux-x64/libraylib.so", "a library");
        m_temp.Write("astrofall-1.2.3-linux-x64/content/levels/level_00.tmj", "{}");
        m_temp.Write("astrofall-1.2.3-linux-x64/" + ThirdPartyNotices.FILE_NAME, "NOTICES OF EVERYTHING");
        // These files serve only a user's own install from the archive; they are put in so that
        // the test can prove the package leaves them out.
        foreach (string archiveOnly in new[] { "install-desktop-entry.sh", "astrofall.desktop", "INSTALL.txt", "LICENSE.txt", "icons/astrofall-256.png" })
            m_temp.Write("astrofall-1.2.3-linux-x64/" + archiveOnly, "archive only");
        // The date is fixed because the metainfo's release line is compared with it, as
        // 2027-01-02.
        string deb = DebianPackage.Write(Repo.Root, "1.2.3", linux, Path.Combine(m_temp.Path, "out", "astrofall.deb"),
            new DateTimeOffset(2027, 1, 2, 3, 4, 5, TimeSpan.Zero));

        var members = new Dictionary<string, byte[]>();
        byte[] bytes = File.ReadAllBytes(deb);
        // An ar archive opens with these eight bytes, so the first member header is at offset 8.
        Assert.Equal("!<arch>\n", Encoding.ASCII.GetString(bytes, 0, 8));
        for (int at = 8; at < bytes.Length;)
        {
            // A member header is 60 ASCII bytes: the name in the first 16, the size in decimal in
            // the ten from 48, and a backquote and newline at the end. A wrong offset fails on
            // that ending at once.
            string header = Encoding.ASCII.GetString(bytes, at, 60);
            Assert.EndsWith("`\n", header);
            int size = int.Parse(header.Substring(48, 10).Trim());
            members[header[..16].Trim()] = bytes.AsSpan(at + 60, size).ToArray();
            // Members start on even offsets, so an odd size has one padding byte after it. A
            // four-byte debian-binary at 8 puts the next header at 8 + 60 + 4 = 72; five bytes
            // would put it at 74.
            at += 60 + size + size % 2;
        }
        // The order counts as well as the names: dpkg expects debian-binary first and the control
        // archive before the data. The keys come back in the order they were added, as nothing is
        // removed.
        Assert.Equal(["debian-binary", "control.tar.gz", "data.tar.gz"], members.Keys);
        return (members, Read(members["data.tar.gz"]), Read(members["control.tar.gz"]));
    }

    /// <summary>
    /// Reads a gzipped tar into entries by path and checks on the way that user and group 0 own
    /// each one, so installed files belong to root.
    /// </summary>
    private static Dictionary<string, Entry> Read(byte[] tarGz)
    {
        var entries = new Dictionary<string, Entry>();
        using var reader = new TarReader(new GZipStream(new MemoryStream(tarGz), CompressionMode.Decompress));
        while (reader.GetNextEntry() is { } e)
        {
            using var ms = new MemoryStream();
            // A directory has no data stream and ends up with empty Data.
            e.DataStream?.CopyTo(ms);
            Assert.Equal((0, 0), (e.Uid, e.Gid));
            // "./usr/games/astrofall" gets the key "usr/games/astrofall". A directory keeps its
            // closing slash, so look it up with one.
            entries[e.Name.TrimStart('.').TrimStart('/')] = new Entry(e.Name, e.Mode, ms.ToArray(), e.EntryType);
        }
        return entries;
    }

    private static string Text(Entry e) => Encoding.UTF8.GetString(e.Data);

    [Fact]
    public void The_game_goes_to_usr_lib_with_a_launcher_on_the_path_and_the_desktop_files_in_their_places()
    {
        var (members, data, control) = Make();
        Assert.Equal("2.0\n", Encoding.ASCII.GetString(members["debian-binary"]));

        // The bits are rwx for owner, group and others: 755 for what must be executable, 644 for
        // the library.
        Assert.Equal((UnixFileMode)0b111_101_101, data["usr/lib/astrofall/Astrofall"].Mode);
        Assert.Equal((UnixFileMode)0b110_100_100, data["usr/lib/astrofall/libraylib.so"].Mode);
        Assert.True(data.ContainsKey("usr/lib/astrofall/content/levels/level_00.tmj"));
        // What the archive needs for a user's own install has its system place in the package.
        Assert.DoesNotContain(data.Keys, k => k.StartsWith("usr/lib/astrofall/") &&
            (k.EndsWith(".sh") || k.EndsWith(".desktop") || k.EndsWith("INSTALL.txt") || k.Contains("/icons/") || k.Contains("NOTICES") || k.EndsWith("LICENSE.txt")));
        Assert.Contains("exec /usr/lib/astrofall/Astrofall \"$@\"", Text(data["usr/games/astrofall"]));
        Assert.Equal((UnixFileMode)0b111_101_101, data["usr/games/astrofall"].Mode);

        string desktop = Text(data[$"usr/share/applications/{DebianPackage.APP_ID}.desktop"]);
        // The newlines on both sides make this match a whole line, so an Exec with a path or
        // further arguments would fail.
        Assert.Contains("\nExec=astrofall\n", desktop);
        Assert.Contains("\nIcon=astrofall\n", desktop);
        string metainfo = Text(data[$"usr/share/metainfo/{DebianPackage.APP_ID}.metainfo.xml"]);
        Assert.Contains("<release version=\"1.2.3\" date=\"2027-01-02\"/>", metainfo);
        Assert.Contains($"<launchable type=\"desktop-id\">{DebianPackage.APP_ID}.desktop</launchable>", metainfo);
        Assert.True(data.ContainsKey("usr/share/icons/hicolor/512x512/apps/astrofall.png"));
        Assert.True(data.ContainsKey("usr/share/man/man6/astrofall.6.gz"));
        Assert.True(data.ContainsKey("usr/share/lintian/overrides/astrofall"));
        string copyright = Text(data["usr/share/doc/astrofall/copyright"]);
        Assert.Contains("MIT License", copyright);
        Assert.Contains("NOTICES OF EVERYTHING", copyright);
        // Every directory is an entry of its own, as dpkg lists them.
        Assert.Equal(TarEntryType.Directory, data["usr/lib/astrofall/content/levels/"].Type);
        // The packaging templates' placeholders must all have been filled in; one left over would
        // be installed as it stands.
        Assert.DoesNotContain(data.Values, e => Encoding.UTF8.GetString(e.Data).Contains("@VERSION@") || Encoding.UTF8.GetString(e.Data).Contains("@DATE@"));

        string fields = Text(control["control"]);
        Assert.Contains("Package: astrofall\n", fields);
        Assert.Contains("Version: 1.2.3\n", fields);
        Assert.Contains("Architecture: amd64\n", fields);
        Assert.Contains("Section: games\n", fields);
        Assert.Matches(@"Installed-Size: \d+\n", fields);
        // The package runs no script of its own on install or removal.
        Assert.DoesNotContain(control.Keys, k => k is "preinst" or "postinst" or "prerm" or "postrm");
        // md5sums names every file with its sum.
        var sums = Text(control["md5sums"]).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split("  ")).ToDictionary(p => p[1], p => p[0]);
        var files = data.Where(d => d.Value.Type == TarEntryType.RegularFile).ToList();
        // Both sides are sorted the same way, so this compares sets of paths: a file without a sum
        // fails, and so does a sum without a file. Directories have none.
        Assert.Equal(files.Select(f => f.Key).Order(StringComparer.Ordinal), sums.Keys.Order(StringComparer.Ordinal));
        Assert.All(files, f => Assert.Equal(Convert.ToHexStringLower(MD5.HashData(f.Value.Data)), sums[f.Key]));
    }

    [SkippableFact]
    public void Dpkg_reads_the_package()
    {
        Skip.IfNot(File.Exists("/usr/bin/dpkg-deb"), "dpkg-deb is not installed (a Debian-based system has it).");
        // Called for the package it leaves in the out folder; the entries it returns are not
        // needed here.
        Make();
        var start = new ProcessStartInfo("/usr/bin/dpkg-deb", ["--field", Path.Combine(m_temp.Path, "out", "astrofall.deb"), "Package", "Version"])
        { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, output);
        // The output includes standard error, so a warning from dpkg-deb fails the test even when
        // it exits with 0.
        Assert.Equal("Package: astrofall\nVersion: 1.2.3\n", output);
    }
}
