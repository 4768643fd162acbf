using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Storage;
using Tessera.Game.Content;
using Tessera.Game.Content.UI;

namespace Tessera.Game;

/// <summary>
/// Sets a host up to play a replay, in the window or headless: settings of its own, in memory (the
/// player's records, hearts and stats stay as they are), that select the replay's level as the
/// furthest reached or one below it, and a <see cref="ReplayDriver"/> in the game scene with the
/// sign that tells a replay from a play.
/// </summary>
public static class ReplaySession
{
    /// <summary>The line a played replay prints.</summary>
    /// <remarks>A play that ended in another frame than its recording says so after the line's usual end.</remarks>
    public static string Summary(Replay replay, ReplayDriver driver) =>
        $"replay: level {replay.level + 1}, {(driver.concluded ? (driver.finished ? "finished" : "game over") : "not ended")}, " +
        $"points {driver.points} (recorded {replay.points}, time {replay.seconds.ToString("0.00", CultureInfo.InvariantCulture)} s)" +
        (driver.concluded && driver.frames != replay.frames
            ? $"; it ended at {driver.seconds.ToString("0.00", CultureInfo.InvariantCulture)} s, frame {driver.frames}, not at frame {replay.frames}"
            : string.Empty);

    /// <summary>Settings, in memory, for playing <paramref name="replay"/>; music off when <paramref name="music"/> is false.</summary>
    public static Settings SettingsFor(Replay replay, bool music = true)
    {
        var settings = new Settings();
        int level = Math.Clamp(replay.level, 0, GameManager.lastLevelIndex);
        settings.SetInt(GameManager.currentLevelKey, level);
        settings.SetInt(GameManager.maxLevelKey, replay.furthest ? level : level + 1);
        settings.SetInt(PrivacyPanel.DefaultAcceptKey, 1);
        settings.SetInt(Sound.musicKey, music ? 1 : 0);
        settings.SetInt(Sound.effectKey, 1);
        return settings;
    }

    /// <summary>Gives <paramref name="host"/> the replay's settings and puts a driver into its game scene when that loads; returns the driver's holder.</summary>
    public static Func<ReplayDriver?> Prepare(EngineHost host, Replay replay, bool music = true)
    {
        host.Settings = SettingsFor(replay, music);
        ReplayDriver? driver = null;
        host.SceneManager.sceneLoaded += scene =>
        {
            if (scene.name == GameScene.Name && driver == null)
            {
                driver = new Node("Replay Driver", scene).AddComponent<ReplayDriver>();
                driver.replay = replay;
                ReplayBadge.Build(scene);
            }
        };

        return () => driver;
    }

    /// <summary>
    /// Plays <paramref name="replay"/> headless in frames of 1/60 s, at most <paramref name="maxFrames"/>
    /// of them, and returns the driver with the result.
    /// </summary>
    public static ReplayDriver RunHeadless(Replay replay, int maxFrames = int.MaxValue)
    {
        GameContent.Register();
        var host = new EngineHost();
        host.MakeCurrent();
        var driver = Prepare(host, replay);
        host.SceneManager.LoadSceneAsync(GameScene.Name);
        for (int i = 0; i < maxFrames && driver() is not { ended: true }; i++)
        {
            host.Step(1f / 60f);
        }

        host.Shutdown();
        return driver()!;
    }
}
