using Tessera.Engine.Core;
using Tessera.Engine.Input;

namespace Tessera.Game;

/// <summary>
/// A bot that plays through the game's own controls, for screenshots, soak runs and tuning. On the
/// menu it plays, on the help panel it starts, on the finish panel it goes on to the next level.
/// During a play a careful bot builds when the overlaps on screen are worth it, when a fair overlap
/// has stopped growing, or when the energy runs low; a careless one builds at a steady beat whatever
/// is on screen, at gaps that vary as a person's taps do. In a revive window it revives
/// with the chance <see cref="reviveChance"/>, else lets the window run out. It acts at the frame's
/// input step, where a player's presses land, and draws its own chances from a source of its own,
/// so that its plays replay without it.
/// </summary>
public sealed class AutoPlayer : Component, IInputDispatcher, IPlayTally
{
    /// <summary>After the interface and the keys.</summary>
    public const int Order = 20;

    /// <summary>Seed of the bot's own chances (its revive decisions and the careless bot's beat).</summary>
    public int seed = 1;

    /// <summary>Builds only when worth it (true) or at a steady beat (false).</summary>
    public bool careful = true;

    /// <summary>The careful bot builds once the overlaps on screen score at least this.</summary>
    public float worthScore = 60f;

    /// <summary>The careful bot also builds on an overlap of at least this that has stopped growing.</summary>
    public float peakScore = 12f;

    /// <summary>Below this part of the energy bar the careful bot takes any overlap it can get.</summary>
    public float lowEnergy = 0.3f;

    /// <summary>Mean seconds between two builds of the careless bot; each gap is drawn from half to one and a half times this.</summary>
    public float carelessInterval = 1.2f;

    /// <summary>The chance of reviving when a window opens.</summary>
    public float reviveChance = 1f;

    /// <summary>Real seconds the bot waits on a menu before acting, as a person would.</summary>
    public float menuDelay = 0.6f;

    /// <summary>
    /// The shortest and longest real time the bot takes to answer a revive window (each window draws
    /// one between them): a person has to see the offer, read it and reach the control. Zero answers
    /// at once; a window that closes first is missed.
    /// </summary>
    public (float min, float max) reviveReaction;

    private GameManager? game;
    private bool wasPlaying;
    private int playBuilds;
    private int playRevives;
    private int level;
    private float menuSince = -1f;
    private float nextCarelessBuild;
    private bool windowDecided;
    private bool windowTaken;
    private float answerAt;
    private float lastOverlapScore;
    private Random? chances;

    /// <summary>Plays the bot took part in.</summary>
    public int plays { get; private set; }

    /// <summary>Builds asked for by the bot.</summary>
    public int builds { get; private set; }

    /// <summary>Revive windows the bot revived in.</summary>
    public int revives { get; private set; }

    /// <summary>Plays that ended with the level finished.</summary>
    public int finishes { get; private set; }

    /// <summary>Plays that ended in a game over.</summary>
    public int gameOvers { get; private set; }

    /// <summary>Points of all plays so far.</summary>
    public long points { get; private set; }

    /// <inheritdoc cref="Order"/>
    public int dispatchOrder => Order;

    public override void Start()
    {
        game = GameManager.instance;
        chances = new Random(seed);
        host.AddInputDispatcher(this);
    }

    /// <summary>The input step: acts on the menus, builds and revives.</summary>
    public void Dispatch(InputState input)
    {
        // A play held still (the window went to the background) waits for the player, the bot too.
        if (game == null || game.isLoading || game.isPaused || !isActiveAndEnabled)
        {
            return;
        }

        if (!game.isPlaying)
        {
            if (wasPlaying)
            {
                ReportPlay();
            }

            windowDecided = false;
            ActOnPanels();
            return;
        }

        if (!wasPlaying)
        {
            wasPlaying = true;
            plays++;
            level = game.currentLevelIndex;
            playBuilds = 0;
            playRevives = 0;
        }

        menuSince = -1f;
        if (game.isReviving)
        {
            if (!windowDecided)
            {
                windowDecided = true;
                windowTaken = chances!.NextSingle() < reviveChance;
                answerAt = Time.unscaledTime + (reviveReaction.max > 0f ? reviveReaction.min + ((reviveReaction.max - reviveReaction.min) * chances.NextSingle()) : 0f);
            }

            if (windowTaken && Time.unscaledTime >= answerAt && game.revivePanel is RevivePanel panel)
            {
                windowTaken = false;
                revives++;
                playRevives++;
                panel.Revive();
            }

            return;
        }

        windowDecided = false;
        if (game.gamePanel is not { isActive: true } || game.currentLevel == null)
        {
            return;
        }

        if (careful ? WorthBuilding() : Time.time >= nextCarelessBuild)
        {
            nextCarelessBuild = Time.time + carelessInterval * (0.5f + chances!.NextSingle());
            builds++;
            playBuilds++;
            long before = game.currentScore;
            game.Build();
            Log.Info($"autoplay: build, {game.currentScore - before} points");
        }
    }

    /// <summary>The play just ended: the log gets its figures, so a run in the window can be read back.</summary>
    private void ReportPlay()
    {
        wasPlaying = false;
        bool finished = game!.finishPanel is { isActive: true };
        if (finished)
        {
            finishes++;
        }
        else
        {
            gameOvers++;
        }

        points += game.currentScore;
        Log.Info($"autoplay: level {level} {(finished ? "finished" : "game over")} after {game.currentTime:0.0} s: " +
            $"{game.currentScore} points, {playBuilds} builds, {playRevives} revives " +
            $"(so far {plays} plays, {finishes} finished, {gameOvers} game overs, {points} points)");
    }

    public override void OnDestroy()
    {
        host.RemoveInputDispatcher(this);
        if (plays > 0)
        {
            Log.Info($"autoplay: {plays} plays, {builds} builds, {revives} revives, {finishes} finished, {gameOvers} game overs, {points} points");
        }
    }

    private bool WorthBuilding()
    {
        if (Time.time < game!.lastBuildTime + game.buildCooldown || game.overlapBuilder == null)
        {
            return false;
        }

        float score = 0f;
        foreach (var piece in game.overlapBuilder.currentPolygons)
        {
            score += piece.score;
        }

        // An overlap that was worth something and has started to shrink will not get better.
        bool peaked = score >= peakScore && score < lastOverlapScore * 0.97f;
        lastOverlapScore = score;
        var level = game.currentLevel!;
        bool starving = level.energy / level.maxEnergy < lowEnergy;
        return score >= worthScore || peaked || (starving && score > 0f);
    }

    private void ActOnPanels()
    {
        if (menuSince < 0f)
        {
            menuSince = Time.unscaledTime;
        }

        if (Time.unscaledTime - menuSince < menuDelay)
        {
            return;
        }

        menuSince = -1f;
        if (game!.finishPanel is { isActive: true })
        {
            game.GoOnAfterFinish();
        }
        else if (game.helpPanel is { isActive: true })
        {
            game.ForcePlay();
        }
        else if (game.heartsPanel is { isActive: true })
        {
            game.TryFillHearts(-1);
        }
        else if (game.menuPanel is { isActive: true })
        {
            game.Play();
        }
    }
}
