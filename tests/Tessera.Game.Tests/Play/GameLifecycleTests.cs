/*
 * Checks a play from first run to its end through the game manager: settings, hearts, the start,
 * running out of energy, revive windows, game over, finish, records and music. Each test drives
 * its own PlayScene in frames of real 1/16 s and reads panels, sounds, settings and analytics. An
 * energy out during a play opens a revive window in slow motion; after three windows the next one
 * ends the play. Play has to come before RunOutOfEnergy, and Revive or CancelRevive belongs to an
 * open window.
 */
using Tessera.Engine.Platform;

namespace Tessera.Game.Tests.Play;

public sealed class GameLifecycleTests
{
    [Fact]
    public void FirstRun_CreatesHeartsAndSwitchKeys_AndAllowsABuildAtOnce()
    {
        var play = new PlayScene();
        var settings = play.host.Settings;

        Assert.Equal(5, settings.GetInt(GameManager.heartsKey));
        Assert.Equal("0", settings.GetString(GameManager.lastHeartKey));
        Assert.Equal(1, settings.GetInt(Sound.musicKey));
        Assert.Equal(1, settings.GetInt(Sound.effectKey));
        Assert.True(play.game.isMusic && play.game.isEffect);

        // No Play and no earlier build precede this one: the cooldown must not hold back the first
        // build of a run.
        var built = 0;
        play.game.onBuild += () => built++;
        play.game.Build();
        Assert.Equal(1, built);
        Assert.False(play.game.buildCooldownObject!.activeSelf);
    }

