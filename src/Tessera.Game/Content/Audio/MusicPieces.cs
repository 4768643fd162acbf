namespace Tessera.Game.Content.Audio;

/// <summary>
/// The background music: one piece per background, written out in code from a style of its own
/// (key, mode, pace, chords, timbre and groove) and a form every piece shares, so each stretch of
/// five levels has its own tune. A piece runs an intro, a theme, a second theme over other chords,
/// the theme again with its answer changed, a quiet bridge and a turn back, well over a minute
/// before it repeats, and its tails ring on into its own start so the loop joins without a seam.
/// The notes come from a random source seeded by the piece, so a piece is the same on every start.
/// </summary>
public static class MusicPieces
{
    /// <summary>Sample rate of the music: the pieces are soft and dark, and long.</summary>
    public const int SampleRate = 22050;

    private const int BeatsPerBar = 4;

    // Room for the tails past a loop's end, which the loop folds back onto its start.
    private const float TailSeconds = 3f;

    // Scales as semitones above the key's root.
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    private static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    private static readonly int[] Mixolydian = [0, 2, 4, 5, 7, 9, 10];

    // The pieces darken and slow a little as the backgrounds do, and warm up in their grooves.
    private static readonly Style[] Styles =
    [
        new("dawn", 57, Major, 96f, [0, 4, 5, 3], [3, 4, 0, 5], [5, 3, 0, 4], 2.2f, 0.5f),
        new("lagoon", 55, Mixolydian, 92f, [0, 6, 3, 0], [3, 4, 6, 4], [5, 6, 3, 4], 2.4f, 0.4f),
        new("dunes", 52, Dorian, 88f, [0, 3, 0, 6], [2, 3, 4, 3], [6, 5, 3, 4], 2f, 0.6f),
        new("grove", 53, Major, 100f, [0, 3, 5, 4], [5, 3, 1, 4], [3, 0, 3, 4], 2.3f, 0.5f),
        new("ember", 50, Minor, 104f, [0, 5, 2, 6], [3, 6, 5, 4], [5, 3, 6, 4], 1.8f, 0.8f),
        new("tide", 54, Dorian, 90f, [0, 3, 4, 0], [5, 3, 6, 3], [2, 3, 5, 4], 2.1f, 0.6f),
        new("aurora", 56, Minor, 84f, [0, 5, 3, 4], [5, 6, 0, 4], [3, 4, 5, 4], 2.5f, 0.3f),
        new("mosaic", 51, Mixolydian, 98f, [0, 6, 0, 3], [4, 3, 6, 4], [3, 6, 5, 4], 1.9f, 0.7f),
        new("dusk", 49, Minor, 86f, [0, 2, 5, 6], [3, 5, 2, 4], [5, 6, 2, 4], 2.2f, 0.5f),
        new("night", 48, Minor, 80f, [0, 5, 6, 4], [5, 2, 3, 4], [3, 6, 5, 4], 2.6f, 0.3f),
    ];

    /// <summary>
    /// The form, section by section: how many bars, which chords, and which voices play. Every piece
    /// runs 36 bars, 90 s at 96 beats a minute and never under a minute.
    /// </summary>
    private static readonly Section[] Form =
    [
        new(4, Chords.Theme, Voices.Pad | Voices.Bass),
        new(8, Chords.Theme, Voices.Pad | Voices.Bass | Voices.Lead | Voices.Hats),
        new(8, Chords.Second, Voices.Pad | Voices.Bass | Voices.Arp | Voices.Hats | Voices.Kick),
        new(8, Chords.Theme, Voices.Pad | Voices.Bass | Voices.Lead | Voices.Arp | Voices.Hats | Voices.Kick, answerChanged: true),
        new(4, Chords.Bridge, Voices.Pad | Voices.Bell),
        new(4, Chords.Bridge, Voices.Pad | Voices.Bass | Voices.Bell | Voices.Hats),
    ];

    // The mixing buffer of the last piece made, for the next: a piece mixes several megabytes, and
    // a new buffer for each would leave that much large-object garbage, which brings on a full
    // collection in the middle of play.
    private static float[]? spareMix;

    /// <summary>Number of pieces, one per background.</summary>
    public static int count => Styles.Length;

    /// <summary>The bars a piece runs before it repeats.</summary>
    public static int bars => Form.Sum(s => s.bars);

    /// <summary>Seconds that piece <paramref name="number"/> runs before it repeats.</summary>
    public static float Length(int number) => bars * BeatsPerBar * 60f / Styles[number % count].tempo;

    /// <summary>The samples the longest piece mixes, tails included: one buffer of it mixes any piece.</summary>
    private static int LongestMix => Enumerable.Range(0, count).Max(n => Synth.SamplesFor(Length(n) + TailSeconds, SampleRate));

