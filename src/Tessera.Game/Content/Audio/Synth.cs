namespace Tessera.Game.Content.Audio;

/// <summary>
/// A small offline synthesiser for the game's sounds: voices of a few partials with attack/decay
/// envelopes, a gentle low-pass, soft clipping, mixed into a float buffer and turned into 16-bit PCM.
/// </summary>
public sealed class Synth
{
    private readonly float[] buffer;

    // The sound is the first sampleCount samples of the buffer, which may be longer (storage kept for reuse).
    private readonly int sampleCount;

    public Synth(float seconds, int sampleRate)
        : this(seconds, sampleRate, null)
    {
    }

    /// <summary>
    /// A synthesiser that mixes into <paramref name="storage"/> (cleared first) when it holds the
    /// <paramref name="seconds"/>, else into a buffer of its own: a long sound made now and then
    /// can reuse one buffer rather than leave one as garbage each time.
    /// </summary>
    public Synth(float seconds, int sampleRate, float[]? storage)
    {
        this.sampleRate = sampleRate;
        sampleCount = SamplesFor(seconds, sampleRate);
        if (storage != null && storage.Length >= sampleCount)
        {
            buffer = storage;
            Array.Clear(buffer, 0, sampleCount);
        }
        else
        {
            buffer = new float[sampleCount];
        }
    }

    public int sampleRate { get; }

    public float seconds => sampleCount / (float)sampleRate;

    /// <summary>How many samples <paramref name="seconds"/> take at <paramref name="sampleRate"/>.</summary>
    public static int SamplesFor(float seconds, int sampleRate) => (int)MathF.Ceiling(seconds * sampleRate);

    /// <summary>The frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// Adds a tone: partials at whole multiples of <paramref name="frequency"/> with amplitudes
    /// 1/n^<paramref name="brightness"/>, an attack ramp and an exponential decay.
    /// </summary>
    public void Tone(float start, float length, float frequency, float gain, float attack = 0.005f, float decay = 4f, int partials = 4, float brightness = 1.6f, float vibrato = 0f, float glideTo = 0f)
    {
        if (partials < 1)
        {
            return;
        }

        int from = Math.Max(0, (int)(start * sampleRate));
        int to = Math.Min(sampleCount, (int)((start + length) * sampleRate));
        float release = MathF.Min(0.03f, length * 0.3f);
        Span<float> amplitude = stackalloc float[partials];
        for (int n = 1; n <= partials; n++)
        {
            amplitude[n - 1] = 1f / MathF.Pow(n, brightness);
        }

        // A piece of music is millions of these samples, so the loop keeps to one sine and cosine a
        // sample: the partials follow from the first by sin(nx) = 2 cos x sin((n-1)x) - sin((n-2)x),
        // the decay is a running product and the vibrato a turning phasor.
        const double Turn = 2 * Math.PI;
        double phase = 0;
        double fall = Math.Exp(-decay / (double)sampleRate);
        double decayed = 1;
        double vibratoStep = Turn * 5.5 / sampleRate;
        (double vibratoSin, double vibratoCos) = (0, 1);
        (double stepSin, double stepCos) = Math.SinCos(vibratoStep);
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)sampleRate;
            float f = glideTo > 0f ? frequency + ((glideTo - frequency) * (t / length)) : frequency;
            if (vibrato != 0f)
            {
                f *= 1f + (vibrato * (float)vibratoSin);
                (vibratoSin, vibratoCos) = ((vibratoSin * stepCos) + (vibratoCos * stepSin), (vibratoCos * stepCos) - (vibratoSin * stepSin));
            }

            phase += Turn * f / sampleRate;
            if (phase >= Turn)
            {
                phase -= Turn;
            }

            float env = MathF.Min(1f, t / MathF.Max(attack, 1e-4f)) * (float)decayed;
            decayed *= fall;
            float tail = length - t;
            if (tail < release)
            {
                env *= tail / release;
            }

            var (sine, cosine) = MathF.SinCos((float)phase);
            float v = sine * amplitude[0];
            float before = 0f;
            float twiceCosine = 2f * cosine;
            for (int n = 1; n < partials; n++)
            {
                float next = (twiceCosine * sine) - before;
                before = sine;
                sine = next;
                v += sine * amplitude[n];
            }

            buffer[i] += v * env * gain;
        }
    }

    /// <summary>Adds noise through a one-pole low-pass whose cutoff sweeps from one value to another.</summary>
    public void Noise(float start, float length, float gain, float cutoffFrom, float cutoffTo, int seed, float attack = 0.01f)
    {
        var random = new Random(seed);
        int from = Math.Max(0, (int)(start * sampleRate));
        int to = Math.Min(sampleCount, (int)((start + length) * sampleRate));
        float y = 0f;
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)sampleRate;
            float cutoff = cutoffFrom + ((cutoffTo - cutoffFrom) * (t / length));
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);
            y += a * (((float)random.NextDouble() * 2f) - 1f - y);
            float env = MathF.Min(1f, t / attack) * MathF.Sin(MathF.PI * t / length);
            buffer[i] += y * env * gain;
        }
    }

    /// <summary>Smooths the whole buffer with a one-pole low-pass.</summary>
    public void LowPass(float cutoff)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);
        float y = 0f;
        for (int i = 0; i < sampleCount; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>Adds a feedback echo, so the sound has a room around it.</summary>
    public void Echo(float delaySeconds, float feedback)
    {
        int d = Math.Max(1, (int)(delaySeconds * sampleRate));
        for (int i = d; i < sampleCount; i++)
        {
            buffer[i] += buffer[i - d] * feedback;
        }
    }

    /// <summary>
    /// Turns the buffer into a loop of <paramref name="seconds"/>: what rings on past the loop's end
    /// (the last notes' tails, the echo) is added to its start, where the next time round it sounds,
    /// and the buffer ends there. Returns the 16-bit samples as <see cref="ToPcm"/> does, without the
    /// closing fade a loop does not need.
    /// </summary>
    public short[] ToLoopPcm(float seconds, float peak = 0.8f)
    {
        int length = Math.Min(sampleCount, (int)(seconds * sampleRate));
        for (int i = length; i < sampleCount; i++)
        {
            buffer[i % length] += buffer[i];
        }

        return Convert(length, peak, fade: false);
    }

    /// <summary>Normalises to <paramref name="peak"/>, soft-clips and converts to 16-bit samples.</summary>
    public short[] ToPcm(float peak = 0.8f) => Convert(sampleCount, peak, fade: true);

    private short[] Convert(int length, float peak, bool fade)
    {
        float max = 1e-6f;
        for (int i = 0; i < length; i++)
        {
            max = MathF.Max(max, MathF.Abs(buffer[i]));
        }

        float k = peak / max;
        var pcm = new short[length];

        // Echo tails and the low-pass leave the last samples above zero; a short fade keeps the end from clicking.
        int fadeLength = Math.Min(length, sampleRate / 100);
        for (int i = 0; i < length; i++)
        {
            float edge = fade ? Math.Min(1f, (length - 1 - i) / (float)fadeLength) : 1f;
            float v = MathF.Tanh(buffer[i] * k * 1.2f) / MathF.Tanh(1.2f) * edge;
            pcm[i] = (short)Math.Clamp((int)(v * short.MaxValue), short.MinValue, short.MaxValue);
        }

        return pcm;
    }
}
