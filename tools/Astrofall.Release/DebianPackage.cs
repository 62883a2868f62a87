/*
 * Collects the package's files as a list of items, then packs them as two gzipped tarballs inside
 * an ar archive. Write drives it all: it takes the game from the finished Linux release folder and
 * the system files from the packaging folder, derives the size and checksums from the list, and
 * only then composes the control text. Content turns an item into bytes for both the checksums and
 * the tarball, so the source files must not change while Write runs. Both tarballs are complete in
 * memory before the package file is created.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Astrofall.Release;

/// <summary>
/// Writes the Debian package from the Linux release folder: the game in /usr/lib/astrofall, a
/// launcher in /usr/games, the desktop entry, icons, AppStream metainfo, a manual page, the
/// copyright file with every notice, and the lintian overrides (each with its reason). Written
/// here (ar, tar, gzip) rather than by dpkg-deb so every developer's system makes the same file.
/// No maintainer scripts: the package only lays down files.
/// </summary>
public static class DebianPackage
{
    public const string PACKAGE = "astrofall";
    public const string APP_ID = "io.github.astrofall.Astrofall";
    public const string MAINTAINER = "The Astrofall developers <astrofall@users.noreply.github.com>";
    /// <summary>
    /// No leading slash, because tar entries and md5sums name paths relative to the root; the
    /// launcher script adds the slash itself.
    /// </summary>
    public const string LIB_DIR = "usr/lib/astrofall";

    /// <summary>What the launcher and the libraries it opens need of the system (raylib as built
    /// needs glibc 2.35, the runtime 2.27). The runtime finds whichever ICU the system has;
    /// raylib's GLFW opens the X11 libraries and OpenGL at run time.</summary>
    public const string DEPENDS =
        "libc6 (>= 2.35), libgcc-s1, libstdc++6, zlib1g, libicu76 | libicu74 | libicu72 | libicu71 | libicu70 | libicu67, " +
        "libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1";

    /// <summary>Files of the Linux archive that have a system place in the package instead.</summary>
    private static readonly string[] ArchiveOnly =
        ["install-desktop-entry.sh", "astrofall.desktop", "INSTALL.txt", "LICENSE.txt", ThirdPartyNotices.FILE_NAME, "icons/"];

    /// <summary>
    /// Either Bytes or Source is set, never both: generated text carries its bytes, a copied file
    /// only its path on disk. Path is relative to the system root, and Mode holds the Unix
    /// permission bits.
    /// </summary>
    private sealed record Item(string Path, byte[]? Bytes, string? Source, int Mode);

    /// <summary>
    /// Returns debPath, replacing any file already there. One time stamps the tar entries, the ar
    /// members, the changelog and the metainfo; without a given time it is the current one, so
    /// repeatable output needs the argument.
    /// </summary>
    public static string Write(string root, string version, string linuxFolder, string debPath, DateTimeOffset? when = null)
    {
        var time = when ?? DateTimeOffset.UtcNow;
        string packaging = Path.Combine(root, "packaging");
        string date = time.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var items = new List<Item>();

        foreach (string file in Directory.EnumerateFiles(linuxFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(linuxFolder, file).Replace('\\', '/');
            // A name ending in a slash matches as a folder prefix, the others must match the whole
            // relative path: icons/astrofall-256.png and LICENSE.txt are skipped, while
            // content/LICENSE.md stays.
            if (ArchiveOnly.Any(a => a.EndsWith('/') ? relative.StartsWith(a, StringComparison.Ordinal) : relative == a)) continue;
            // The bit groups are owner, group and others: 0755 for programs, 0644 for the rest.
            items.Add(new Item($"{LIB_DIR}/{relative}", null, file, IsExecutable(relative) ? 0b111_101_101 : 0b110_100_100));
        }
        // With exec the game replaces the shell, so signals and the exit code pass straight
        // through, and the quoted "$@" keeps arguments with spaces whole.
        items.Add(Text("usr/games/astrofall", $"#!/bin/sh\n# Starts Astrofall from where the package put it.\nexec /{LIB_DIR}/Astrofall \"$@\"\n", 0b111_101_101));

        // The installed entry names the launcher and the themed icon instead of paths. Splitting
        // into lines and joining with \n also removes any CRLF line ends.
        string entry = string.Join('\n', File.ReadAllLines(Path.Combine(packaging, "linux", "astrofall.desktop"))
            .Select(line => line.StartsWith("Exec=", StringComparison.Ordinal) ? "Exec=astrofall"
                : line.StartsWith("Icon=", StringComparison.Ordinal) ? "Icon=astrofall" : line)) + "\n";
        items.Add(Text($"usr/share/applications/{APP_ID}.desktop", entry));
        items.Add(Text($"usr/share/metainfo/{APP_ID}.metainfo.xml",
            File.ReadAllText(Path.Combine(packaging, "linux", $"{APP_ID}.metainfo.xml")).Replace("@VERSION@", version).Replace("@DATE@", date)));
        foreach (int size in new[] { 256, 512 })
            items.Add(new Item($"usr/share/icons/hicolor/{size}x{size}/apps/astrofall.png", null,
                Path.Combine(packaging, "icons", $"astrofall-{size}.png"), 0b110_100_100));
        items.Add(new Item("usr/share/man/man6/astrofall.6.gz",
            Gzip(File.ReadAllText(Path.Combine(packaging, "linux", "astrofall.6")).Replace("@VERSION@", version).Replace("@DATE@", date)), null, 0b110_100_100));

        string doc = $"usr/share/doc/{PACKAGE}";
        // The loop above left the notices file out as a separate file; its text enters the package
        // here, so it must already be in the Linux folder.
        items.Add(Text($"{doc}/copyright", Copyright(root, File.ReadAllText(Path.Combine(linuxFolder, ThirdPartyNotices.FILE_NAME)))));
        items.Add(new Item($"{doc}/changelog.gz", Gzip(Changelog(version, time)), null, 0b110_100_100));
        items.Add(Text($"usr/share/lintian/overrides/{PACKAGE}", File.ReadAllText(Path.Combine(packaging, "linux", "lintian-overrides"))));

        // Files on disk are measured without being read. These are the sizes before compression.
        long installedBytes = items.Sum(i => (long)(i.Bytes?.Length ?? new FileInfo(i.Source!).Length));
        var md5 = new StringBuilder();
        // The md5sums format is lowercase hex, two spaces, then the path without a leading "./" or
        // slash.
        foreach (var item in items.OrderBy(i => i.Path, StringComparer.Ordinal))
            md5.Append(Convert.ToHexStringLower(MD5.HashData(Content(item)))).Append("  ").Append(item.Path).Append('\n');

        // Installed-Size is in KiB, rounded up: 2049 bytes give (2049 + 1023) / 1024 = 3. In the
        // description, continuation lines must start with a space, and a lone " ." stands for a
        // blank line.
        string control =
            $"Package: {PACKAGE}\n" +
            $"Version: {version}\n" +
            "Architecture: amd64\n" +
            $"Maintainer: {MAINTAINER}\n" +
            $"Installed-Size: {(installedBytes + 1023) / 1024}\n" +
            $"Depends: {DEPENDS}\n" +
            "Section: games\n" +
            "Priority: optional\n" +
            "Description: one-finger falling game: steer a pig with an umbrella through space\n" +
            " The astro, a pig holding an umbrella, falls down a vertical course in space.\n" +
            " Hold to open the umbrella and brake, drag to steer, let go to drop faster.\n" +
            " Eat the star chains, dodge bombs, planets, space junk, floating cats and\n" +
            " shooting enemies, and cross the pass line at the bottom.\n" +
            " .\n" +
            " Eleven levels, then an endless course of generated levels; plays with a\n" +
            " mouse, a touch screen, the keyboard or a game pad, in five languages.\n";

        // Both control files lie at the root of their tarball, so it needs no directory entries.
        byte[] controlTar = TarGz([new Item("control", Encoding.UTF8.GetBytes(control), null, 0b110_100_100),
            new Item("md5sums", Encoding.UTF8.GetBytes(md5.ToString()), null, 0b110_100_100)], time, withDirectories: false);
        byte[] dataTar = TarGz(items, time, withDirectories: true);

        string? dir = Path.GetDirectoryName(Path.GetFullPath(debPath));
        if (dir != null) Directory.CreateDirectory(dir);
        using (var deb = File.Create(debPath))
        {
            // The ar signature comes first, then the members in the order the Debian format fixes:
            // format version, control, data.
            deb.Write("!<arch>\n"u8);
            ArMember(deb, "debian-binary", "2.0\n"u8.ToArray(), time);
            ArMember(deb, "control.tar.gz", controlTar, time);
            ArMember(deb, "data.tar.gz", dataTar, time);
        }
        return debPath;
    }

    private static Item Text(string path, string text, int mode = 0b110_100_100) => new(path, Encoding.UTF8.GetBytes(text), null, mode);

    private static byte[] Content(Item item) => item.Bytes ?? File.ReadAllBytes(item.Source!);

    // Shared libraries are opened, not run: Debian wants them without the exec bit.
    private static bool IsExecutable(string relative) => relative is "Astrofall" or "createdump";

    /// <summary>The copyright file: the game's own licences, then every bundled component's notice.</summary>
    private static string Copyright(string root, string notices) =>
        "Astrofall\n\n" +
        "The game's code: Copyright (c) 2026-2027 The Astrofall developers, under the MIT licence:\n\n" +
        File.ReadAllText(Path.Combine(root, "LICENSE")).TrimEnd() + "\n\n" +
        "The pictures, sounds, music and levels in /usr/lib/astrofall/content: Copyright (c) 2026-2027\n" +
        "The Astrofall developers, under the Creative Commons Attribution 4.0 International licence\n" +
        "(https://creativecommons.org/licenses/by/4.0/); on Debian systems its text is in\n" +
        "/usr/share/common-licenses/CC-BY-4.0. The fonts keep the SIL Open Font License 1.1 (below).\n" +
        "/usr/lib/astrofall/content/LICENSE.md says which file is under which.\n\n" +
        notices;

    /// <summary>
    /// Debian's changelog layout is strict about the indents, the two spaces before the date and
    /// the English day and month names, which the invariant culture gives. Converting to UTC first
    /// makes the literal +0000 true.
    /// </summary>
    private static string Changelog(string version, DateTimeOffset time) =>
        $"{PACKAGE} ({version}) unstable; urgency=medium\n\n" +
        $"  * Astrofall {version}; the game's own CHANGELOG.md tells what changed.\n\n" +
        $" -- {MAINTAINER}  {time.ToUniversalTime().ToString("ddd, dd MMM yyyy HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture)} +0000\n";

    /// <summary>
    /// The gzip stream is disposed before the bytes are taken, since it writes its last block and
    /// trailer only then.
    /// </summary>
    private static byte[] Gzip(string text)
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.SmallestSize)) gz.Write(Encoding.UTF8.GetBytes(text));
        return ms.ToArray();
    }

    /// <summary>
    /// Packs the items in ordinal path order, owned by root whoever runs the build. Directory
    /// entries, when asked for, all come before the files.
    /// </summary>
    private static byte[] TarGz(IEnumerable<Item> items, DateTimeOffset time, bool withDirectories)
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.SmallestSize))
        using (var tar = new TarWriter(gz, TarEntryFormat.Gnu))
        {
            var list = items.OrderBy(i => i.Path, StringComparer.Ordinal).ToList();
            if (withDirectories)
            {
                // Collects every parent folder once: usr/games/astrofall adds usr and usr/games,
                // and the empty string becomes "./", the root. In ordinal order a parent sorts
                // before its children, so it is created first on unpacking.
                var dirs = new SortedSet<string>(StringComparer.Ordinal) { "" };
                foreach (var item in list)
                    for (int slash = item.Path.IndexOf('/'); slash >= 0; slash = item.Path.IndexOf('/', slash + 1))
                        dirs.Add(item.Path[..slash]);
                foreach (string d in dirs)
                    tar.WriteEntry(new GnuTarEntry(TarEntryType.Directory, "./" + (d.Length > 0 ? d + "/" : ""))
                    {
                        Mode = (UnixFileMode)0b111_101_101, ModificationTime = time, UserName = "root", GroupName = "root",
                    });
            }
            foreach (var item in list)
            {
                using var data = new MemoryStream(Content(item));
                tar.WriteEntry(new GnuTarEntry(TarEntryType.RegularFile, "./" + item.Path)
                {
                    Mode = (UnixFileMode)item.Mode, ModificationTime = time, UserName = "root", GroupName = "root", DataStream = data,
                });
            }
        }
        // By here the tar writer and then the gzip stream are closed, so the end of both formats
        // is in the buffer.
        return ms.ToArray();
    }

    /// <summary>
    /// Appends one ar member. Its header is 60 bytes of space-padded ASCII: name 16, time 12, owner
    /// 6, group 6, mode 8, size 10 and a two-byte end mark. PadRight does not shorten, so a name
    /// over 16 characters would shift the later fields.
    /// </summary>
    private static void ArMember(Stream ar, string name, byte[] data, DateTimeOffset time)
    {
        string header = name.PadRight(16) + time.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture).PadRight(12)
            + "0".PadRight(6) + "0".PadRight(6) + "100644".PadRight(8) + data.Length.ToString(System.Globalization.CultureInfo.InvariantCulture).PadRight(10) + "`\n";
        ar.Write(Encoding.ASCII.GetBytes(header));
        ar.Write(data);
        // Members start at even offsets, so odd data gets one filler byte that the size field does
        // not count: 5 bytes of data take 6, with 5 in the header.
        if (data.Length % 2 == 1) ar.WriteByte((byte)'\n');
    }
}
