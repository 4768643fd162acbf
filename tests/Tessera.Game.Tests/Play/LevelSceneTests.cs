/*
 * Checks how a running level and the game controller share one play: loading and replacing a
 * level, energy and time limits, the revive window, and switching spawners on and off. A test
 * builds a PlayScene, whose constructor loads the game and a level, and may adjust that level
 * through the design callback. It then starts play, steps frames of 1/16 s and reads the state
 * back between steps. Seconds become whole frames, so a test can stop exactly one frame before an
 * event.
 */
namespace Tessera.Game.Tests.Play;

public sealed class LevelSceneTests
{
    [Fact]
    public void Start_RegistersTheLevel_AndItsDestructionWithdrawsItFromTheController()
    {
        var play = new PlayScene((scene, p) => scene.overlapTemplate = p.liveTemplate);
        // Kept in a local because play.level reads the controller's current level and gives the
        // new one after the load.
        var level = play.level;
        // The design callback set this template while the level was built, so null means it was
        // cleared during the load.
        Assert.Null(level.overlapTemplate);

        var plays = 0;
        play.game.onPlay += () => plays++;

        play.game.LoadLevel(0);
        play.WaitForLevel();

        Assert.True(level.IsDestroyed);
        Assert.NotSame(level, play.level);
        play.game.ForcePlay();
        Assert.Equal(1, plays);
        Assert.True(play.level.isPlaying);
        Assert.False(level.isPlaying);
    }

    [Fact]
    public void Energy_DrainsAtItsLoss_AndEmptiesInTenSeconds()
    {
        // A time of 100 keeps the level's clock from ending the play before the energy does.
        var play = new PlayScene((level, _) => level.time = 100f);
        play.game.Play();

        // 159 frames at 10 energy a second use 99.375 of 100, leaving one frame's loss of 0.625.
        play.StepSeconds(10f - PlayScene.Frame);
        Assert.Equal(10f * PlayScene.Frame, play.level.energy, 4);
        Assert.False(play.game.isReviving);

        play.Step();
        Assert.Equal(0f, play.level.energy);
        Assert.True(play.game.isReviving);
        Assert.False(play.level.isPlaying);
    }

    [Fact]
    public void EnergyAndTimeOut_InOneFrame_CallEndGameFirstThenFinish()
    {
        var play = new PlayScene();
        play.game.revivePanel!.node.AddComponent<HookProbe>().label = "revive";
        play.game.finishPanel!.node.AddComponent<HookProbe>().label = "finish";
        play.game.Play();
        // The log is static, so entries from earlier tests and from starting this play must go
        // before positions are compared.
        HookProbe.log.Clear();

        play.StepSeconds(10f);

        Assert.Equal(0f, play.level.energy);
        int finish = HookProbe.log.IndexOf("finish on");
        // IndexOf gives -1 for a missing entry, so the lower bound of 0 also fails the test if the
        // revive panel was never shown.
        Assert.InRange(HookProbe.log.IndexOf("revive on"), 0, finish - 1);
        Assert.False(play.game.isPlaying);
    }

    [Fact]
    public void ReviveWindow_HoldsTheLevelsClock_WhileTheControllersRunsOn()
    {
        var play = new PlayScene((level, _) => level.time = 100f);
        play.game.Play();
        play.StepSeconds(1f);
        play.RunOutOfEnergy();
        float levelLeft = play.level.leftTime;
        float gameLeft = play.game.leftTime;
        float windowStart = play.now;

        play.StepSeconds(0.5f);
        play.game.Revive();

        Assert.Equal(levelLeft, play.level.leftTime, 4);
        // Measured against the game clock, not the half second stepped, so the check holds however
        // far that clock moved.
        Assert.Equal(gameLeft - (play.now - windowStart), play.game.leftTime, 4);
        // Guards against an empty pass: with a clock standing still, both comparisons above would
        // hold trivially.
        Assert.True(play.now - windowStart > 0.04f);
    }

    [Fact]
    public void EnergyOut_DuringAnOpenWindow_DoesNotRestartTheWindow()
    {
        var play = new PlayScene();
        play.game.Play();
        play.RunOutOfEnergy();
        play.Step(4);
        float left = play.game.normalizedReviveLeftTime;
        // The level is set playing again by hand so that it can notice the empty energy a second
        // time while the window is open.
        play.level.isPlaying = true;

        play.RunOutOfEnergy();

        Assert.True(play.game.normalizedReviveLeftTime < left);
    }

    [Fact]
    public void EndlessLevel_NeverFinishes_AndEndsOnlyWhenTheEnergyRunsOut()
    {
        var play = new PlayScene((level, _) =>
        {
            level.time = 1f;
            level.energyLoss = 1f;
        }, level: 0, maxLevel: 1);
        play.game.ForcePlay();

        play.StepSeconds(5f);

        Assert.True(play.game.isEndless);
        Assert.True(play.level.isPlaying);
        Assert.False(play.game.finishPanel!.isActive);
        Assert.True(play.level.leftTime < 0f);
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(0, 1, false)]
    public void OnlyFirstTimeSpawner_RunsOnlyOnTheFurthestLevel(int level, int maxLevel, bool runs)
    {
        var play = new PlayScene((scene, p) =>
        {
            p.AddSpawner(scene, 5f, 0f).onlyFirstTime = true;
            p.AddSpawner(scene, 6f, 0f);
        }, level, maxLevel);
        Assert.All(play.level.spawners, s => Assert.False(s.isActive));

        play.game.ForcePlay();

        // Spawners keep the order they were added in: the first is the restricted one, the second
        // an unrestricted control that must run either way.
        Assert.Equal(runs, play.level.spawners[0].isActive);
        Assert.True(play.level.spawners[1].isActive);
    }

    [Fact]
    public void SetActive_StopsAndResumesSpawning_WithoutResettingClockOrCount()
    {
        var play = new PlayScene((scene, p) => p.AddSpawner(scene, 5f, 0f).maxCount = 3);
        var spawned = new List<float>();
        play.level.spawners[0].onSpawned += _ => spawned.Add(play.now);
        play.game.Play();
        float started = play.now;
        play.StepSeconds(2.5f);
        Assert.Equal(2, spawned.Count);
        float levelLeft = play.level.leftTime;

        play.level._SetActive(false);
        play.StepSeconds(3f);
        Assert.Equal(2, spawned.Count);
        // The level's clock keeps running while spawning is switched off.
        Assert.Equal(levelLeft - 3f, play.level.leftTime, 4);

        play.level._SetActive(true);
        play.StepSeconds(3f);
        Assert.Equal(3, spawned.Count);
        // The third spawn fell due during the pause, so it comes on the first frame after
        // resuming, 2.5 + 3 s in. The count also carries over: two earlier spawns leave room for
        // just one under the limit of 3.
        Assert.Equal(started + 5.5f + PlayScene.Frame, spawned[2], 4);
    }

    [Fact]
    public void SpawnedPieces_JoinTheLivePieces_AndStopOnGameOver()
    {
        var play = new PlayScene((scene, p) => p.AddSpawner(scene, 5f, 0f));
        play.game.Play();
        // Spawns come 17 frames apart, at frames 17, 34 and 51, so 56 frames give three.
        play.StepSeconds(3.5f);
        Assert.Equal(3, play.game.currentPolygons.Count);

        play.game.GameOver();
        play.StepSeconds(3f);

        Assert.False(play.level.spawners[0].isActive);
        Assert.Equal(3, play.game.currentPolygons.Count);
    }
}
