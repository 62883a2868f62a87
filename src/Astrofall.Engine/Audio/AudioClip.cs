namespace Astrofall.Engine.Audio;

/// <summary>A sound file. Its length comes from the WAV header, so a channel knows how long it is
/// busy even when no sound device decodes it.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string? path, float length, int sampleRate = 44100, int channels = 1)
    {
        Name = name;
        Path = path;
        Length = length;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>Reads the header of the WAV file at <paramref name="path"/> (the samples stay on disk).</summary>
    public static AudioClip FromWave(string name, string path)
    {
        using var stream = Storage.SafeFile.OpenRead(path, Storage.FileKind.Sound);
        var header = WaveHeader.Read(stream, path);
        return new AudioClip(name, path, header.Length, header.SampleRate, header.Channels);
    }

    public string Name { get; }
    /// <summary>The WAV on disk, if the clip came from one.</summary>
    public string? Path { get; }
    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Set by the audio backend once it has loaded the clip.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