    /// <summary>Writes out piece <paramref name="number"/> (of <see cref="count"/>) as 16-bit mono samples at <see cref="SampleRate"/>.</summary>
    public static short[] Render(int number)
    {
        // Pieces made one after another share one mixing buffer; two made at once each have one.
        var storage = Interlocked.Exchange(ref spareMix, null) ?? new float[LongestMix];
        var pcm = Render(number, storage);
        Interlocked.Exchange(ref spareMix, storage);
        return pcm;
    }

    /// <summary><see cref="Render(int)"/>, mixed in <paramref name="storage"/> when it is long enough (whatever it held).</summary>
    internal static short[] Render(int number, float[]? storage)
    {
        var style = Styles[number % count];
        var random = new Random(7100 + number);
        float beat = 60f / style.tempo;
        float barLength = beat * BeatsPerBar;
        float loop = Length(number);

        var s = new Synth(loop + TailSeconds, SampleRate, storage);
        var theme = Melody(style, random, style.theme);
        var answer = Melody(style, random, style.theme);
        var second = Melody(style, random, style.second);
        int bar = 0;
        foreach (var section in Form)
        {
            var chords = section.chords switch
            {
                Chords.Theme => style.theme,
                Chords.Second => style.second,
                _ => style.bridge,
            };

            for (int b = 0; b < section.bars; b++, bar++)
            {
                float start = bar * barLength;
                int degree = chords[b % chords.Length];
                var chord = Chord(style, degree);
                PlayBar(s, style, section, chord, start, beat, random);
                if (section.voices.HasFlag(Voices.Lead))
                {
                    // The theme's first half, then its answer: the second time round a new answer.
                    var phrase = b < 4 ? theme : (section.answerChanged ? answer : theme);
                    PlayMelody(s, style, phrase[b % 4], start, beat, lead: true);
                }

                if (section.voices.HasFlag(Voices.Arp))
                {
                    PlayMelody(s, style, second[b % 4], start, beat, lead: false);
                }
            }
        }

        s.LowPass(7000f);
        s.Echo(beat * 0.75f, 0.22f);
        return s.ToLoopPcm(loop, peak: 0.6f);
    }

    /// <summary>The pad, bass, bells and drums of one bar.</summary>
    private static void PlayBar(Synth s, Style style, Section section, int[] chord, float start, float beat, Random random)
    {
        float barLength = beat * BeatsPerBar;
        foreach (var note in chord)
        {
            s.Tone(start, barLength + 0.4f, Synth.Note(note), 0.09f, attack: 0.5f, decay: 0.35f, partials: 4, brightness: style.padBrightness, vibrato: 0.0025f);
        }

        if (section.voices.HasFlag(Voices.Bass))
        {
            int root = chord[0] - 12;

            // Root on the one, the fifth or the octave on the three, a push before the next bar.
            int[] line = [root, root + 7, root + 12, root];
            float[] at = [0f, 2f, 3f, 3.5f];
            for (int k = 0; k < line.Length; k++)
            {
                float length = (k + 1 < at.Length ? at[k + 1] : BeatsPerBar) - at[k];
                s.Tone(start + (at[k] * beat), (length * beat) + 0.05f, Synth.Note(line[k]), 0.2f, attack: 0.01f, decay: 2.2f, partials: 3, brightness: 1.4f);
            }
        }

        if (section.voices.HasFlag(Voices.Bell))
        {
            for (int k = 0; k < 2; k++)
            {
                int note = chord[random.Next(chord.Length)] + 24;
                s.Tone(start + (k * 2f * beat) + (beat * 0.5f), 2f * beat, Synth.Note(note), 0.06f, decay: 2.5f, partials: 2, brightness: 2.5f);
            }
        }

        for (int k = 0; k < BeatsPerBar * 2; k++)
        {
            // A lazy swing on the off-beats, more of it the warmer the style.
            float at = start + (k * beat / 2f) + (k % 2 == 1 ? style.swing * beat * 0.12f : 0f);
            if (section.voices.HasFlag(Voices.Hats))
            {
                s.Noise(at, 0.05f, k % 2 == 1 ? 0.09f : 0.05f, 7000f, 10000f, seed: k + 3, attack: 0.002f);
            }

            if (section.voices.HasFlag(Voices.Kick) && k % 4 == 0)
            {
                s.Tone(at, 0.3f, 110f, 0.35f, attack: 0.002f, decay: 12f, partials: 1, glideTo: 42f);
            }

            if (section.voices.HasFlag(Voices.Kick) && k % 4 == 2)
            {
                s.Noise(at, 0.14f, 0.09f, 1800f, 4200f, seed: k + 11, attack: 0.002f);
            }
        }
    }