    [Theory]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 2, true, false)]
    [InlineData(2, 1, false, true)]
    public void StoredSwitches_AreOnExactlyWhenOne_AndAreNotReplacedByFirstRunValues(int music, int effect, bool musicOn, bool effectOn)
    {
        var play = new PlayScene(store: s =>
        {
            s.SetInt(Sound.musicKey, music);
            s.SetInt(Sound.effectKey, effect);
        });

        Assert.Equal(musicOn, play.game.isMusic);
        Assert.Equal(effectOn, play.game.isEffect);
        // Only 1 counts as on: a stored 2 reads as off and is written back as 0, not replaced by
        // the first-run 1.
        Assert.Equal(musicOn ? 1 : 0, play.host.Settings.GetInt(Sound.musicKey));
        Assert.Equal(effectOn ? 1 : 0, play.host.Settings.GetInt(Sound.effectKey));
    }

    [Fact]
    public void Play_OnTheFirstLevel_OpensHelpWithoutAHeart_AndForcePlayStarts()
    {
        var play = new PlayScene(level: 0, maxLevel: 0);
        var started = 0;
        var levelFirst = false;

        // The level joined when it started, so its handler runs before this later one.
        play.game.onPlay += () =>
        {
            started++;
            levelFirst = play.level.isPlaying;
        };

        // With level and maxLevel both 0, Play shows the help and takes nothing; the heart goes,
        // from 5 to 4, only with ForcePlay.
        play.game.Play();

        Assert.True(play.game.helpPanel!.isActive);
        Assert.False(play.game.isPlaying);
        Assert.Equal(0, started);
        Assert.Equal(5, play.host.Settings.GetInt(GameManager.heartsKey));
        Assert.Empty(play.analytics.Events);

        play.game.ForcePlay();

        Assert.True(play.game.isPlaying);
        Assert.True(play.game.gamePanel!.isActive);
        Assert.True(play.level.isPlaying);
        Assert.Equal(1, started);
        Assert.True(levelFirst);
        Assert.Equal(4, play.host.Settings.GetInt(GameManager.heartsKey));
        Assert.Equal([new AnalyticsEvent(ProgressionStatus.Start, "level_0", null)], play.analytics.Events);
    }

    [Fact]
    public void Play_WithoutHearts_OpensTheHeartsPanelAndPlaysTheEmptyBatterySound()
    {
        var play = new PlayScene();
        play.game.maxHearts = 0;
        var piece = play.PlaceRect(4f, 0f, 1f, 1f);

        // Refused before anything changes: the piece placed above stays on the field and no start
        // is reported.
        play.game.Play();

        Assert.True(play.game.heartsPanel!.isActive);
        Assert.Equal("batteryover", play.played[^1]);
        Assert.False(play.game.isPlaying);
        Assert.True(piece.isActive);
        Assert.Empty(play.analytics.Events);
    }

    [Fact]
    public void Play_DestroysEveryLivePiece_LastAddedFirst()
    {
        var play = new PlayScene();
        var pieces = new[] { "a", "b", "c" }.Select((label, i) =>
        {
            var piece = play.PlaceRect(4f + i, 0f, 1f, 1f);
            piece.node.AddComponent<HookProbe>().label = label;
            return piece;
        }).ToList();
        HookProbe.log.Clear();

        play.game.Play();

        Assert.Equal(["c off", "b off", "a off"], HookProbe.log);
        Assert.Empty(play.game.currentPolygons);
        Assert.All(pieces, p => Assert.False(p.isActive));
    }

    [Fact]
    public void EnergyOuts_OpenThreeReviveWindows_ThenTheFourthIsAGameOver()
    {
        var play = new PlayScene();
        var stops = 0;
        play.game.onStop += () => stops++;
        play.game.Play();

        // Three windows are allowed per play and each is used up by a revive; the energy out after
        // the loop finds none left.
        for (int window = 1; window <= 3; window++)
        {
            play.RunOutOfEnergy();
            Assert.True(play.game.isReviving, $"window {window}");
            Assert.True(play.game.revivePanel!.isActive);
            play.game.Revive();
        }

        play.RunOutOfEnergy();

        Assert.False(play.game.isReviving);
        Assert.False(play.game.isPlaying);
        Assert.True(play.game.menuPanel!.isActive);
        Assert.Equal(1, stops);
        Assert.Equal(1f, play.host.Clock.timeScale);
        Assert.Contains("gameover", play.played);
        Assert.Equal(new AnalyticsEvent(ProgressionStatus.Fail, "level_1", 0), play.analytics.Events[^1]);
        var hearts = Assert.Single(play.notifications.Pending);
        Assert.Equal(30, (hearts.FireTime - play.game.localClock()).TotalSeconds, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReviveWindow_RunsInSlowMotion_AndNormalSpeedReturnsAfterReviveOrRunOut(bool revive)
    {
        var play = new PlayScene();
        play.game.Play();
        play.RunOutOfEnergy();

        Assert.Equal(0.1f, play.host.Clock.timeScale);
        // Scaled along with time, 0.02 × 0.1, so physics still steps 50 times per real second.
        Assert.Equal(0.002f, play.host.Clock.fixedDeltaTime, 6);
        Assert.Equal(1f, play.game.normalizedReviveLeftTime, 3);

        if (revive)
        {
            play.game.Revive();
        }
        else
        {
            // One real second is 0.1 s of game time: the whole window.
            play.StepSeconds(1f);
            // One frame more, so the end of the window has passed when the state is read.
            play.Step();
        }

        Assert.False(play.game.isReviving);
        Assert.Equal(1f, play.host.Clock.timeScale);
        Assert.Equal(0.02f, play.host.Clock.fixedDeltaTime, 6);
        // Running out closes the window but does not restart the level, and the game itself still
        // counts as playing at that point.
        Assert.Equal(revive, play.level.isPlaying);
        Assert.True(play.game.isPlaying);
    }

    [Theory]
    [InlineData(1, 2f / 3f)]
    [InlineData(2, 1f / 3f)]
    [InlineData(3, 0f)]
    public void CancelRevive_BringsTheWindowsEndCloserByAThird(int cancels, float left)
    {
        var play = new PlayScene();
        play.game.Play();
        play.RunOutOfEnergy();
        float start = play.game.normalizedReviveLeftTime;

        for (int i = 0; i < cancels; i++)
        {
            play.game.CancelRevive();
        }

        // Measured from the start value, which is only near 1: one cancel gives start - 1 + 2/3, a
        // third less.
        Assert.Equal(start - 1f + left, play.game.normalizedReviveLeftTime, 4);
        play.Step();
        // The frame takes 1/16 of the window: after two cancels about 0.27 is left and it stays
        // open, after three nothing is left and it closes.
        Assert.Equal(cancels < 3, play.game.isReviving);
    }

    /// <summary>
    /// Half of maxEnergy is added to what is there: 0 + 100 / 2 = 50, and 10 + 80 / 2 = 50. Were
    /// the multiplier applied, the second case would give 100 and the third 30.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f, 0f, 50f)]
    [InlineData(100f, 2f, 0f, 50f)]
    [InlineData(80f, 0.5f, 10f, 50f)]
    public void Revive_AddsHalfTheBar_WhateverTheLevelsMultiplier(float maxEnergy, float multiplier, float before, float after)
    {
        var play = new PlayScene((level, _) =>
        {
            level.maxEnergy = maxEnergy;
            level.energy = maxEnergy;
            level.energyMultiper = multiplier;
        });
        play.game.Play();
        play.RunOutOfEnergy();
        play.level.energy = before;

        play.game.Revive();

        Assert.Equal(after, play.level.energy, 4);
        Assert.True(play.level.isPlaying);
        Assert.True(play.game.gamePanel!.isActive);
    }

    [Fact]
    public void GameOver_ReachedDirectly_ReloadsTheLevel_SoTheNextPlayDoesNotOpenAWindowAtOnce()
    {
        var play = new PlayScene();
        play.game.Play();
        for (int window = 0; window < 3; window++)
        {
            play.RunOutOfEnergy();
            play.game.Revive();
        }

        var spent = play.level;
        play.RunOutOfEnergy();
        play.WaitForLevel();

        // The reload brings a new level with a full bar. On the old one, empty and without windows
        // left, the next Play would run out again at once.
        Assert.NotSame(spent, play.level);
        Assert.Equal(100f, play.level.energy);

        play.game.Play();
        play.Step();

        Assert.False(play.game.isReviving);
        Assert.True(play.level.isPlaying);
        Assert.Equal(1, play.host.SceneManager.loadedScenes.Count(s => s.name.StartsWith("play-level-", StringComparison.Ordinal)));
    }

    [Fact]
    public void Records_OnlyGrow()
    {
        var play = new PlayScene();
        var settings = play.host.Settings;
        play.game.Play();
        play.PlaceScoringLayout();
        play.game.Build();
        play.StepSeconds(2f);
        play.game.GameOver();

        Assert.Equal(111, settings.GetInt(GameManager.HighscoreKeyOf(1)));
        float bestTime = settings.GetFloat(GameManager.HighTimeKeyOf(1));
        // One frame run by the layout plus 2 s: 0.0625 + 2 = 2.0625.
        Assert.Equal(2.0625f, bestTime, 4);

        // This play is shorter (1 s) and scores nothing, so neither record may change.
        play.game.Play();
        play.StepSeconds(1f);
        play.game.GameOver();

        Assert.Equal(111, settings.GetInt(GameManager.HighscoreKeyOf(1)));
        Assert.Equal(bestTime, settings.GetFloat(GameManager.HighTimeKeyOf(1)));
        Assert.Equal(111, play.game.currentHighscore);
    }

    [Fact]
    public void Finish_SavesRecords_OpensTheFinishPanel_TopsUpHearts_RaisesStop_AndReports()
    {
        var play = new PlayScene((level, _) => level.time = 1f);
        var stops = 0;
        play.game.onStop += () => stops++;
        play.game.Play();

        play.StepSeconds(1f);

        Assert.False(play.game.isPlaying);
        Assert.True(play.game.finishPanel!.isActive);
        // Starting takes a heart, as the drop from 5 to 4 in the first-level test shows; finishing
        // brings the count back to 5.
        Assert.Equal(5, play.host.Settings.GetInt(GameManager.heartsKey));
        Assert.Equal(1, stops);
        Assert.Contains("win", play.played);
        Assert.Equal(1f, play.host.Settings.GetFloat(GameManager.HighTimeKeyOf(1)), 4);
        Assert.Equal(new AnalyticsEvent(ProgressionStatus.Complete, "level_1", 0), play.analytics.Events[^1]);
    }

    [Fact]
    public void MusicSwitchedOff_StaysSilent_AndFadesBackWhenSwitchedOn()
    {
        var play = new PlayScene();
        var source = play.music.GetComponent<Engine.Audio.AudioSource>()!;
        play.game.tglMusic!.isOn = false;
        play.Step(10);

        Assert.Equal(0f, play.music.volume);
        Assert.Equal(0f, source.volume);
        Assert.Equal(0, play.host.Settings.GetInt(Sound.musicKey));

        play.game.tglMusic.isOn = true;
        play.Step();
        // A fade covers 2 × 1/16 = 0.125 of the distance to its target each frame: from 0 towards
        // 0.8 the first step is 0.1.
        Assert.Equal(0.8f * 2f * PlayScene.Frame, play.music.volume, 5);

        play.StepSeconds(5f);
        // After 80 more frames 0.875^80 of the distance is left, about 0.00002, so three decimals
        // see the target.
        Assert.Equal(0.8f, play.music.volume, 3);
        Assert.Equal(play.music.volume, source.volume);
    }

    [Fact]
    public void ReviveWindow_DucksTheMusicAtTheRealTimePace()
    {
        var play = new PlayScene();
        // Lets the music fade in to its normal volume first, so that the duck has a distance to
        // cover.
        play.StepSeconds(5f);
        play.game.Play();
        play.RunOutOfEnergy();
        float before = play.music.volume;

        play.Step();

        // Frames are real 1/16 s even in slow motion: the fade factor is 2 × 1/16 per frame.
        float f = 2f * PlayScene.Frame;
        // If before is 0.8, the step goes to 0.8 - 0.7 × 0.125 = 0.7125; a fade at game time, ten
        // times slower, would only reach about 0.791.
        Assert.Equal(before + ((0.1f - before) * f), play.music.volume, 4);
    }
}
