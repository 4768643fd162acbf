/*
 * Runs one bot play of the real game with settings stored in a temporary folder, then checks what
 * was left behind. PlayOnce sets up the host, steps it until the recorder has a replay and hands
 * back the recorder and the settings. One test follows a successful save to the file and the
 * stats; the other blocks the replays folder beforehand and checks that only the saving fails.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Storage;
using Tessera.Game;
using Tessera.Game.Content;
using Tessera.Tests;

namespace Tessera.Game.Tests.Replay;

/// <summary>A play of the real game on settings kept in a data folder: its replay lands in the folder's replays, and its stats in the settings.</summary>
[Trait(TestCategories.Name, TestCategories.Slow)]
public sealed class ReplayRecorderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessera-recorder-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Plays level index 1 once, and may be called only after a test has prepared the folder,
    /// because saving happens during the play.
    /// </summary>
    private (ReplayRecorder recorder, Settings settings) PlayOnce()
    {
        GameContent.Register();
        GameRandom.Seed(21);
        var host = new EngineHost();
        host.MakeCurrent();
        // The settings must be replaced before the game scene loads. Their path is what gives the
        // recorder a folder for replays; settings in memory have no library.
        host.Settings = new Settings(Path.Combine(folder, Settings.DefaultFileName));
        host.Settings.SetInt(GameManager.currentLevelKey, 1);
        host.Settings.SetInt(GameManager.maxLevelKey, 1);
        host.SceneManager.sceneLoaded += scene =>
        {
            if (scene.name == GameScene.Name)
            {
                new Node("Auto Player", scene).AddComponent<AutoPlayer>().careful = false;
            }
        };
        host.SceneManager.LoadSceneAsync(GameScene.Name);
        ReplayRecorder? recorder = null;
        // Stops at the first replay or after 7200 frames, 120 seconds of play. The recorder is
        // looked up again each frame until the game scene has created it.
        for (int i = 0; i < 60 * 120 && recorder?.lastReplay == null; i++)
        {
            host.Step(1f / 60f);
            recorder ??= GameManager.instance?.GetComponent<ReplayRecorder>();
        }

        host.Shutdown();
        return (recorder!, host.Settings);
    }

    [Fact]
    public void EndedPlay_IsSavedInTheReplaysFolder_AndCountedInTheLevelsStats()
    {
        var (recorder, settings) = PlayOnce();

        var replay = Assert.IsType<Tessera.Game.Replay>(recorder.lastReplay);
        Assert.Equal(Path.Combine(folder, ReplayLibrary.FolderName), Path.GetDirectoryName(recorder.lastPath));
        // Read back from disk, so the values compared are those in the file and not the recorder's
        // own copy.
        var saved = ReplayFormat.Load(recorder.lastPath!);
        Assert.Equal((1, replay.points, replay.inputs.Count), (saved.level, saved.points, saved.inputs.Count));
        Assert.Contains(saved.inputs, i => i.kind == ReplayInputKind.Build);
        var stats = PlayStats.Read(settings, 1);
        // The bot may finish or lose, so the expected number of finishes follows the replay
        // instead of being fixed.
        Assert.Equal((1, replay.finished ? 1 : 0, replay.builds), (stats.plays, stats.finishes, stats.builds));
        var charted = Assert.Single(stats.history);
        Assert.Equal((replay.points, replay.finished), (charted.points, charted.finished));
        // The tolerance leaves room for rounding of the stored seconds; points and result must
        // match exactly.
        Assert.Equal(replay.seconds, charted.seconds, 0.001f);
    }

    /// <summary>A replays "folder" that is a file: the save fails with one error line; the play still counts.</summary>
    [Fact]
    [AllowLoggedErrors]
    public void ReplayThatCannotBeSaved_IsLogged_AndThePlayStillCounts()
    {
        // A file with the folder's name keeps the folder from being created, so it has to exist
        // before the play starts.
        File.WriteAllText(Path.Combine(folder, ReplayLibrary.FolderName), "in the way");
        // Capturing begins before the play, since the error is logged while PlayOnce runs.
        using var capture = Log.Capture();

        var (recorder, settings) = PlayOnce();

        // lastReplay is set even when the save fails, which is also what ends the loop in
        // PlayOnce; a null lastPath is the sign that nothing was stored.
        Assert.NotNull(recorder.lastReplay);
        Assert.Null(recorder.lastPath);
        Assert.Contains(capture.Errors, e => e.Message.StartsWith("replays: the play could not be saved", StringComparison.Ordinal));
        Assert.Equal(1, PlayStats.Read(settings, 1).plays);
        // The failed save must not have replaced or emptied the file that was in its way.
        Assert.Equal("in the way", File.ReadAllText(Path.Combine(folder, ReplayLibrary.FolderName)));
    }
}
