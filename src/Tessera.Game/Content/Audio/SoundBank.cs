using Tessera.Engine.Audio;

namespace Tessera.Game.Content.Audio;

/// <summary>
/// Every sound the game plays, synthesised once at start-up: a bright arpeggio per build range
/// (bigger builds climb higher and ring longer), soft cues for the hearts, a fanfare, a whoosh for
/// a new background, a falling phrase for game over, and a piece of music for each background.
/// </summary>
public static class SoundBank
{
    public const int EffectRate = 44100;

    private static readonly Lazy<AudioClip[]> Builds = new(() =>
    [
        Build(0, [72]),
        Build(1, [72, 79]),
        Build(2, [72, 76, 79]),
        Build(3, [72, 76, 79, 84]),
    ]);

    private static readonly Lazy<AudioClip> CooldownClip = new(() =>
    {
        var s = new Synth(0.18f, EffectRate);
        s.Tone(0f, 0.18f, Synth.Note(45), 0.9f, decay: 18f, partials: 6, brightness: 1.1f, glideTo: Synth.Note(40));
        s.LowPass(1800f);
        return Clip("build_cooldown", s);
    });

    private static readonly Lazy<AudioClip> BatteryUseClip = new(() =>
    {
        var s = new Synth(0.35f, EffectRate);
        s.Tone(0f, 0.12f, Synth.Note(76), 0.6f, decay: 14f);
        s.Tone(0.09f, 0.25f, Synth.Note(83), 0.6f, decay: 10f);
        s.Echo(0.07f, 0.25f);
        return Clip("battery_use", s);
    });

    private static readonly Lazy<AudioClip> BatteryOverClip = new(() =>
    {
        var s = new Synth(0.55f, EffectRate);
        s.Tone(0f, 0.2f, Synth.Note(67), 0.7f, decay: 8f, partials: 5, brightness: 1.3f);
        s.Tone(0.18f, 0.35f, Synth.Note(60), 0.7f, decay: 6f, partials: 5, brightness: 1.3f);
        s.LowPass(3000f);
        return Clip("battery_over", s);
    });

    private static readonly Lazy<AudioClip> WinClip = new(() =>
    {
        var s = new Synth(1.8f, EffectRate);
        int[] notes = [60, 64, 67, 72, 76];
        for (int i = 0; i < notes.Length; i++)
        {
            s.Tone(i * 0.11f, 1.7f - (i * 0.11f), Synth.Note(notes[i]), 0.45f, decay: 2.2f, partials: 5, vibrato: 0.003f);
        }

        s.Tone(0.55f, 1.2f, Synth.Note(48), 0.35f, attack: 0.05f, decay: 1.5f, partials: 3);
        s.Echo(0.12f, 0.3f);
        return Clip("win", s);
    });

    private static readonly Lazy<AudioClip> NewBackgroundClip = new(() =>
    {
        var s = new Synth(1.2f, EffectRate);
        s.Noise(0f, 0.9f, 0.6f, 300f, 5000f, seed: 5, attack: 0.2f);
        s.Tone(0.55f, 0.65f, Synth.Note(84), 0.35f, decay: 4f, partials: 3, brightness: 2f);
        s.Tone(0.62f, 0.58f, Synth.Note(91), 0.25f, decay: 4f, partials: 2, brightness: 2f);
        s.Echo(0.09f, 0.3f);
        return Clip("new_background", s);
    });

    private static readonly Lazy<AudioClip> GameOverClip = new(() =>
    {
        var s = new Synth(1.6f, EffectRate);
        int[] notes = [69, 65, 62, 57];
        for (int i = 0; i < notes.Length; i++)
        {
            s.Tone(i * 0.22f, 1.5f - (i * 0.22f), Synth.Note(notes[i]), 0.5f, attack: 0.01f, decay: 2.5f, partials: 5, brightness: 1.4f, vibrato: 0.004f);
        }

        s.LowPass(2500f);
        s.Echo(0.15f, 0.25f);
        return Clip("game_over", s);
    });

    // A short, soft tick: heard on every control's release, so it must not tire.
    private static readonly Lazy<AudioClip> ClickClip = new(() =>
    {
        var s = new Synth(0.06f, EffectRate);
        s.Tone(0f, 0.05f, Synth.Note(88), 0.35f, attack: 0.001f, decay: 60f, partials: 2, brightness: 1.2f);
        s.Noise(0f, 0.02f, 0.12f, 2500f, 6000f, seed: 9, attack: 0.001f);
        return Clip("click", s);
    });