    /// <summary>Four bars of melody over <paramref name="chords"/>: one list of (beat, beats, note) per bar.</summary>
    private static List<(float at, float length, int note)>[] Melody(Style style, Random random, int[] chords)
    {
        // Rhythms in beats: a bar of quarters, of dotted figures, of a held note with a pickup.
        float[][] rhythms =
        [
            [0f, 1f, 2f, 3f],
            [0f, 1.5f, 2f, 3f],
            [0f, 0.5f, 1f, 2f, 3.5f],
            [0f, 2f, 2.5f, 3f],
            [0f, 1f, 1.5f, 2f, 3f],
        ];

        var bars = new List<(float, float, int)>[4];
        int degree = 7 + random.Next(0, 3) * 2;
        for (int b = 0; b < 4; b++)
        {
            var chord = ChordDegrees(chords[b]);
            float[] rhythm = b == 3 ? [0f, 1f, 2f] : rhythms[random.Next(rhythms.Length)];
            bars[b] = [];
            for (int k = 0; k < rhythm.Length; k++)
            {
                bool strong = rhythm[k] % 2f == 0f;
                if (strong)
                {
                    // On the strong beats the tune lands on a note of the chord near where it is.
                    degree = chord.OrderBy(d => Math.Abs(Nearest(d, degree) - degree)).Select(d => Nearest(d, degree)).First();
                }
                else
                {
                    degree += random.Next(0, 2) == 0 ? -1 : 1;
                }

                degree = Math.Clamp(degree, 4, 14);
                float next = k + 1 < rhythm.Length ? rhythm[k + 1] : BeatsPerBar;
                bars[b].Add((rhythm[k], next - rhythm[k], Degree(style, degree) + 12));
            }
        }

        return bars;
    }

    private static void PlayMelody(Synth s, Style style, List<(float at, float length, int note)> bar, float start, float beat, bool lead)
    {
        foreach (var (at, length, note) in bar)
        {
            float t = start + (at * beat);
            if (lead)
            {
                s.Tone(t, (length * beat) + 0.15f, Synth.Note(note), 0.16f, attack: 0.02f, decay: 1.6f, partials: 5, brightness: 1.7f, vibrato: 0.004f);
            }
            else
            {
                // The second voice plucks the same line an octave up, in eighths.
                for (float e = 0f; e < length; e += 0.5f)
                {
                    s.Tone(t + (e * beat), beat * 0.6f, Synth.Note(note + (e % 1f == 0f ? 12 : 7)), 0.06f, decay: 7f, partials: 3, brightness: 2f);
                }
            }
        }
    }

    /// <summary>The octave of scale degree <paramref name="d"/> (0..6) nearest to <paramref name="near"/>.</summary>
    private static int Nearest(int d, int near) => d + (7 * (int)MathF.Round((near - d) / 7f));

    /// <summary>The triad on scale degree <paramref name="root"/>, as scale degrees.</summary>
    private static int[] ChordDegrees(int root) => [root % 7, (root + 2) % 7, (root + 4) % 7];

    /// <summary>The triad on scale degree <paramref name="root"/>, as notes around the key's root.</summary>
    private static int[] Chord(Style style, int root) => [Degree(style, root), Degree(style, root + 2), Degree(style, root + 4)];

    /// <summary>The note of scale degree <paramref name="degree"/>, counted from the key's root upward.</summary>
    private static int Degree(Style style, int degree) =>
        style.key + (12 * (degree / 7)) + style.scale[degree % 7];

    /// <summary>What a piece is made of.</summary>
    /// <param name="name">The background it belongs to.</param>
    /// <param name="key">The key's root as a MIDI note.</param>
    /// <param name="scale">The mode.</param>
    /// <param name="tempo">Beats a minute.</param>
    /// <param name="theme">The theme's four chords, as scale degrees.</param>
    /// <param name="second">The second theme's chords.</param>
    /// <param name="bridge">The bridge's chords.</param>
    /// <param name="padBrightness">How soft the pad is: higher is darker.</param>
    /// <param name="swing">How late the off-beats lean, 0 straight to 1.</param>
    private sealed record Style(string name, int key, int[] scale, float tempo, int[] theme, int[] second, int[] bridge, float padBrightness, float swing);

    /// <summary>A run of bars on one chord list with one set of voices.</summary>
    private sealed record Section(int bars, Chords chords, Voices voices, bool answerChanged = false);

    private enum Chords
    {
        Theme,
        Second,
        Bridge,
    }

    [Flags]
    private enum Voices
    {
        Pad = 1,
        Bass = 2,
        Lead = 4,
        Arp = 8,
        Hats = 16,
        Kick = 32,
        Bell = 64,
    }
}
