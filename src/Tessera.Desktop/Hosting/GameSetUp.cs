using System.Diagnostics;
using Tessera.Desktop.Audio;
using Tessera.Desktop.Platform;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Platform;
using Tessera.Engine.Storage;
using Tessera.Engine.Text;
using Tessera.Engine.UI;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// The window's engine side: the host with its settings, the audio device, the fonts and text layout,
/// the platform services and, for a replay, its driver. None of it touches the window or OpenGL, so
/// <see cref="Start"/> makes it on a worker while the main thread opens the window and its GL context,
/// the two slowest steps of a start, and the window takes it up once its device is there.
/// </summary>
public sealed class GameSetUp : IDisposable
{
    private GameSetUp(EngineHost host, FontLibrary fonts, TextLayoutEngine? textLayout, DesktopNotifications notifications, SignalApplication application)
    {
        this.host = host;
        this.fonts = fonts;
        this.textLayout = textLayout;
        this.notifications = notifications;
        this.application = application;
    }

    /// <summary>The engine the window runs; current on the worker's flow only until the window makes it current.</summary>
    public EngineHost host { get; }

    /// <summary>The game's fonts.</summary>
    public FontLibrary fonts { get; }

    /// <summary>The text layout over the bold font; null when the font could not be loaded.</summary>
    public TextLayoutEngine? textLayout { get; }

    /// <summary>The desktop's notifications, connecting to the session bus on a worker of their own.</summary>
    public DesktopNotifications notifications { get; }

    /// <summary>The game's way to ask for quitting.</summary>
    public SignalApplication application { get; }

    /// <summary>For a replay, its driver once the game scene has loaded; else null.</summary>
    public Func<Tessera.Game.ReplayDriver?>? replayDriver { get; private init; }

    /// <summary>How long the making took, on the worker.</summary>
    public TimeSpan took { get; private init; }

    /// <summary>
    /// Starts making the set-up for <paramref name="options"/> over <paramref name="dataFolder"/> on a
    /// worker. The language and seed of the command line are chosen first, on the caller's flow, so
    /// that every host made later on it (a watched replay's too) starts with them, as the worker's does.
    /// </summary>
    public static Task<GameSetUp> Start(DesktopOptions options, string dataFolder, Tessera.Game.Replay? replay)
    {
        if (Tessera.Game.LanguageManager.TryParseCode(options.language, out var language))
        {
            Tessera.Game.LanguageManager.overrideLanguage = language;
        }

        if (options.seed is int seed)
        {
            Tessera.Game.GameRandom.Seed(seed);
        }

        return Task.Run(() => Make(dataFolder, replay));
    }

    /// <summary>Closes what the set-up opened; for a window that never ran (its own shutdown closes them otherwise).</summary>
    public void Dispose()
    {
        host.Audio.Dispose();
        notifications.Dispose();
        textLayout?.Dispose();
        fonts.Dispose();
    }

    private static GameSetUp Make(string dataFolder, Tessera.Game.Replay? replay)
    {
        long start = Stopwatch.GetTimestamp();
        var host = new EngineHost();
        // A frame that changed a setting must not wait for the disk to take the file.
        host.Settings = new Settings(Path.Combine(dataFolder, Settings.DefaultFileName)) { writesInBackground = true };
        Func<Tessera.Game.ReplayDriver?>? replayDriver = null;
        if (replay != null)
        {
            // A replay plays with settings of its own: the player's records, hearts and stats stay untouched.
            replayDriver = Tessera.Game.ReplaySession.Prepare(host, replay, music: host.Settings.GetInt(Tessera.Game.Sound.musicKey, 1) == 1);
        }

        host.Audio = AudioBackends.CreateDesktop();
        var fonts = new FontLibrary();
        TextLayoutEngine? textLayout = null;
        try
        {
            textLayout = new TextLayoutEngine([fonts.bold]);
            UiServices.For(host).textLayout = textLayout;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException)
        {
            // Without its font the game still plays; its labels stay empty and the log says why.
            Log.Error("text: the game's font could not be loaded, so no text is shown", ex);
        }

        var notifications = new DesktopNotifications(dataFolder);
        var application = new SignalApplication();
        host.Platform = new PlatformServices
        {
            notifications = notifications,
            browser = new DesktopBrowser(),
            analytics = new DesktopAnalytics(dataFolder),
            application = application,
        };

        return new GameSetUp(host, fonts, textLayout, notifications, application)
        {
            replayDriver = replayDriver,
            took = Stopwatch.GetElapsedTime(start),
        };
    }
}
