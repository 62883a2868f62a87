/*
 * Gives the release tests the repository's root, found once by walking up from the test binaries
 * to the folder with Astrofall.slnx, and temporary folders that their owner must dispose.
 */
namespace Astrofall.Release.Tests;

static class Repo
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Astrofall.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the tests run inside the repository");
    }

    /// <summary>A fresh folder under the temporary folder, deleted with the returned handle.</summary>
    public static TempFolder Temp() => new();
}

sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run side by side out of each other's folders.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "astrofall-release-" + Guid.NewGuid().ToString("N"));
    public TempFolder() => Directory.CreateDirectory(Path);
    public string Write(string relative, string text)
    {
        string file = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }
    public void Dispose()
    {
        // A folder that cannot be deleted, say because a file is in use, is left behind rather
        // than failing the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
