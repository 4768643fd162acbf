namespace Tessera.Engine.Audio;

/// <summary>
/// A sound as 16-bit PCM: interleaved samples (left, right, left... for stereo), one or two
/// channels, a sample rate. Immutable once made, so a backend may build its device buffer once per clip.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The lowest sample rate the desktop mixer accepts.</summary>
    public const int MinSampleRate = 8000;

    /// <summary>The highest sample rate the desktop mixer accepts.</summary>
    public const int MaxSampleRate = 48000;

    private readonly short[] data;

    private AudioClip(string name, short[] data, int channels, int sampleRate)
    {
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.sampleRate = sampleRate;
        length = (float)((double)data.Length / channels / sampleRate);
    }

    /// <summary>The clip's name, as the game and the log call it.</summary>
    public string name { get; }

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<short> samples => data;

    /// <summary>1 for mono, 2 for stereo.</summary>
    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int sampleRate { get; }

    /// <summary>How long the clip plays, in seconds.</summary>
    public float length { get; }

    /// <summary>
    /// Makes a clip from a copy of <paramref name="samples"/>. Throws an <see cref="ArgumentException"/>
    /// naming the clip and the fault when the data cannot be played: no samples, a channel count other
    /// than 1 or 2, a sample count that does not fill whole frames, or a rate outside 8000–48000 Hz.
    /// </summary>
    public static AudioClip Create(string name, short[] samples, int channels, int sampleRate)
    {
        Check(name, samples, channels, sampleRate);
        return new AudioClip(name, (short[])samples.Clone(), channels, sampleRate);
    }

    /// <summary>
    /// Makes a clip of <paramref name="samples"/> themselves rather than a copy: the caller hands
    /// the array over and must not change it afterwards. For a long sound made once (a piece of
    /// music is megabytes), where the copy would only be more garbage. Throws as <see cref="Create"/> does.
    /// </summary>
    public static AudioClip Adopt(string name, short[] samples, int channels, int sampleRate)
    {
        Check(name, samples, channels, sampleRate);
        return new AudioClip(name, samples, channels, sampleRate);
    }

    /// <inheritdoc />
    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {sampleRate} Hz)";

    private static void Check(string name, short[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
        {
            throw new ArgumentException($"audio clip \"{name}\": {channels} channels; a clip is mono (1) or stereo (2)", nameof(channels));
        }

        if (sampleRate is < MinSampleRate or > MaxSampleRate)
        {
            throw new ArgumentException(
                $"audio clip \"{name}\": sample rate {sampleRate} Hz is outside {MinSampleRate}–{MaxSampleRate} Hz", nameof(sampleRate));
        }

        if (samples.Length == 0)
        {
            throw new ArgumentException($"audio clip \"{name}\" has no samples", nameof(samples));
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException(
                $"audio clip \"{name}\": {samples.Length} samples do not split into whole {channels}-channel frames", nameof(samples));
        }
    }
}
