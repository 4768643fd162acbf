/*
 * Checks how AudioClip is built from 16-bit samples: its length, the data it refuses, and the
 * samples it holds after Create or Adopt.
 */
using Tessera.Engine.Audio;

namespace Tessera.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Samples are interleaved, so a frame holds one sample per channel: 22050 samples in 2
    /// channels are 11025 frames, which at 44100 Hz last 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(16000, 1, 16000, 1f)]
    [InlineData(16000, 2, 8000, 1f)]
    [InlineData(22050, 2, 44100, 0.25f)]
    public void Create_Length_IsFramesOverSampleRate(int sampleCount, int channels, int sampleRate, float seconds)
    {
        var clip = AudioClip.Create("drop", new short[sampleCount], channels, sampleRate);

        Assert.Equal(seconds, clip.length);
    }

    /// <summary>
    /// The rates lie just outside 8000 and 48000, and 101 samples leave half a stereo frame. The
    /// last column selects Adopt, which must apply the same checks as Create.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 44100, "channels", false)]
    [InlineData(100, 3, 44100, "channels", false)]
    [InlineData(100, 1, 7999, "sample rate", false)]
    [InlineData(100, 1, 48001, "sample rate", false)]
    [InlineData(0, 1, 44100, "no samples", false)]
    [InlineData(101, 2, 44100, "whole 2-channel frames", false)]
    [InlineData(100, 3, 44100, "channels", true)]
    [InlineData(100, 1, 48001, "sample rate", true)]
    [InlineData(0, 1, 44100, "no samples", true)]
    [InlineData(101, 2, 44100, "whole 2-channel frames", true)]
    public void CreateAndAdopt_RefuseUnplayableData_NamingClipAndFault(int sampleCount, int channels, int sampleRate, string fault, bool adopt)
    {
        var samples = new short[sampleCount];
        // ThrowsAny also accepts subclasses of ArgumentException.
        var error = Assert.ThrowsAny<ArgumentException>(() => adopt
            ? AudioClip.Adopt("drop", samples, channels, sampleRate)
            : AudioClip.Create("drop", samples, channels, sampleRate));

        Assert.Contains("\"drop\"", error.Message);
        Assert.Contains(fault, error.Message);
    }

    [Fact]
    public void Create_CopiesTheSamples()
    {
        short[] samples = [1, 2, 3, 4];
        var clip = AudioClip.Create("drop", samples, 1, 8000);

        // Changing the caller's array afterwards must not reach the clip.
        samples[0] = 99;

        Assert.Equal([1, 2, 3, 4], clip.samples.ToArray());
    }

    [Fact]
    public void Adopt_PlaysTheSamplesHandedOver()
    {
        short[] samples = [1, 2, 3, 4];
        var clip = AudioClip.Adopt("bed", samples, 2, 8000);

        Assert.Equal([1, 2, 3, 4], clip.samples.ToArray());
        // Four samples in two channels make two frames.
        Assert.Equal(2f / 8000f, clip.length);
    }
}
