/*
 * Measures each named clip of SoundBank for loudness, peak and a quiet end, and checks that the
 * build sounds' lengths follow their index. The theory passes names, which ByName turns back into
 * clips.
 */
using Tessera.Engine.Audio;
using Tessera.Game.Content.Audio;

namespace Tessera.Game.Tests.Content;

public class SoundBankTests
{
    public static TheoryData<string> Clips => ["build_0", "build_1", "build_2", "build_3", "build_cooldown", "battery_use", "battery_over", "win", "new_background", "game_over"];

    /// <summary>
    /// A name without an arm of its own falls to the last one, which reads its final character as
    /// the index: "build_3" gives '3' - '0' = 3.
    /// </summary>
    private static AudioClip ByName(string name) => name switch
    {
        "build_cooldown" => SoundBank.buildCooldown,
        "battery_use" => SoundBank.batteryUse,
        "battery_over" => SoundBank.batteryOver,
        "win" => SoundBank.win,
        "new_background" => SoundBank.newBackground,
        "game_over" => SoundBank.gameOver,
        _ => SoundBank.BuildSound(name[^1] - '0'),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void EverySound_IsAudible_Unclipped_AndEndsInSilence(string name)
    {
        var clip = ByName(name);
        var samples = clip.samples;
        double sumSquares = 0;
        int peak = 0;
        foreach (var s in samples)
        {
            sumSquares += (double)s * s;
            // Widened to int first, as Math.Abs throws on the short -32768.
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        double rms = Math.Sqrt(sumSquares / samples.Length) / short.MaxValue;
        Assert.Equal(name, clip.name);
        Assert.InRange(rms, 0.05, 0.5);
        // A peak of 32767, full scale, already counts as clipped.
        Assert.InRange(peak, short.MaxValue / 2, short.MaxValue - 1);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, short.MaxValue / 50);
    }

    [Fact]
    public void BiggerBuilds_RingLonger()
    {
        var lengths = Enumerable.Range(0, SoundBank.buildSoundCount).Select(i => SoundBank.BuildSound(i).length).ToArray();
        // Equal neighbours pass here, so the next line asks for a real difference.
        Assert.Equal(lengths.OrderBy(l => l), lengths);
        Assert.True(lengths[^1] > lengths[0]);
    }
}
