using Tessera.Engine.Audio;

namespace Tessera.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Theory]
    [InlineData(16000, 1, 16000, 1f)]
    [InlineData(16000, 2, 8000, 1f)]
    [InlineData(22050, 2, 44100, 0.25f)]
    public void Create_Length_IsFramesOverSampleRate(int sampleCount, int channels, int sampleRate, float seconds)
    {
        var clip = AudioClip.Create("drop", new short[sampleCount], channels, sampleRate);

        Assert.Equal(seconds, clip.length);
    }

    [Theory]
    [InlineData(100, 0, 44100, "channels")]
    [InlineData(100, 3, 44100, "channels")]
    [InlineData(100, 1, 7999, "sample rate")]
    [InlineData(100, 1, 48001, "sample rate")]
    [InlineData(0, 1, 44100, "no samples")]
    [InlineData(101, 2, 44100, "whole 2-channel frames")]
    public void Create_RefusesUnplayableData_NamingClipAndFault(int sampleCount, int channels, int sampleRate, string fault)
    {
        var error = Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("drop", new short[sampleCount], channels, sampleRate));

        Assert.Contains("\"drop\"", error.Message);
        Assert.Contains(fault, error.Message);
    }

    [Fact]
    public void Create_CopiesTheSamples()
    {
        short[] samples = [1, 2, 3, 4];
        var clip = AudioClip.Create("drop", samples, 1, 8000);

        samples[0] = 99;

        Assert.Equal([1, 2, 3, 4], clip.samples.ToArray());
    }
}
