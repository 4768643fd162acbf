using Tessera.Drivers;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Game;
using Tessera.Tests;
using Tessera.Game.Content;

namespace Tessera.Game.Tests.Replay;

/// <summary>A play recorded headless comes out the same when its replay is played in a new host.</summary>
[Trait(TestCategories.Name, TestCategories.Slow)]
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

    /// <summary>A play that comes to the recorded points but ends in another frame did not reproduce its recording.</summary>
    [Fact]
    public void SamePointsInAnotherFrame_IsNotReproduced()
    {
        var recorded = BotPlay.Run(0, careful: false, seed: 2).replay!;
        recorded.frames += 1;

        var driver = ReplaySession.RunHeadless(recorded, recorded.frames + 2000);

        Assert.Equal((recorded.points, recorded.finished), (driver.points, driver.finished));
        Assert.False(driver.reproduced);
        Assert.EndsWith($"not at frame {recorded.frames}", ReplaySession.Summary(recorded, driver));
    }

    /// <summary>
    /// Plays after the first of a session start from a field, a pool and a clock that earlier plays
    /// left behind (pieces handed out again, the clock far on); each replays alone in a new host.
    /// </summary>
    [Fact]
    public void LaterPlaysOfASession_ReplayAlone()
    {
        GameContent.Register();
        GameRandom.Seed(7);
        var host = new EngineHost();
        host.MakeCurrent();
        host.SceneManager.sceneLoaded += scene =>
        {
            if (scene.name == GameScene.Name)
            {
                new Node("Auto Player", scene).AddComponent<AutoPlayer>().careful = false;
            }
        };
        host.SceneManager.LoadSceneAsync(GameScene.Name);
        var plays = new List<Tessera.Game.Replay>();
        for (int i = 0; i < 60 * 240 && plays.Count < 3; i++)
        {
            host.Step(1f / 60f);
            if (GameManager.instance?.GetComponent<ReplayRecorder>()?.lastReplay is { } last && !plays.Contains(last))
            {
                plays.Add(last);
            }
        }

        host.Shutdown();
        Assert.Equal(3, plays.Count);
        foreach (var play in plays)
        {
            var driver = ReplaySession.RunHeadless(play, play.frames + 2000);
            Assert.True(driver.reproduced, ReplaySession.Summary(play, driver));
        }
    }
}
