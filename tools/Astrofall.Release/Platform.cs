namespace Astrofall.Release;

/// <summary>How the archive of one target is laid out.</summary>
public enum ArchiveKind { LinuxTarball, WindowsZip, MacAppZip }

/// <summary>One target the game ships for.</summary>
public sealed record Platform(string Rid, ArchiveKind Kind, string Executable)
{
    public static readonly Platform[] All =
    [
        new("linux-x64", ArchiveKind.LinuxTarball, "Astrofall"),
        new("win-x64", ArchiveKind.WindowsZip, "Astrofall.exe"),
        new("osx-arm64", ArchiveKind.MacAppZip, "Astrofall"),
        new("osx-x64", ArchiveKind.MacAppZip, "Astrofall"),
    ];
}

public sealed class ReleaseException(string message) : Exception(message);
