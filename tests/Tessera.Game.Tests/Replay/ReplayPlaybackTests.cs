using Tessera.Game;

namespace Tessera.Game.Tests.Replay;

/// <summary>A play recorded headless comes out the same when its replay is played in a new host.</summary>
public sealed class ReplayPlaybackTests
{
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(0, false, 2)]
    [InlineData(3, true, 3)]
    [InlineData(6, false, 4)]
    [InlineData(9, true, 5)]
    public void RecordedBotPlay_ReplaysToTheSameResult(int level, bool careful, int seed)
    {
        var play = BotPlay.Run(level, careful, seed);
        var recorded = Assert.IsType<Tessera.Game.Replay>(play.replay);
        Assert.Equal(play.score, recorded.points);

        var replay = ReplayFormat.Read(ReplayFormat.Write(recorded), "play.replay");
        var driver = ReplaySession.RunHeadless(replay, recorded.frames + 2000);

        Assert.True(driver.reproduced, ReplaySession.Summary(replay, driver) + $", recorded {(recorded.finished ? "finished" : "game over")}");
    }
}
