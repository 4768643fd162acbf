using Tessera.Engine.Audio;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Game.Content;
using Tessera.Game.Content.Audio;

namespace Tessera.Game.Tests.Content;

public sealed class MusicTests
{
    private const float Frame = 1f / 60f;

    // Every piece, written out once for all the rows, side by side.
    private static readonly Lazy<short[][]> Pieces = new(() =>
    {
        var pieces = new short[MusicPieces.count][];
        Parallel.For(0, pieces.Length, n => pieces[n] = MusicPieces.Render(n));
        return pieces;
    });

    public static TheoryData<int> PieceNumbers => [.. Enumerable.Range(0, MusicPieces.count)];

    [Theory]
    [MemberData(nameof(PieceNumbers))]
    public void EveryPiece_RunsOverAMinute_Audible_Unclipped_AndJoinsItsLoopWithoutASeam(int number)
    {
        var samples = Pieces.Value[number];
        double seconds = samples.Length / (double)MusicPieces.SampleRate;
        Assert.InRange(seconds, 60.0, 150.0);

        double sumSquares = 0;
        int peak = 0;
        int steepest = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            sumSquares += (double)samples[i] * samples[i];
            peak = Math.Max(peak, Math.Abs((int)samples[i]));
            if (i > 0)
            {
                steepest = Math.Max(steepest, Math.Abs(samples[i] - samples[i - 1]));
            }
        }

        double rms = Math.Sqrt(sumSquares / samples.Length) / short.MaxValue;
        Assert.InRange(rms, 0.05, 0.4);
        Assert.InRange(peak, short.MaxValue / 2, short.MaxValue * 9 / 10);

