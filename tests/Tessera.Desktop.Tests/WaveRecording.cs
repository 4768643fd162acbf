/*
 * Reads a wave file into memory and reduces it to figures a test can assert on. Load walks the
 * file's chunks, takes the layout from "fmt " and the samples from "data", and hands both to the
 * private constructor. The samples stay interleaved, and the length, peak and loudness are
 * computed from that one array whenever they are asked for. A file that is not a wave file, is not
 * 16-bit PCM or lacks a needed chunk fails the running test through Assert.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tessera.Desktop.Tests;

/// <summary>
/// A 16-bit PCM wave file (plain or the extensible header OpenAL Soft's wave writer uses), read as
/// the loudness of its channels' mix over short windows.
/// </summary>
internal sealed class WaveRecording
{
    private const ushort PcmFormat = 1;
    private const ushort ExtensibleFormat = 0xFFFE;

    /// <summary>
    /// Interleaved: channel c of frame f is at f * channels + c.
    /// </summary>
    private readonly short[] samples;

    private WaveRecording(short[] samples, int channels, int sampleRate)
    {
        this.samples = samples;
        this.channels = channels;
        this.sampleRate = sampleRate;
    }

    public int channels { get; }

    public int sampleRate { get; }

    public double seconds => (double)samples.Length / channels / sampleRate;

    /// <summary>The largest absolute sample, 0 to 1.</summary>
    public double peak => samples.Length == 0 ? 0 : samples.Max(s => Math.Abs((int)s)) / 32768.0;

    public static WaveRecording Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length >= 12 && Encoding.ASCII.GetString(bytes, 0, 4) == "RIFF" && Encoding.ASCII.GetString(bytes, 8, 4) == "WAVE", $"{path} is not a wave file.");
        int channels = 0;
        int sampleRate = 0;
        short[]? samples = null;
        // Chunks start after the 12-byte RIFF header; fewer than 8 bytes left cannot hold another
        // chunk header and end the walk.
        for (int at = 12; at + 8 <= bytes.Length;)
        {
            string id = Encoding.ASCII.GetString(bytes, at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4));
            int body = at + 8;

            // A writer stopped before it closed the file leaves the data size unwritten: take the rest.
            int length = (int)Math.Min(size == 0 ? long.MaxValue : size, bytes.Length - body);
            if (id == "fmt ")
            {
                var fmt = bytes.AsSpan(body, length);
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == ExtensibleFormat)
                {
                    // The extensible header keeps the real format code in the first two bytes of
                    // its sub-format field, at offset 24.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }

                Assert.True(format == PcmFormat && bits == 16, $"Only 16-bit PCM is read, not format {format} at {bits} bits.");
            }
            else if (id == "data")
            {
                // An odd last byte is half a sample and is dropped.
                samples = new short[length / 2];
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + (i * 2)));
                }
            }

            // Chunks are padded to an even length: a body of 5 bytes moves the walk on by 6.
            at = body + length + (length & 1);
        }

        Assert.True(channels > 0 && sampleRate > 0 && samples != null, $"{path} has no format or no data.");
        return new WaveRecording(samples!, channels, sampleRate);
    }

    /// <summary>The root-mean-square level, 0 to 1, of the channels' mean over each window of <paramref name="windowSeconds"/>.</summary>
    public double[] Loudness(double windowSeconds)
    {
        // At least one frame, so that a very short window cannot divide by zero below. Frames
        // after the last whole window are left out: 1000 frames in windows of 300 give 3 levels.
        int window = Math.Max(1, (int)(windowSeconds * sampleRate));
        int frames = samples.Length / channels;
        var levels = new double[frames / window];
        for (int w = 0; w < levels.Length; w++)
        {
            double sum = 0;
            for (int f = w * window; f < (w + 1) * window; f++)
            {
                double mixed = 0;
                for (int c = 0; c < channels; c++)
                {
                    mixed += samples[(f * channels) + c];
                }

                // The mean of the channels, scaled to 1: stereo samples of 16384 and 0 give 0.25.
                // Channels of opposite sign cancel.
                mixed /= channels * 32768.0;
                sum += mixed * mixed;
            }

            levels[w] = Math.Sqrt(sum / window);
        }

        return levels;
    }
}
