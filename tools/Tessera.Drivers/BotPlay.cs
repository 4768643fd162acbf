using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Game;
using Tessera.Game.Content;
using Tessera.Game.Content.Levels;

namespace Tessera.Drivers;

/// <summary>What one headless play of the bot came to.</summary>
/// <param name="finished">The level was finished (else the play ended in a game over, or ran out of frames).</param>
/// <param name="score">The points of the play.</param>
/// <param name="builds">Builds the bot asked for.</param>
/// <param name="revives">Revive windows the bot revived in.</param>
/// <param name="seconds">Game seconds the play lasted.</param>
/// <param name="errors">Error lines logged on the way.</param>
/// <param name="replay">The play as the game recorded it, or null when it did not end.</param>
public readonly record struct BotPlayResult(bool finished, long score, int builds, int revives, float seconds, int errors, Replay? replay = null);

/// <summary>
/// One play of a level by the <see cref="AutoPlayer"/> or another driver, headless, from the game's start to the level's
/// finish or game over: the measure the levels' design values are tuned against.
/// </summary>
public static class BotPlay
{
    /// <summary>How often the careless bot revives when a window opens: a careless player misses half of them.</summary>
    public const float CarelessReviveChance = 0.5f;

    private const float Frame = 1f / 60f;

    /// <summary>Plays <paramref name="level"/> once, with it stored as the selected and the furthest level.</summary>
    /// <param name="level">The level played.</param>
    /// <param name="careful">Which bot plays.</param>
    /// <param name="seed">The seed of the game's random choices.</param>
    /// <param name="lossScale">A factor on the level's drain, to try values before writing them into the design.</param>
    /// <param name="gainScale">A factor on the level's energy factor, likewise.</param>
    /// <param name="revive">The revive window in real seconds (null: the scene's) and the bot's time to answer it (<see cref="AutoPlayer.reviveReaction"/>).</param>
    public static BotPlayResult Run(int level, bool careful, int seed, float lossScale = 1f, float gainScale = 1f, (float? window, float min, float max) revive = default) =>
        Run(level, seed, node =>
        {
            var bot = node.AddComponent<AutoPlayer>();
            bot.careful = careful;
            bot.seed = seed;
            bot.reviveChance = careful ? 1f : CarelessReviveChance;
            bot.reviveReaction = (revive.min, revive.max);
            return bot;
        }, lossScale, gainScale, revive.window);

    /// <summary>Plays <paramref name="level"/> once with the driver that <paramref name="attach"/> adds to a node of the game scene.</summary>
    /// <param name="level">The level played.</param>
    /// <param name="seed">The seed of the game's random choices.</param>
    /// <param name="attach">Adds the driver to the node it is given, once the game scene has loaded.</param>
    /// <param name="lossScale">A factor on the level's drain, to try values before writing them into the design.</param>
    /// <param name="gainScale">A factor on the level's energy factor, likewise.</param>
    /// <param name="reviveWindow">The revive window in real seconds, or null for the scene's.</param>
    public static BotPlayResult Run(int level, int seed, Func<Node, IPlayTally> attach, float lossScale = 1f, float gainScale = 1f, float? reviveWindow = null)
    {
        GameContent.Register();
        GameRandom.Seed(seed);
        var host = new EngineHost();
        host.MakeCurrent();
        host.Settings.SetInt(GameManager.currentLevelKey, level);
        host.Settings.SetInt(GameManager.maxLevelKey, level);
        IPlayTally? bot = null;
        host.SceneManager.sceneLoaded += scene =>
        {
            if (scene.name == GameScene.Name)
            {
                bot = attach(new Node("Auto Player", scene));
                if (reviveWindow is float window)
                {
                    scene.FindAll<GameManager>(includeInactive: true).Single().reviveTime = window;
                }
            }
        };

        using var capture = Log.Capture();
        host.SceneManager.LoadSceneAsync(GameScene.Name);
        var design = LevelDesigns.Of(level % LevelDesigns.Count);

        // The limit, the revive windows in slow motion and the menus, with room to spare.
        int frames = (int)((design.time + 60f) / Frame);
        LevelScene? scaled = null;
        for (int i = 0; i < frames && (bot == null || bot.finishes + bot.gameOvers == 0); i++)
        {
            host.Step(Frame);
            if (scaled == null && GameManager.instance?.currentLevel is { } loaded)
            {
                scaled = loaded;
                loaded.energyLoss *= lossScale;
                loaded.energyMultiper *= gainScale;
            }
        }

        var game = GameManager.instance!;
        var result = new BotPlayResult(bot!.finishes > 0, game.currentScore, bot.builds, bot.revives, game.currentTime, capture.Errors.Count(), game.GetComponent<ReplayRecorder>()?.lastReplay);
        host.Shutdown();
        return result;
    }
}