        // Round the loop, the last sample leads into the first as any two neighbours do.
        Assert.InRange(Math.Abs(samples[^1] - samples[0]), 0, steepest);
    }

    /// <summary>
    /// Pieces are mixed in one buffer kept from piece to piece: a piece mixed where another (or
    /// anything) was mixed before is the piece mixed afresh, sample for sample, and so is every
    /// piece made for the game (several at once, sharing the kept buffer).
    /// </summary>
    [Fact]
    public void APieceMixedInAKeptBuffer_IsThePieceMixedAfresh()
    {
        var longest = Enumerable.Range(0, MusicPieces.count).MaxBy(MusicPieces.Length);
        var used = new float[Synth.SamplesFor(MusicPieces.Length(longest) + 3f, MusicPieces.SampleRate) + 100];
        Array.Fill(used, 0.25f);
        foreach (int n in new[] { 0, longest })
        {
            var fresh = MusicPieces.Render(n, null);
            Assert.True(fresh.AsSpan().SequenceEqual(MusicPieces.Render(n, used)), $"piece {n} mixed in a used buffer");
            Assert.True(fresh.AsSpan().SequenceEqual(Pieces.Value[n]), $"piece {n} as the game makes it");
        }
    }

    [Fact]
    public void EveryPiece_HasItsOwnTune_AndItsQuietBridge()
    {
        var pieces = Pieces.Value;
        var openings = pieces.Select(p => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(p.AsSpan(0, MusicPieces.SampleRate * 10))))).ToList();
        Assert.Equal(openings.Count, openings.Distinct().Count());

        foreach (var samples in pieces)
        {
            // The bridge (the last eighth but a little) is clearly quieter than the full theme before it.
            int eighth = samples.Length / 8;
            double theme = Rms(samples.AsSpan(eighth * 5, eighth));
            double bridge = Rms(samples.AsSpan((eighth * 7) - (eighth / 4), eighth / 2));
            Assert.True(bridge < theme * 0.85, $"bridge {bridge:0.000} against theme {theme:0.000}");
        }
    }

    [Fact]
    public void Music_FadesIn_CrossfadesAtANewBackground_AndIsDuckedInTheReviveWindow()
    {
        var (host, game, player) = Start();
        var sound = game.audBackground!;

        // The first piece comes in quickly over the silence.
        host.StepSeconds(player.fadeIn / 2f);
        var first = player.current!;
        Assert.Equal("piece 0", first.clip!.name);
        Assert.InRange(first.volume, sound.volume * 0.3f, sound.volume * 0.7f);
        host.StepSeconds(player.fadeIn);
        Assert.Equal(sound.volume, first.volume, 3);

        // Level 5 begins the second background.
        game.LoadLevel(5);
        host.StepSeconds(1.25f);
        var second = player.current!;
        Assert.NotSame(first, second);
        Assert.Equal("piece 1", second.clip!.name);
        Assert.True(first.isPlaying && second.isPlaying, "both pieces sound during the crossfade");
        Assert.Equal(sound.volume, first.volume + second.volume, 3);
        Assert.True(second.volume > 0.2f * sound.volume && first.volume > 0.2f * sound.volume, $"{first.volume} fades out, {second.volume} in");
        host.StepSeconds(1.5f);
        Assert.False(first.isPlaying);
        Assert.Equal(sound.volume, second.volume, 3);

        // A level of the same background keeps the piece going.
        game.LoadLevel(6);
        host.StepSeconds(1f);
        Assert.Same(second, player.current);
        Assert.Equal(sound.volume, second.volume, 3);

        // The player's music volume scales both decks, as it does every music sound.
        game.musicVolume = 0.5f;
        host.Step(Frame);
        Assert.Equal(sound.volume * 0.5f, second.volume, 3);
        game.musicVolume = 1f;
        host.Step(Frame);

        float full = second.volume;
        // The window lasts a real second; the music glides down under it.
        game.SetRevive(true);
        host.StepSeconds(0.8f);
        Assert.True(game.isReviving);
        Assert.True(second.volume < full * 0.45f, $"ducked to {second.volume} of {full}");
        game.SetRevive(false);
        game.tglMusic!.isOn = false;
        host.Step(Frame);
        Assert.Equal(0f, second.volume);
        Assert.Equal(0f, first.volume);
    }

    /// <summary>A piece the sound device is still copying is not started; it comes in once the copy is done.</summary>
    [Fact]
    public void APieceTheDeviceIsStillCopying_StartsOnceItIsReady()
    {
        var device = new CopyingDevice();
        var (host, _, player) = Start(device);
        host.StepSeconds(0.5f);
        Assert.Equal(-1, player.playing);
        Assert.Equal(["piece 0"], device.asked.Select(c => c.name));

        device.copied.SetResult();
        host.Step(Frame);

        Assert.Equal(0, player.playing);
        Assert.Equal("piece 0", player.current!.clip!.name);
        Assert.Equal(["piece 0"], device.asked.Select(c => c.name));
    }

    private sealed class CopyingDevice : IAudioBackend
    {
        private readonly SilentAudioBackend silent = new();

        public TaskCompletionSource copied { get; } = new();

        public List<AudioClip> asked { get; } = [];

        public IAudioVoice Play(AudioClip clip, float volume, bool loop) => silent.Play(clip, volume, loop);

        public void Update(float unscaledDeltaTime) => silent.Update(unscaledDeltaTime);

        public Task Prepare(AudioClip clip)
        {
            asked.Add(clip);
            return clip.name == "piece 0" ? copied.Task : Task.CompletedTask;
        }

        public void Dispose() => silent.Dispose();
    }

    private static (EngineHost host, GameManager game, MusicPlayer player) Start(IAudioBackend? device = null)
    {
        GameContent.Register();
        GameRandom.Seed(3);
        var host = new EngineHost();
        if (device != null)
        {
            host.Audio = device;
        }

        host.MakeCurrent();
        host.Settings.SetInt(GameManager.maxLevelKey, 9);
        var clips = Enumerable.Range(0, MusicPieces.count)
            .Select(n => AudioClip.Create("piece " + n, new short[MusicPieces.SampleRate], 1, MusicPieces.SampleRate))
            .ToArray();
        MusicPlayer? player = null;
        host.SceneManager.sceneLoaded += scene =>
        {
            if (scene.name == GameScene.Name)
            {
                player = scene.FindAll<MusicPlayer>().Single();
                player!.pieces = n => clips[n];
            }
        };
        host.SceneManager.LoadSceneAsync(GameScene.Name);
        host.Step(Frame);
        return (host, GameManager.instance!, player!);
    }

    private static double Rms(ReadOnlySpan<short> samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += (double)s * s;
        }

        return Math.Sqrt(sum / samples.Length);
    }
}