    private static readonly Lazy<AudioClip>[] MusicClips = Enumerable.Range(0, MusicPieces.count)
        .Select(n => new Lazy<AudioClip>(() => AudioClip.Adopt(MusicName(n), MusicPieces.Render(n), 1, MusicPieces.SampleRate)))
        .ToArray();

    // One worker per piece being written out, so a piece is asked for at most once.
    private static readonly Task?[] MusicMaking = new Task?[MusicPieces.count];

    /// <summary>
    /// Makes every sound, each on a worker of its own, and returns when all are made: a start-up
    /// can have them made while it opens its window. Sounds asked for meanwhile wait for their own.
    /// </summary>
    public static void MakeAll() => Parallel.Invoke(
        () => _ = MusicClips[0].Value,
        () => _ = Builds.Value,
        () => _ = CooldownClip.Value,
        () => _ = BatteryUseClip.Value,
        () => _ = BatteryOverClip.Value,
        () => _ = WinClip.Value,
        () => _ = NewBackgroundClip.Value,
        () => _ = GameOverClip.Value,
        () => _ = ClickClip.Value);

    /// <summary>The build sound of score range <paramref name="range"/> (0 small … 3 superb).</summary>
    public static AudioClip BuildSound(int range) => Builds.Value[Math.Clamp(range, 0, Builds.Value.Length - 1)];

    /// <summary>The number of build sounds, one per score range.</summary>
    public static int buildSoundCount => Builds.Value.Length;

    public static AudioClip buildCooldown => CooldownClip.Value;

    public static AudioClip batteryUse => BatteryUseClip.Value;

    public static AudioClip batteryOver => BatteryOverClip.Value;

    public static AudioClip win => WinClip.Value;

    public static AudioClip newBackground => NewBackgroundClip.Value;

    public static AudioClip gameOver => GameOverClip.Value;

    /// <summary>The piece of background <paramref name="number"/>, written out now if it is not yet.</summary>
    public static AudioClip Music(int number) => MusicClips[number % MusicClips.Length].Value;

    /// <summary>
    /// The piece of background <paramref name="number"/> once it is written out, else null, with its
    /// writing started on a worker: a piece takes a moment, and the game goes on meanwhile.
    /// </summary>
    public static AudioClip? MusicIfReady(int number)
    {
        int n = number % MusicClips.Length;
        if (MusicClips[n].IsValueCreated)
        {
            return MusicClips[n].Value;
        }

        lock (MusicMaking)
        {
            MusicMaking[n] ??= Task.Run(() => _ = MusicClips[n].Value);
        }

        return null;
    }

    /// <summary>Done when every piece of music asked for so far has been made.</summary>
    public static Task MusicBeingMade()
    {
        lock (MusicMaking)
        {
            return Task.WhenAll(MusicMaking.OfType<Task>().ToArray());
        }
    }

    /// <summary>The name of piece <paramref name="number"/>'s clip.</summary>
    public static string MusicName(int number) => "music_{0}".f(number);

    /// <summary>The tick of a control's release.</summary>
    public static AudioClip click => ClickClip.Value;

    private static AudioClip Build(int range, int[] notes)
    {
        float step = 0.06f;
        float ring = 0.35f + (range * 0.15f);
        var s = new Synth((notes.Length * step) + ring, EffectRate);
        for (int i = 0; i < notes.Length; i++)
        {
            s.Tone(i * step, ring + ((notes.Length - i) * step), Synth.Note(notes[i]), 0.5f, decay: 6f - range, partials: 4, brightness: 1.8f);
            s.Tone(i * step, ring, Synth.Note(notes[i] + 12), 0.12f, decay: 9f, partials: 1);
        }

        if (range >= 2)
        {
            s.Noise(0f, 0.25f, 0.08f * range, 4000f, 9000f, seed: range);
        }

        s.Echo(0.08f, 0.2f);
        return Clip($"build_{range}", s);
    }

    private static AudioClip Clip(string name, Synth synth, float peak = 0.8f) =>
        AudioClip.Create(name, synth.ToPcm(peak), 1, synth.sampleRate);
}
