using Microsoft.Xna.Framework.Graphics;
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

    /// <summary>The exit code when the data folder is in use by a game already running.</summary>
    public const int AlreadyRunningExitCode = 3;

    /// <summary>The exit code when the system offers no OpenGL the window can draw with.</summary>
    public const int NoGraphicsExitCode = 2;

    /// <summary>
    /// Runs the game; returns 0, 2 when the arguments or the data folder are bad or there is no usable
    /// OpenGL, or 3 when a game is already running on the data folder.
    /// </summary>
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

        if (options.replay == null || options.frames == null)
        {
            // A window will open: its SDL bindings are made meanwhile.
            _ = SdlBindings.MakeAhead();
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

        if (DataFolder.Refusal(dataFolder) is { } refusal)
        {
            Console.Error.WriteLine($"tessera: the data folder '{dataFolder}' is not used: {refusal}. Choose another with --data-dir.");
            return CommandLine.BadArgumentsExitCode;
        }

        DataFolderLock? folderLock;
        try
        {
            folderLock = DataFolderLock.TryTake(dataFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tessera: cannot use the data folder '{dataFolder}': {ex.Message}");
            return CommandLine.BadArgumentsExitCode;
        }

        if (folderLock == null)
        {
            // The running game's files are left as they are: its log only gets this line added.
            string message = $"the game is already running on the data folder '{dataFolder}'; this second start is refused so that the two do not overwrite each other's progress";
            Console.WriteLine($"tessera: {message}.");
            Console.Error.WriteLine($"tessera: {message}. Close the other window, or start with another --data-dir.");
            FileLogSink.AppendLine(dataFolder, LogLevel.Error, $"start refused: {message}");
            return AlreadyRunningExitCode;
        }

        using (folderLock)
        {
            return Run(options, dataFolder, scene, script);
        }
    }

    private static int Run(DesktopOptions options, string dataFolder, string scene, InputScript? script)
    {
        using var log = new FileLogSink(dataFolder, Console.Error);

        // The evidence of a crash goes into the log too, which the next start keeps as the previous one.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Log.Write(LogLevel.Error, $"crash: the game stopped on an error it did not expect: {e.ExceptionObject}");
        Replay? replay = null;
        if (options.replay != null)
        {
            try
            {
                replay = ReplayFormat.Load(options.replay);
            }
            catch (ReplayException ex)
            {
                // The log echoes errors on stderr: one line says it in both places.
                Log.Error($"the replay is refused: {ex.Message}");
                return CommandLine.BadArgumentsExitCode;
            }

            if (replay.gameVersion != ReplayFormat.CurrentGameVersion)
            {
                Log.Warn($"{options.replay} was recorded by version {replay.gameVersion} of the game, this is {ReplayFormat.CurrentGameVersion}: it may not play out the same.");
            }

            if (options.frames is int limit)
            {
                // Headless: the same game code stepped in exact frames, without a window.
                if (LanguageManager.TryParseCode(options.language, out var language))
                {
                    LanguageManager.overrideLanguage = language;
                }

                var driver = ReplaySession.RunHeadless(replay, limit);
                Console.WriteLine(ReplaySession.Summary(replay, driver));
                return driver.reproduced ? 0 : 1;
            }
        }

        // Read on a worker while the window opens; the game scene, built on the first frame, needs it.
        var links = Task.Run(() => LinksFile.Read(Path.Combine(AppContext.BaseDirectory, LinksFile.FileName), AppContext.BaseDirectory));
        try
        {
            using var game = new TesseraGame(options, dataFolder, scene, script, replay) { links = links };
            if (options.crashAtFrame is int crashFrame)
            {
                game.Components.Add(new CrashAtFrame(game, crashFrame));
            }

            game.Run();
            return game.exitCode;
        }
        catch (NoSuitableGraphicsDeviceException ex)
        {
            // Said once, plainly, to the log (beside stderr) rather than as a stack trace.
            Log.Error($"graphics: the window cannot draw, because this system offers no OpenGL it can use ({ex.Message}); "
                + "install or update the graphics driver (on Linux, Mesa: libgl1-mesa-dri) or start the game in a desktop session with 3D acceleration");
            return NoGraphicsExitCode;
        }
    }

    // Fails in the window's own update, outside the engine's guard of the game's callbacks, as a
    // fault in the host would.
    private sealed class CrashAtFrame(Microsoft.Xna.Framework.Game game, int frame) : Microsoft.Xna.Framework.GameComponent(game)
    {
        private int frames;

        public override void Update(Microsoft.Xna.Framework.GameTime gameTime)
        {
            if (++frames >= frame)
            {
                throw new InvalidOperationException($"{CommandLine.CrashOption} {frame} asked for this failure");
            }
        }
    }
}
