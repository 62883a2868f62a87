/*
 * Turns the repository into one packed release for a platform. Make clears a staging folder, has
 * MakeIn fill it, and removes it again whether or not that succeeded. MakeIn runs dotnet publish
 * first, then builds the licence notices from what the publish shipped, and only then copies files
 * into the platform's layout and packs them. The copy helpers do not overwrite, so the layout
 * relies on the staging folder starting empty. On Linux the same laid-out folder also feeds the
 * Debian package.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;

namespace Astrofall.Release;

/// <summary>
/// Publishes the game self-contained for one platform, lays the files out as that platform expects
/// (a flat folder with a desktop entry on Linux and Windows, an .app bundle on macOS) and packs them.
/// </summary>
public sealed class ReleaseMaker(string root, string outDir, bool readyToRun)
{
    /// <summary>
    /// Read once, so archive names, notices and the filled-in templates of one run agree on the
    /// version.
    /// </summary>
    private readonly string m_version = RepoPaths.Version(root);

    /// <summary>Content that stays in the repository: the SVG sources the PNGs are baked from and
    /// the baker's bookkeeping are for developers, not players.</summary>
    private static readonly string[] ContentLeftOut = ["art/src/", "art/bake-manifest.json", "art/README.md"];

    /// <summary>
    /// Returns the path of the finished archive. Platforms stage in folders named by their Rid, so
    /// several can be made one after another with the same instance.
    /// </summary>
    public string Make(Platform platform)
    {
        string name = $"astrofall-{m_version}-{platform.Rid}";
        string stage = Path.Combine(outDir, "stage", platform.Rid);
        // Leftovers of an interrupted run would make File.Copy throw on existing files, or end up
        // in the archive.
        if (Directory.Exists(stage)) Directory.Delete(stage, recursive: true);
        try
        {
            return MakeIn(stage, name, platform);
        }
        finally
        {
            // The staging copy is several hundred MiB: only the archive stays.
            if (Directory.Exists(stage)) Directory.Delete(stage, recursive: true);
            string stages = Path.Combine(outDir, "stage");
            // The shared parent goes only when empty, so another platform's staging folder is left
            // alone.
            if (Directory.Exists(stages) && !Directory.EnumerateFileSystemEntries(stages).Any()) Directory.Delete(stages);
        }
    }

    private string MakeIn(string stage, string name, Platform platform)
    {
        // The raw publish output sits beside the layout folder rather than in it, so only what is
        // copied across gets packed.
        string publishDir = Path.Combine(stage, "publish");
        Publish(platform, publishDir);
        // Done before any layout, so a missing notice stops the release before an archive is
        // written.
        string notices = Notices(publishDir);

        Directory.CreateDirectory(outDir);
        string packaging = Path.Combine(root, "packaging");
        switch (platform.Kind)
        {
            case ArchiveKind.LinuxTarball:
            {
                // The folder bears the archive's name, and both packers keep it in their entry
                // paths, so players unpack a single folder.
                string top = Path.Combine(stage, name);
                CopyTree(publishDir, top);
                CopyContent(Path.Combine(top, "content"));
                WriteLegal(top, notices);
                File.Copy(Path.Combine(packaging, "linux", "astrofall.desktop"), Path.Combine(top, "astrofall.desktop"));
                File.Copy(Path.Combine(packaging, "linux", "install-desktop-entry.sh"), Path.Combine(top, "install-desktop-entry.sh"));
                File.WriteAllText(Path.Combine(top, "INSTALL.txt"),
                    File.ReadAllText(Path.Combine(packaging, "linux", "INSTALL.txt")).Replace("@VERSION@", m_version));
                Directory.CreateDirectory(Path.Combine(top, "icons"));
                foreach (int size in new[] { 256, 512 })
                    File.Copy(Path.Combine(packaging, "icons", $"astrofall-{size}.png"), Path.Combine(top, "icons", $"astrofall-{size}.png"));
                string archive = WriteTarGz(top, Path.Combine(outDir, name + ".tar.gz"), platform);
                // Needs the folder complete, as the package takes the game files and the notices
                // text from it.
                string deb = DebianPackage.Write(root, m_version, top, Path.Combine(outDir, $"astrofall_{m_version}_amd64.deb"));
                // Reported here because only the tarball's path is returned to the caller.
                Console.WriteLine($"{Path.GetFileName(deb)}  {new FileInfo(deb).Length / (1024.0 * 1024.0):0.0} MiB");
                return archive;
            }
            case ArchiveKind.WindowsZip:
            {
                string top = Path.Combine(stage, name);
                CopyTree(publishDir, top);
                CopyContent(Path.Combine(top, "content"));
                WriteLegal(top, notices);
                File.Copy(Path.Combine(packaging, "icons", "astrofall.ico"), Path.Combine(top, "astrofall.ico"));
                // Windows users open a plain text file with CRLF line ends.
                File.WriteAllText(Path.Combine(top, "README.txt"),
                    File.ReadAllText(Path.Combine(packaging, "windows", "README.txt")).Replace("@VERSION@", m_version).ReplaceLineEndings("\r\n"));
                return WriteZip(top, Path.Combine(outDir, name + ".zip"), platform);
            }
            case ArchiveKind.MacAppZip:
            {
                // A bundle keeps programs in Contents/MacOS and data in Contents/Resources, so
                // content, licences and icon go to a different folder from the publish output.
                string app = Path.Combine(stage, name, "Astrofall.app");
                string contents = Path.Combine(app, "Contents");
                CopyTree(publishDir, Path.Combine(contents, "MacOS"));
                CopyContent(Path.Combine(contents, "Resources", "content"));
                WriteLegal(Path.Combine(contents, "Resources"), notices);
                File.Copy(Path.Combine(packaging, "icons", "astrofall.icns"), Path.Combine(contents, "Resources", "astrofall.icns"));
                File.WriteAllText(Path.Combine(contents, "Info.plist"),
                    File.ReadAllText(Path.Combine(packaging, "macos", "Info.plist")).Replace("@VERSION@", m_version));
                // Packs the folder around the bundle, so entries start with the archive name
                // followed by Astrofall.app.
                return WriteZip(Path.Combine(stage, name), Path.Combine(outDir, name + ".zip"), platform);
            }
            // A new ArchiveKind needs its own case above; without one the release fails here,
            // after the publish has already run.
            default:
                throw new ReleaseException($"no layout for {platform.Kind}");
        }
    }

    /// <summary>The notices for what this publish shipped; a shipped package missing from them stops the release.</summary>
    private string Notices(string publishDir)
    {
        // The deps file lists the packages this publish resolved, so the notices follow the build
        // itself rather than a list kept by hand.
        string deps = Path.Combine(publishDir, "Astrofall.deps.json");
        if (!File.Exists(deps)) throw new ReleaseException($"{deps}: the publish wrote no deps file to read the shipped packages from");
        var shipped = ThirdPartyNotices.ReadShipped(deps);
        string notices = new ThirdPartyNotices(root, ThirdPartyNotices.DefaultPackageFolders()).Build(shipped, m_version);
        // Checks the finished text against the shipped list, and the exception names each absent
        // package with its version.
        var missing = ThirdPartyNotices.Missing(notices, shipped);
        if (missing.Count > 0)
            throw new ReleaseException("the notices leave out " + string.Join(", ", missing.Select(p => p.Id + " " + p.Version)));
        return notices;
    }

    /// <summary>The code's licence and the notices of everything bundled, beside the game.</summary>
    private void WriteLegal(string folder, string notices)
    {
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(root, "LICENSE"), Path.Combine(folder, "LICENSE.txt"));
        File.WriteAllText(Path.Combine(folder, ThirdPartyNotices.FILE_NAME), notices);
    }

    /// <summary>
    /// Runs dotnet publish and waits for it. Its output goes straight to this console, as nothing
    /// is redirected.
    /// </summary>
    private void Publish(Platform platform, string publishDir)
    {
        var args = PublishArguments.For(Path.Combine(root, "src", "Astrofall", "Astrofall.csproj"), platform.Rid, publishDir, readyToRun,
            windowed: platform.Kind == ArchiveKind.WindowsZip);
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        // ArgumentList quotes each argument as needed, so a repository path with spaces stays one
        // argument.
        foreach (string a in args) start.ArgumentList.Add(a);
        Console.WriteLine($"publishing {platform.Rid}{(readyToRun ? " (ReadyToRun)" : "")} ...");
        using var process = Process.Start(start) ?? throw new ReleaseException("could not start dotnet");
        process.WaitForExit();
        if (process.ExitCode != 0) throw new ReleaseException($"dotnet publish for {platform.Rid} failed (exit code {process.ExitCode})");
        // An exit code of 0 is not enough: the program must exist under the name the platform
        // table gives, which the exec bits in the archives also depend on.
        if (!File.Exists(Path.Combine(publishDir, platform.Executable)))
            throw new ReleaseException($"dotnet publish for {platform.Rid} made no {platform.Executable}");
    }

    /// <summary>
    /// Copies the game's content, keeping its folder structure, and throws if a target file already
    /// exists.
    /// </summary>
    private void CopyContent(string to)
    {
        string from = Path.Combine(root, "content");
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // Forward slashes on every system, so the prefixes in ContentLeftOut and the split in
            // IsRepositoryFile work on Windows too.
            string relative = Path.GetRelativePath(from, file).Replace('\\', '/');
            // The entries are prefixes: art/src/ drops that whole folder, while a picture directly
            // under art/ is copied.
            if (ContentLeftOut.Any(relative.StartsWith) || IsRepositoryFile(relative)) continue;
            string target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Git's own files (.gitattributes, .gitignore, .gitkeep) and other dot files are the
    /// repository's, not the game's.</summary>
    public static bool IsRepositoryFile(string relative) =>
        relative.Split('/').Any(part => part.StartsWith('.')) || relative.EndsWith(".tiled-session", StringComparison.Ordinal);

    /// <summary>
    /// Folders are created only as files need them, so empty ones are not carried over.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Whether a file must be executable once unpacked on a Unix system.</summary>
    private static bool IsExecutable(string relative, Platform platform)
    {
        // Only the file name counts, so a library in a subfolder is matched as well.
        string file = Path.GetFileName(relative);
        return file == platform.Executable && !file.EndsWith(".exe")
               || file == "createdump" || file.EndsWith(".sh") || file.EndsWith(".so") || file.EndsWith(".dylib");
    }

    /// <summary>
    /// Writes directories first, then files, both in ordinal order so that a parent precedes its
    /// children. Leaving the method closes the tar writer, the gzip stream and the file in that
    /// order, so the caller gets a complete archive.
    /// </summary>
    private static string WriteTarGz(string top, string archive, Platform platform)
    {
        // Paths are taken relative to the parent, which keeps the top folder's own name at the
        // front of each entry.
        string parent = Path.GetDirectoryName(top)!;
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        foreach (string dir in Directory.EnumerateDirectories(top, "*", SearchOption.AllDirectories).Prepend(top).Order(StringComparer.Ordinal))
        {
            var entry = new PaxTarEntry(TarEntryType.Directory, Path.GetRelativePath(parent, dir).Replace('\\', '/') + "/")
            {
                Mode = (UnixFileMode)0b111_101_101,
            };
            tar.WriteEntry(entry);
        }
        foreach (string path in Directory.EnumerateFiles(top, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(parent, path).Replace('\\', '/');
            using var data = File.OpenRead(path);
            // The mode comes from the file's name, not from the disk, so a build on Windows, which
            // has no exec bits, still unpacks into a game that runs.
            var entry = new PaxTarEntry(TarEntryType.RegularFile, relative)
            {
                Mode = IsExecutable(relative, platform) ? (UnixFileMode)0b111_101_101 : (UnixFileMode)0b110_100_100,
                DataStream = data,
            };
            tar.WriteEntry(entry);
        }
        return archive;
    }

    /// <summary>
    /// Writes only file entries; unpacking creates the folders from their paths.
    /// </summary>
    private static string WriteZip(string top, string archive, Platform platform)
    {
        // Create mode refuses an existing file, so the archive of an earlier run has to go first.
        if (File.Exists(archive)) File.Delete(archive);
        string parent = Path.GetDirectoryName(top)!;
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        foreach (string path in Directory.EnumerateFiles(top, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(parent, path).Replace('\\', '/');
            var entry = zip.CreateEntryFromFile(path, relative, CompressionLevel.SmallestSize);
            // Unix modes live in the high half of the external attributes; unzip and the macOS
            // Archive Utility restore the exec bit from there.
            int mode = IsExecutable(relative, platform) ? 0b111_101_101 : 0b110_100_100;
            // 0x8000 marks a regular file: with mode 0755 (0x1ED) the high half becomes 0x81ED,
            // with 0644 (0x1A4) it becomes 0x81A4.
            entry.ExternalAttributes = (0x8000 | mode) << 16;
        }
        return archive;
    }
}
