/*
 * Checks that ReplayFormat writes a replay which reads back unchanged, and that Read refuses
 * anything else with a ReplayException whose message says why. Each test starts from the bytes of
 * one sample replay, except those for a foreign or missing file. Some edits leave the checksum
 * stale, so the damage itself must be noticed; others compute a fitting checksum, so that the
 * refusal has to come from a later rule. The name passed to Read only serves the messages.
 */
using System.Text;
using Tessera.Engine.Core;
using Tessera.Game;

namespace Tessera.Game.Tests.Replay;

public sealed class ReplayFormatTests
{
    /// <summary>
    /// The floats have long fractions, so a writer that rounds them would be caught, and two inputs
    /// share frame 300, so their order within a frame must survive too.
    /// </summary>
    private static Tessera.Game.Replay Sample() => new()
    {
        gameVersion = "1.2.3",
        level = 4,
        furthest = false,
        seed = 123456789,
        energy = 61.23456f,
        clock = new ClockPhase(37.483333333333334, 0.013333333),
        recordedAt = new DateTime(2026, 12, 24, 23, 59, 58, 123, DateTimeKind.Utc),
        inputs =
        [
            new(12, ReplayInputKind.Build, 0.1f / 3f, 0.987654f),
            new(300, ReplayInputKind.Pause),
            new(300, ReplayInputKind.Resume),
            new(410, ReplayInputKind.Revive),
            new(415, ReplayInputKind.Hurry),
        ],
        finished = true,
        points = 4321,
        seconds = 45.016666f,
        frames = 2701,
        builds = 17,
        bestBuild = 311,
        revives = 1,
    };

    [Fact]
    public void Written_ReadsBackToTheSameValues_FloatsToTheBit()
    {
        var a = Sample();
        var b = ReplayFormat.Read(ReplayFormat.Write(a), "sample");

        Assert.Equal((a.gameVersion, a.level, a.furthest, a.seed), (b.gameVersion, b.level, b.furthest, b.seed));
        // Bits are compared because ordinary float equality would let 0 and -0 pass as the same
        // value.
        Assert.Equal(BitConverter.SingleToInt32Bits(a.energy), BitConverter.SingleToInt32Bits(b.energy));
        Assert.Equal(a.clock, b.clock);
        Assert.Equal(a.recordedAt, b.recordedAt);
        Assert.Equal(a.inputs, b.inputs);
        Assert.Equal((a.finished, a.points, a.seconds, a.frames, a.builds, a.bestBuild, a.revives), (b.finished, b.points, b.seconds, b.frames, b.builds, b.bestBuild, b.revives));
    }

    /// <summary>One byte changed, in any field or in the checksum itself: refused as damaged.</summary>
    [Theory]
    [InlineData("result finished ")]
    [InlineData("input 410 ")]
    [InlineData("level ")]
    [InlineData("seed ")]
    [InlineData("clock ")]
    [InlineData("checksum ")]
    public void OneByteChanged_IsRefusedAsDamaged(string before)
    {
        byte[] bytes = ReplayFormat.Write(Sample());
        // Points at the first byte after the given text: for "clock " that is the 3 of 37.48...,
        // which becomes a 1. A row's text must occur in the written file, since IndexOf gives -1
        // otherwise and some unrelated byte would be changed.
        int at = Encoding.UTF8.GetString(bytes).IndexOf(before, StringComparison.Ordinal) + before.Length;
        // Swapping 1 for 2 and anything else for 1 guarantees a real change. Both are also hex
        // digits, so an edited checksum still looks well formed and fails only by its value.
        bytes[at] = bytes[at] == (byte)'1' ? (byte)'2' : (byte)'1';

        var e = Assert.Throws<ReplayException>(() => ReplayFormat.Read(bytes, "edited.replay"));
        Assert.Contains("edited.replay is damaged", e.Message);
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("extra line")]
    [InlineData("no last newline")]
    public void CutShortOrAddedTo_IsRefusedAsDamaged(string how)
    {
        byte[] bytes = ReplayFormat.Write(Sample());
        // The extra line lands after the checksum line, and the last case drops only the final
        // newline: content outside the hashed body counts as damage as well.
        byte[] edited = how switch
        {
            "cut" => bytes[..(bytes.Length / 2)],
            "extra line" => [.. bytes, .. "input 9999 build 0 0\n"u8.ToArray()],
            _ => bytes[..^1],
        };

        var e = Assert.Throws<ReplayException>(() => ReplayFormat.Read(edited, "f.replay"));
        Assert.Contains("f.replay is damaged", e.Message);
    }

    /// <summary>A file made by hand, with a checksum made to match, that would start the game from nonsense.</summary>
    [Theory]
    [InlineData("energy 61.23456\n", "energy NaN\n")]
    [InlineData("clock 37.483333333333334 ", "clock -1 ")]
    [InlineData("0.987654\n", "Infinity\n")]
    public void NonsenseWithAFittingChecksum_IsRefused(string from, string to)
    {
        string text = Encoding.UTF8.GetString(ReplayFormat.Write(Sample()));
        // The checksum covers everything before its own line, so the body is cut there, edited,
        // and hashed again as lowercase SHA-256 hex.
        string body = text[..text.IndexOf("checksum ", StringComparison.Ordinal)];
        // Replace does nothing when the text is absent, which would leave a valid file; this makes
        // an outdated row fail here with a clear cause.
        Assert.Contains(from, body);
        body = body.Replace(from, to);
        string hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(body)));

        var e = Assert.Throws<ReplayException>(() => ReplayFormat.Read(Encoding.UTF8.GetBytes(body + "checksum " + hash + "\n"), "made.replay"));
        // The full message is compared because a checksum mismatch also says "is damaged"; only
        // this ending proves that the range check refused the file.
        Assert.Equal("made.replay is damaged: it holds a starting value or an input out of range.", e.Message);
    }

    [Fact]
    public void AnotherFile_IsRefusedAsNotAReplay()
    {
        // The eight-byte PNG signature followed by two zero bytes. It must be told apart from a
        // damaged replay, so the message differs.
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0];
        var e = Assert.Throws<ReplayException>(() => ReplayFormat.Read(png, "picture.png"));
        Assert.Equal("picture.png is not a replay of this game.", e.Message);
    }

    [Fact]
    public void ANewerFormat_IsRefusedNamingBothVersions()
    {
        string body = Encoding.UTF8.GetString(ReplayFormat.Write(Sample()));
        // Only the version line changes, and the checksum is made to fit again below, so the
        // version is the sole reason left to refuse the file.
        body = body[..body.IndexOf("checksum ", StringComparison.Ordinal)].Replace("format 1\n", "format 7\n");
        string hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(body)));

        var e = Assert.Throws<ReplayException>(() => ReplayFormat.Read(Encoding.UTF8.GetBytes(body + "checksum " + hash + "\n"), "new.replay"));
        Assert.Contains("newer version", e.Message);
        Assert.Contains("format 7", e.Message);
    }

    [Fact]
    public void AMissingFile_SaysItCannotBeRead()
    {
        // A fresh GUID keeps the name from matching a real file. Load has to turn the file
        // system's failure into a ReplayException, the type its callers catch.
        string path = Path.Combine(Path.GetTempPath(), "tessera-no-such-" + Guid.NewGuid().ToString("N") + ".replay");
        var e = Assert.Throws<ReplayException>(() => ReplayFormat.Load(path));
        Assert.StartsWith(path + " cannot be read", e.Message);
    }
}
