/*
 * Checks that WaveHeader.Read takes format and length from WAV bytes built by TestWave, copes with
 * a truncated file and rejects other content with an error naming the source.
 */
using Astrofall.Engine.Audio;

namespace Astrofall.Engine.Tests.Audio;

public class WaveHeaderTests
{
    [Theory]
    [InlineData(44100, 1, 16, 44100, false, 1.0)]
    [InlineData(22050, 2, 16, 11025, true, 0.5)]
    [InlineData(48000, 2, 24, 12000, true, 0.25)]
    [InlineData(8000, 1, 8, 2000, true, 0.25)]
    public void The_length_comes_from_the_format_and_the_data_chunk(int rate, int channels, int bits, int frames, bool extraChunks, double seconds)
    {
        var header = WaveHeader.Read(new MemoryStream(TestWave.Bytes(rate, channels, bits, frames, extraChunks)), "test");
        Assert.Equal(rate, header.SampleRate);
        Assert.Equal(channels, header.Channels);
        Assert.Equal(bits, header.BitsPerSample);
        // Length is sample frames over rate: 12000 / 48000 = 0.25 s, whatever the channels and bit
        // depth.
        Assert.Equal(seconds, header.Length, 5);
    }

    [Fact]
    public void A_data_size_past_the_end_of_a_cut_file_counts_only_what_is_there()
    {
        var bytes = TestWave.Bytes(1000, 1, 16, 1000);
        // The header still claims 2000 data bytes but 1000 remain: 500 two-byte samples at 1000
        // Hz, or 0.5 s.
        var cut = bytes[..(bytes.Length - 1000)]; // half the samples lost
        Assert.Equal(0.5f, WaveHeader.Read(new MemoryStream(cut), "cut").Length, 4);
    }

    [Theory]
    [InlineData("not a wave file at all")]
    [InlineData("RIFF\0\0\0\0WAVE")]
    public void Files_that_are_not_waves_are_refused_by_name(string content)
    {
        var e = Assert.Throws<InvalidDataException>(() => WaveHeader.Read(new MemoryStream(System.Text.Encoding.ASCII.GetBytes(content)), "odd.wav"));
        Assert.Contains("odd.wav", e.Message);
    }
}
