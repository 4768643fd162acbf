using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;

namespace Tessera.Game;

/// <summary>
/// Plays a <see cref="Replay"/> through the game's own code. Once the stored level has loaded it
/// starts a play; as the play starts it puts the game where the recording began (the seed of the
/// random choices, the clock's phase, the level's energy), then at the input step of each recorded
/// frame it does what the player did there, through the same calls the controls make (builds,
/// the revive window's controls, pause, resume and leaving the play). Players'
/// inputs reach the game at the input step too, so each lands at the same point of its frame as it
/// did when it was recorded. It replaces the recorder while it plays: a watched play is not saved
/// and does not count in the stats.
/// </summary>
public sealed class ReplayDriver : Component, IInputDispatcher, IPlayObserver
{
    /// <summary>After the input step of the interface and of the keys (a player's inputs and the bot's).</summary>
    public const int Order = 100;

    /// <summary>Frames past the recorded end after which a play that has not ended counts as not reproduced.</summary>
    public const int SpareFrames = 600;

    /// <summary>The play to drive; set before the first frame.</summary>
    public Replay? replay;

    private GameManager? game;
    private bool started;
    private long startFrame;
    private int next;

    /// <inheritdoc cref="Order"/>
    public int dispatchOrder => Order;

    /// <summary>Set once the play ended, or ran past the recorded end by <see cref="SpareFrames"/> without ending.</summary>
    public bool ended { get; private set; }

    /// <summary>Whether the play came to a finish (false for a game over, and for a play that did not end).</summary>
    public bool finished { get; private set; }

    /// <summary>Whether the play ended at all.</summary>
    public bool concluded { get; private set; }

    /// <summary>The points the play came to.</summary>
    public int points { get; private set; }

    /// <summary>Game seconds the play lasted.</summary>
    public float seconds { get; private set; }

    /// <summary>Frames from the play's start to its end.</summary>
    public int frames { get; private set; }

    /// <summary>Whether the play came to the recorded end: the same outcome and points, in the same frame.</summary>
    public bool reproduced => concluded && replay != null && finished == replay.finished && points == replay.points && frames == replay.frames;

    /// <summary>When created: takes the controller's observer from the recorder.</summary>
    public override void Awake()
    {
        game = GameManager.instance;
        if (game != null)
        {
            game.playObserver = this;
        }
    }

    /// <summary>Before the first frame: joins the input step.</summary>
    public override void Start() => host.AddInputDispatcher(this);

    /// <summary>When destroyed: leaves the input step and the controller.</summary>
    public override void OnDestroy()
    {
        host.RemoveInputDispatcher(this);
        if (game != null && ReferenceEquals(game.playObserver, this))
        {
            game.playObserver = null;
        }
    }

    /// <summary>The input step: starts the play once the level is in, then does the recorded inputs of this frame.</summary>
    public void Dispatch(InputState input)
    {
        if (replay == null || game == null || ended || IsDestroyed)
        {
            return;
        }

        if (!started)
        {
            if (!game.isLoading && game.currentLevel != null && !game.isPlaying)
            {
                started = true;
                game.ForcePlay();
            }

            return;
        }

        int frame = (int)(Time.frameCount - startFrame);
        while (!ended && next < replay.inputs.Count && replay.inputs[next].frame <= frame)
        {
            Do(replay.inputs[next++]);
        }

        // The pointer moves a frame ahead of a build, so the build finds it where the player's was.
        if (next < replay.inputs.Count && replay.inputs[next] is { kind: ReplayInputKind.Build } coming && coming.frame == frame + 1)
        {
            input.QueuePointerMove(new Vector2(coming.x * host.Screen.width, coming.y * host.Screen.height));
        }

        if (frame > (long)replay.frames + SpareFrames)
        {
            ended = true;
            points = game.currentScore;
            seconds = game.currentTime;
        }
    }

    /// <summary>The play starts: the game is put where the recording began.</summary>
    public void PlayStarting()
    {
        var r = replay!;
        GameRandom.Seed(r.seed);
        host.RestoreClockPhase(r.clock);
        if (game!.currentLevel is { } level)
        {
            level.energy = r.energy;
        }

        startFrame = Time.frameCount;
    }

    /// <summary>The driver's own inputs come back here; nothing to note.</summary>
    public void Input(ReplayInputKind kind)
    {
    }

    /// <summary>The play ended: its result is kept.</summary>
    public void PlayEnded(bool finished)
    {
        ended = true;
        concluded = true;
        this.finished = finished;
        points = game!.currentScore;
        seconds = game.currentTime;
        frames = (int)(Time.frameCount - startFrame);
    }

    private void Do(ReplayInput input)
    {
        var g = game!;
        switch (input.kind)
        {
            case ReplayInputKind.Build:
                g.Build();
                break;
            case ReplayInputKind.Revive:
                (g.revivePanel as RevivePanel)?.Revive();
                break;
            case ReplayInputKind.Hurry:
                (g.revivePanel as RevivePanel)?.Cancel();
                break;
            case ReplayInputKind.Pause:
                g.Pause();
                break;
            case ReplayInputKind.Resume:
                g.Resume();
                break;
            case ReplayInputKind.Quit:
                g.QuitToMenu();
                break;
        }
    }
}
