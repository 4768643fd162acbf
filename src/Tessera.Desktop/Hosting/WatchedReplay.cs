using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Text;
using Tessera.Engine.UI;
using Tessera.Game;
using Tessera.Game.Content;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// A replay shown in the window over a game that waits (the stats panel's "Watch"): a host of its
/// own, with settings in memory, the game's font and sound device, and the music left to the game
/// beneath. The window steps and draws it instead of the game's host, gives it no input, and
/// ends it when the play has ended and stayed on screen a moment, or on Escape; the game then goes
/// on where it was.
/// </summary>
internal sealed class WatchedReplay : IDisposable
{
    private readonly EngineHost main;
    private readonly Replay replay;
    private readonly Func<ReplayDriver?> driver;
    private int framesSinceEnd = -1;

    private WatchedReplay(EngineHost main, Replay replay, ITextLayoutEngine? textLayout)
    {
        this.main = main;
        this.replay = replay;
        host = new EngineHost();
        host.MakeCurrent();
        host.Audio = main.Audio;
        UiServices.For(host).textLayout = textLayout;
        driver = ReplaySession.Prepare(host, replay, music: false);
        host.SceneManager.LoadSceneAsync(GameScene.Name);
    }

    /// <summary>The host the replay plays in.</summary>
    public EngineHost host { get; }

    /// <summary>Set once the replay has been shown to its end, or the player asked to leave it.</summary>
    public bool done { get; private set; }

    /// <summary>Starts showing the replay at <paramref name="path"/>; a file that is refused gives a log line and null.</summary>
    public static WatchedReplay? Start(string path, EngineHost main, ITextLayoutEngine? textLayout)
    {
        try
        {
            return new WatchedReplay(main, ReplayFormat.Load(path), textLayout);
        }
        catch (ReplayException e)
        {
            Log.Error($"replay: {e.Message}");
            main.MakeCurrent();
            return null;
        }
    }

    /// <summary>After the window stepped the replay: counts the frames the end has been on screen.</summary>
    public void AfterStep(int lingerFrames)
    {
        if (framesSinceEnd < 0 && driver() is { ended: true } d)
        {
            framesSinceEnd = 0;
            Log.Info("watched " + ReplaySession.Summary(replay, d));
        }
        else if (framesSinceEnd >= 0 && ++framesSinceEnd >= lingerFrames)
        {
            done = true;
        }
    }

    /// <summary>The player asked to leave the replay.</summary>
    public void Leave() => done = true;

    /// <summary>Ends the replay's host (the sound device stays the game's) and makes the game's host the current one again.</summary>
    public void Dispose()
    {
        host.Shutdown();
        main.MakeCurrent();
    }
}
