/*
 * Drives the real game with a bot and a scripted hand that pauses it, then replays the recording.
 * The test's sceneLoaded handler adds both to the game scene, and frames are stepped until the
 * recorder holds a finished replay. The pause inputs are checked first, then the recording goes
 * through the file format and runs headless, where it must reproduce the play.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Input;
using Tessera.Game;
using Tessera.Game.Content;
using Tessera.Tests;

namespace Tessera.Game.Tests.Replay;

/// <summary>Plays held still and let go, or left from the pause panel: the recording has those inputs, and the replay comes out the same.</summary>
[Trait(TestCategories.Name, TestCategories.Slow)]
public sealed class PausedPlayReplayTests
{
    /// <summary>Acts at the input step as the pause keys and the pause panel's controls do: pause, resume, or leave at given frames of the play.</summary>
    private sealed class PauseHand : Component, IInputDispatcher
    {
        /// <summary>
        /// The three frames count from the first dispatch at which the game is playing. That count
        /// starts at 0, so a -1 never matches and leaves the act out.
        /// </summary>
        public int pauseAt;
        public int resumeAt;
        public int quitAt;
        private long started = -1;

        public int dispatchOrder => AutoPlayer.Order + 1;

        public override void Start() => host.AddInputDispatcher(this);

        public void Dispatch(InputState input)
        {
            var game = GameManager.instance!;
            // isPlaying has to stay true through a pause, or the resume and the quit below would
            // never be reached.
            if (!game.isPlaying)
            {
                return;
            }

            // The first playing frame is kept as the zero point: a play that begins at frame 90
            // with pauseAt 300 is paused at frame 390. Frames go on counting during the pause, so
            // resuming at 420 ends a pause of 120 frames.
            started = started < 0 ? Time.frameCount : started;
            long frame = Time.frameCount - started;
            if (frame == pauseAt)
            {
                game.Pause();
            }
            else if (frame == resumeAt)
            {
                game.Resume();
            }
            else if (frame == quitAt)
            {
                game.QuitToMenu();
            }
        }
    }

    /// <summary>
    /// The second row never calls Resume, yet expects one: leaving from the pause is recorded as a
    /// resume followed by a quit.
    /// </summary>
    [Theory]
    [InlineData(300, 420, -1, new[] { ReplayInputKind.Pause, ReplayInputKind.Resume })]
    [InlineData(300, -1, 360, new[] { ReplayInputKind.Pause, ReplayInputKind.Resume, ReplayInputKind.Quit })]
    public void PausedPlay_IsRecordedWithItsPauses_AndReplaysTheSame(int pauseAt, int resumeAt, int quitAt, ReplayInputKind[] expected)
    {
        GameContent.Register();
        GameRandom.Seed(31);
        var host = new EngineHost();
        host.MakeCurrent();
        host.Settings.SetInt(GameManager.currentLevelKey, 2);
        host.Settings.SetInt(GameManager.maxLevelKey, 2);
        host.SceneManager.sceneLoaded += scene =>
        {
            if (scene.name == GameScene.Name)
            {
                new Node("Auto Player", scene).AddComponent<AutoPlayer>();
                var hand = new Node("Pause Hand", scene).AddComponent<PauseHand>();
                (hand.pauseAt, hand.resumeAt, hand.quitAt) = (pauseAt, resumeAt, quitAt);
            }
        };
        host.SceneManager.LoadSceneAsync(GameScene.Name);
        ReplayRecorder? recorder = null;
        // Gives up after 9000 frames, 150 seconds of play; without a replay by then, the type
        // check below fails.
        for (int i = 0; i < 60 * 150 && recorder?.lastReplay == null; i++)
        {
            host.Step(1f / 60f);
            recorder ??= GameManager.instance?.GetComponent<ReplayRecorder>();
        }

        host.Shutdown();
        var recorded = Assert.IsType<Tessera.Game.Replay>(recorder!.lastReplay);
        // Distinct folds repeated kinds together, so this checks which kinds occur and in what
        // order they first appear, not how often.
        Assert.Equal(expected, recorded.inputs.Where(i => i.kind is ReplayInputKind.Pause or ReplayInputKind.Resume or ReplayInputKind.Quit).Select(i => i.kind).Distinct());
        // The recorder must number frames from the same zero point as the hand, or this would be
        // off by the difference.
        Assert.Equal(pauseAt, recorded.inputs.First(i => i.kind == ReplayInputKind.Pause).frame);

        // Going through the written bytes makes the replay depend only on what a file holds, not
        // on the recorder's objects.
        var replay = ReplayFormat.Read(ReplayFormat.Write(recorded), "paused.replay");
        var driver = ReplaySession.RunHeadless(replay, recorded.frames + 2000);
        Assert.True(driver.reproduced, ReplaySession.Summary(replay, driver));
        Assert.Equal(recorded.seconds, driver.seconds);
    }
}
