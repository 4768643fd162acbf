using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// Records every play of the game scene: at its start it draws the seed the game's random choices
/// start again from, and notes the level, the energy and the clock's phase; it notes each input with
/// its frame and, at the end, the result, then adds the play to the level's stats and saves the
/// replay into the data folder's library. The save (a flushed write, and the library's pruning, which
/// reads the files kept) runs on a worker, one after the other, so a play's end shows its panel without
/// waiting for the disk; its outcome is taken up in a later frame, and the recorder's end waits for a
/// save still under way. A replay that cannot be saved costs the player nothing but that file, with
/// a log line.
/// </summary>
public sealed class ReplayRecorder : Component, IPlayObserver
{
    private GameManager? game;
    private Replay? recording;
    private long startFrame;

    // The saves under way, each after the one before; null once the last one's outcome is taken up.
    private Task<(string? path, string? error)>? saving;

    /// <summary>The last play recorded, once it ended.</summary>
    public Replay? lastReplay { get; private set; }

    /// <summary>Where <see cref="lastReplay"/> was saved, or null when it was not (or its save is still under way).</summary>
    public string? lastPath { get; private set; }

    /// <summary>When created: becomes the controller's observer, unless a replay's driver already is.</summary>
    public override void Awake()
    {
        game = GetComponent<GameManager>() ?? GameManager.instance;
        if (game != null)
        {
            game.playObserver ??= this;
            game.onScore += OnScore;
        }
    }

    /// <inheritdoc/>
    public void PlayStarting()
    {
        var g = game!;
        int seed = GameRandom.Range(0, int.MaxValue);
        GameRandom.Seed(seed);
        startFrame = Time.frameCount;
        recording = new Replay
        {
            level = g.currentLevelIndex,
            furthest = !g.isEndless,
            seed = seed,
            energy = g.currentLevel?.energy ?? 0f,
            clock = host.clockPhase,
        };
    }

    /// <inheritdoc/>
    public void Input(ReplayInputKind kind)
    {
        if (recording == null)
        {
            return;
        }

        float x = 0f;
        float y = 0f;
        if (kind == ReplayInputKind.Build && host.Screen.width > 0 && host.Screen.height > 0)
        {
            var pointer = host.Input.mousePosition;
            x = Math.Clamp(pointer.X / host.Screen.width, 0f, 1f);
            y = Math.Clamp(pointer.Y / host.Screen.height, 0f, 1f);
        }
        else if (kind == ReplayInputKind.Revive)
        {
            recording.revives++;
        }

        recording.inputs.Add(new ReplayInput((int)(Time.frameCount - startFrame), kind, x, y));
    }

    /// <inheritdoc/>
    public void PlayEnded(bool finished)
    {
        if (recording == null)
        {
            return;
        }

        var replay = recording;
        recording = null;
        var g = game!;
        replay.finished = finished;
        replay.points = g.currentScore;
        replay.seconds = g.currentTime;
        replay.frames = (int)(Time.frameCount - startFrame);
        replay.recordedAt = DateTime.UtcNow;
        lastReplay = replay;
        lastPath = null;
        PlayStats.Add(host.Settings, replay);
        if (ReplayLibrary.Of(host.Settings) is not { } library)
        {
            return;
        }

        var earlierSaves = saving ?? Task.FromResult<(string?, string?)>((null, null));
        saving = earlierSaves.ContinueWith(
            earlier =>
            {
                var (path, error) = Save(library, replay);

                // A failure of the save before, not yet taken up, is still to be told.
                string? told = earlier.Result.error;
                return (path, told == null ? error : error == null ? told : told + "\n" + error);
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    /// <summary>Each frame: the outcome of a save that has ended is taken up.</summary>
    public override void Update()
    {
        if (saving is { IsCompleted: true })
        {
            TakeSaved();
        }
    }

    /// <summary>When destroyed: waits for a save under way, and leaves the controller.</summary>
    public override void OnDestroy()
    {
        if (saving != null)
        {
            TakeSaved();
        }

        if (game == null)
        {
            return;
        }

        game.onScore = (game.onScore - OnScore) ?? (static _ => { });
        if (ReferenceEquals(game.playObserver, this))
        {
            game.playObserver = null;
        }
    }

    // On the worker: the library's files are written and pruned there, and nothing else of the game is touched.
    private static (string? path, string? error) Save(ReplayLibrary library, Replay replay)
    {
        try
        {
            return (library.Save(replay), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"replays: the play could not be saved into {library.folder}: {e.Message}");
        }
    }

    // Takes up the outcome of the saves, waiting for them when they are still under way: the path of
    // the last one, and the error line of a failed one, logged here on the game's thread.
    private void TakeSaved()
    {
        var (path, error) = saving!.GetAwaiter().GetResult();
        saving = null;
        lastPath = path;
        if (error != null)
        {
            Log.Error(error);
        }
    }

    private void OnScore(int points)
    {
        if (recording != null)
        {
            recording.builds++;
            recording.bestBuild = Math.Max(recording.bestBuild, points);
        }
    }
}
