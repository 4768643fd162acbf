using Tessera.Drivers;
using System.Runtime.CompilerServices;
using Tessera.Game;
using Tessera.Tests;

namespace Tessera.Game.Tests.Replay;

/// <summary>
/// Plays kept under Recorded/ beside this file, replayed headless: any change to the physics, the
/// geometry, the scoring or a level's values that alters how a play goes fails here. After a change
/// of the play that is meant, rerecord them (the bot plays each again from its row below):
/// <c>TESSERA_RERECORD=1 dotnet test tests/Tessera.Game.Tests --filter RegressionReplayTests</c>
/// </summary>
[Trait(TestCategories.Name, TestCategories.Slow)]
public sealed class RegressionReplayTests
{
    /// <summary>The plays kept: several levels, both bots, finishes and game overs, builds and revives.</summary>
    public static TheoryData<string, int, bool, int> Plays() => new()
    {
        { "level-1-careful", 0, true, 11 },
        { "level-1-careless", 0, false, 12 },
        { "level-4-careful", 3, true, 13 },
        { "level-7-careless", 6, false, 14 },
        { "level-10-careful", 9, true, 15 },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void RecordedPlay_ReplaysToItsResult(string name, int level, bool careful, int seed)
    {
        string path = Path.Combine(Folder(), name + ReplayFormat.Extension);
        if (Environment.GetEnvironmentVariable("TESSERA_RERECORD") == "1")
        {
            var play = BotPlay.Run(level, careful, seed);
            var recorded = Assert.IsType<Tessera.Game.Replay>(play.replay);

            // A play that came out as before keeps its file as it was, date and all.
            try
            {
                recorded.recordedAt = ReplayFormat.Load(path).recordedAt;
            }
            catch (ReplayException)
            {
                // Missing or damaged: written anew.
            }

            byte[] bytes = ReplayFormat.Write(recorded);
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            {
                File.WriteAllBytes(path, bytes);
            }
        }

        var replay = ReplayFormat.Load(path);
        Assert.Equal(level, replay.level);
        var driver = ReplaySession.RunHeadless(replay, replay.frames + 2000);

        Assert.True(driver.reproduced, $"{ReplaySession.Summary(replay, driver)}: {name} no longer plays as recorded; after a change of the play that is meant, rerecord (see {nameof(RegressionReplayTests)})");
    }

    /// <summary>The kept plays between them have builds, revives, a finish and a game over.</summary>
    [Fact]
    public void RecordedPlays_CoverFinishesGameOversAndRevives()
    {
        var replays = Plays().Select(row => ReplayFormat.Load(Path.Combine(Folder(), (string)row[0] + ReplayFormat.Extension))).ToList();
        Assert.Contains(replays, r => r.finished);
        Assert.Contains(replays, r => !r.finished);
        Assert.Contains(replays, r => r.inputs.Any(i => i.kind == ReplayInputKind.Revive));
        Assert.All(replays, r => Assert.Contains(r.inputs, i => i.kind == ReplayInputKind.Build));
    }

    private static string Folder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Recorded");
}
