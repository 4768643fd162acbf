using Tessera.Desktop.Demo;
using Tessera.Desktop.Hosting;
using Tessera.Desktop.Platform;
using Tessera.Desktop.Scripting;
using Tessera.Engine.Core;
using Tessera.Engine.Storage;
using Tessera.Game;
using Tessera.Game.Content;

namespace Tessera.Desktop;

/// <summary>The executable: reads the command line, opens the log and runs the window.</summary>
public static class Program
{
    /// <summary>The scene started when --scene is not given and the game's own is registered.</summary>
    public const string GameScene = "Game";

    /// <summary>The scene started when the game's own is not registered.</summary>
    public const string FallbackScene = "Demo";

    /// <summary>Runs the game; returns 0, or 2 when the arguments are bad.</summary>
    public static int Main(string[] args)
    {
        StartupClock.Mark("runtime");
        DesktopOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException ex)
        {
            Console.Error.WriteLine($"tessera: {ex.Message}");
            Console.Error.WriteLine("Try --help for the options.");
            return CommandLine.BadArgumentsExitCode;
        }

        if (options.help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        InputScript? script = null;
        if (options.inputScript != null)
        {
            try
            {
                script = InputScript.Load(options.inputScript);
            }
            catch (InputScriptException ex)
            {
                Console.Error.WriteLine($"tessera: {ex.Message}");
                return CommandLine.BadArgumentsExitCode;
            }
        }

        GameContent.Register();
        if (options.scene is null or GameScene)
        {
            // Sounds and textures are made in code: ready by the first frame, made while the window opens.
            _ = GameContent.MakeAssetsAhead();
        }

        RendererCheckScene.Register();
        UiCheckScene.Register();
        EmptyScene.Register();
        StartupClock.Mark("scene registration");
        string scene = options.scene ?? (SceneLibrary.Has(GameScene) ? GameScene : FallbackScene);
        if (!SceneLibrary.Has(scene))
        {
            Console.Error.WriteLine($"tessera: --scene '{scene}' is not a registered scene; known: {string.Join(", ", SceneLibrary.names)}.");
            return CommandLine.BadArgumentsExitCode;
        }

        string dataFolder;
        try
        {
            dataFolder = DataFolder.Resolve(options.dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tessera: cannot use the data folder: {ex.Message}");
            return CommandLine.BadArgumentsExitCode;
        }

        using var log = new FileLogSink(dataFolder, Console.Error);
        GameLinks.current = LinksFile.Read(Path.Combine(AppContext.BaseDirectory, LinksFile.FileName), AppContext.BaseDirectory);
        Replay? replay = null;
        if (options.replay != null)
        {
            try
            {
                replay = ReplayFormat.Load(options.replay);
            }
            catch (ReplayException ex)
            {
                Console.Error.WriteLine($"tessera: the replay is refused: {ex.Message}");
                Log.Error($"replay refused: {ex.Message}");
                return CommandLine.BadArgumentsExitCode;
            }

            if (replay.gameVersion != ReplayFormat.CurrentGameVersion)
            {
                Console.Error.WriteLine($"tessera: {options.replay} was recorded by version {replay.gameVersion} of the game, this is {ReplayFormat.CurrentGameVersion}: it may not play out the same.");
            }

            if (options.frames is int limit)
            {
                // Headless: the same game code stepped in exact frames, without a window.
                if (Tessera.Game.LanguageManager.TryParseCode(options.language, out var language))
                {
                    Tessera.Game.LanguageManager.overrideLanguage = language;
                }

                var driver = ReplaySession.RunHeadless(replay, limit);
                Console.WriteLine(ReplaySession.Summary(replay, driver));
                return driver.reproduced ? 0 : 1;
            }
        }

        using var game = new TesseraGame(options, dataFolder, scene, script, replay);
        if (options.settingsChurn)
        {
            game.host.AddEndOfFrame(new SettingsChurn(game.host.Settings).Step);
        }

        game.Run();
        return game.exitCode;
    }
}
