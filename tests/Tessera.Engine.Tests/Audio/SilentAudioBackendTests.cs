/*
 * Drives a SilentAudioBackend by hand: a test gets a voice from Play, moves time on by passing
 * seconds to Update, then reads IsPlaying, PlayingCount and the Played list. xUnit builds a new
 * instance of the class for each test, so the backend starts empty every time, while the clip is
 * shared.
 */
using Tessera.Engine.Audio;

namespace Tessera.Engine.Tests.Audio;

public sealed class SilentAudioBackendTests
{
    /// <summary>
    /// 8000 samples at a rate of 8000 last exactly one second, so the fourth update of 0.25 s
    /// reaches the end of the clip.
    /// </summary>
    private static readonly AudioClip OneSecond = AudioClip.Create("chime", new short[8000], 1, 8000);

    private readonly SilentAudioBackend backend = new();

    [Fact]
    public void Voice_PlaysForTheClipLength_InAccumulatedUnscaledTime()
    {
        var voice = backend.Play(OneSecond, 1f, loop: false);

        backend.Update(0.25f);
        backend.Update(0.25f);
        backend.Update(0.25f);
        Assert.True(voice.IsPlaying);
        Assert.Equal(1, backend.PlayingCount);

        backend.Update(0.25f);
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, backend.PlayingCount);
    }

    [Fact]
    public void LoopingVoice_PlaysUntilStopped()
    {
        var music = backend.Play(OneSecond, 0.5f, loop: true);

        backend.Update(1000f);
        Assert.True(music.IsPlaying);

        music.Stop();
        Assert.False(music.IsPlaying);
        // Stop shows in IsPlaying at once. The count is read after an update of zero length, so no
        // time has to pass for the voice to leave it.
        backend.Update(0f);
        Assert.Equal(0, backend.PlayingCount);
    }

    [Fact]
    public void Voice_StoppedEarly_StaysStopped()
    {
        var voice = backend.Play(OneSecond, 1f, loop: false);
        backend.Update(0.5f);

        voice.Stop();
        // A negative step must not revive the voice by taking its elapsed time back.
        backend.Update(-1f);

        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Play_RecordsEachSound_WithItsClampedVolume()
    {
        var blip = AudioClip.Create("blip", new short[80], 1, 8000);

        backend.Play(blip, 0.5f, loop: false);
        backend.Play(OneSecond, 2f, loop: true);
        // The record holds volumes clamped to 0 to 1: 2 becomes 1 and NaN becomes 0. The setter
        // clamps too, so -3 reads back as 0.
        var voice = backend.Play(blip, float.NaN, loop: false);
        voice.Volume = -3f;

        Assert.Equal(
            [new PlayedSound("blip", 0.5f, false), new PlayedSound("chime", 1f, true), new PlayedSound("blip", 0f, false)],
            backend.Played);
        Assert.Equal(0f, voice.Volume);
    }
}
