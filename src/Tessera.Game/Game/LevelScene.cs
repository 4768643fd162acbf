using System.Collections;
using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// The root of a level scene: the level's time limit, energy bar and drain, the score ranges of the
/// build and the level's spawners. Before its first frame it registers as the controller's
/// <see cref="GameManager.currentLevel"/>, joins the controller's <see cref="GameManager.onPlay"/>
/// (clock and spawners start) and <see cref="GameManager.onStop"/> (spawners stop), and hands every
/// spawned piece to the live pieces; when destroyed it withdraws all of that. While a play runs it
/// drains the energy and calls <see cref="GameManager.EndGame"/> when the bar is empty and
/// <see cref="GameManager.Finish"/> when the time is up.
/// </summary>
public class LevelScene : Component
{
    // Pieces made a frame while the level prewarms: a piece with its outlines costs about a tenth
    // of a millisecond to make.
    private const int PrewarmedPerFrame = 12;

    // Bytes made (on every thread) between two collections of the young generations. Prewarmed
    // pieces live as long as the game, and the collector's first young collection of play used to
    // copy them all at once, with whatever else was made since start-up (some 7 MB, a 10 to 25 ms
    // pause at the second level). Collected after every quarter megabyte, each time in a frame that
    // makes no pieces, they reach the old generation a little at a time on the menu: 1 to 2.5 ms
    // each headless, 1 to 3 in the window's first second beside the start-up's work ahead.
    private const long BytesBetweenCollections = 256 * 1024;

    // Frames of the prewarm without a collection. A collection's pause grows with what it copies,
    // some 4 ms a megabyte in the window's first second: after ten frames of pieces (1.5 MB) the
    // first took 5.7 to 9.3 ms, and after three the longest of the menu's first second 2.7 to 4.5.
    private const int FramesBeforeCollecting = 3;

    /// <summary>Time limit of a play, in game seconds.</summary>
    public float time = 10f;

    /// <summary>Current energy; the scene's value is the energy at load.</summary>
    public float energy = 100f;

    /// <summary>Top of the energy bar.</summary>
    public float maxEnergy = 100f;

    /// <summary>Factor applied to every energy change.</summary>
    public float energyMultiper = 1f;

    /// <summary>Energy drained per game second while playing.</summary>
    public float energyLoss = 10f;

    /// <summary>Ascending thresholds of the build's score ranges.</summary>
    public float[] scoreRanges = [0f, 1f, 40f, 70f];

    /// <summary>The level's own overlap template; cleared when the level starts, so play uses the builder's own.</summary>
    public Polygon? overlapTemplate;

    /// <summary>The level's spawners, in the scene's order.</summary>
    public List<Spawner> spawners = [];

    private GameManager? game;
    private Coroutine? prewarming;
    private float playTime;

    /// <summary>True while the level drains its energy and checks its end.</summary>
    public bool isPlaying { get; set; }

    /// <summary>The level's own time left; its clock stands still during revive windows.</summary>
    public float leftTime => playTime + time - Time.time;

    /// <summary><see cref="leftTime"/> as a fraction of <see cref="time"/>.</summary>
    public float normalizedLeftTime => leftTime / time;

    /// <summary>The energy as a fraction of <see cref="maxEnergy"/>.</summary>
    public float normalizedEnergy => energy / maxEnergy;

    /// <summary>Before the first frame: joins the controller and stops every spawner.</summary>
    public override void Start()
    {
        overlapTemplate = null;
        game = GameManager.instance!;
        game.currentLevel = this;
        game.onPlay += Play;
        game.onStop += Stop;
        foreach (var spawner in spawners)
        {
            spawner.Setup(game.pool!);
            spawner.onSpawned += game.AddPolygon;
        }

        prewarming = StartCoroutine(PrewarmPieces(game.pool!));
        Stop();
    }

    /// <summary>
    /// Makes at once whatever the prewarm has not made yet, so that a play never starts while pieces
    /// are still being made: the pool then stands as it would after the prewarm whenever the play
    /// starts, and a recorded play finds the same pool when it is played again.
    /// </summary>
    public void FinishPrewarm()
    {
        if (prewarming is not { isFinished: false } routine || game?.pool is not { } pool)
        {
            return;
        }

        StopCoroutine(routine);
        foreach (var (template, count, parent) in Reserves())
        {
            pool.Prewarm(template, count, parent);
        }
    }

    /// <summary>
    /// Makes, a few a frame from the level's first frame on, every piece its spawners can have
    /// alive at once: each template as many as all the spawners that may draw it can keep alive
    /// together, so a play of this level never makes a piece of its own; and the controller's
    /// reserves of overlap pieces, cut remains and score popups (made once, for the first level
    /// loaded). Made all at once, they held the level's first frame up for tens of milliseconds:
    /// at start-up before the menu showed, and at each level change. A play that starts before
    /// they are all made gets any piece it lacks from the pool as usual.
    /// </summary>
    private IEnumerator PrewarmPieces(ObjectPooler pool)
    {
        long collectedAt = GC.GetTotalAllocatedBytes();
        int framesMaking = 0;
        foreach (var (template, count, parent) in Reserves())
        {
            for (int made = 0; made < count;)
            {
                // What an earlier level made already costs no frame.
                made = Math.Min(count, made + PrewarmedPerFrame);
                if (Prewarm(pool, template, made, parent))
                {
                    if (++framesMaking > FramesBeforeCollecting && GC.GetTotalAllocatedBytes() - collectedAt >= BytesBetweenCollections)
                    {
                        yield return null;
                        AgeMadePieces();
                        collectedAt = GC.GetTotalAllocatedBytes();
                    }

                    yield return null;
                }
            }
        }

        if (framesMaking > 0)
        {
            AgeMadePieces();
        }
    }

    // A young collection: what it finds alive moves up a generation, so pieces made before the last
    // one are in the oldest generation after it, and the rest in the middle one.
    private static void AgeMadePieces() => GC.Collect(1, GCCollectionMode.Forced, blocking: true);

    /// <summary>Prewarms <paramref name="template"/> to <paramref name="count"/>; whether that made any piece.</summary>
    private static bool Prewarm(ObjectPooler pool, PoolObject template, int count, Transform? parent)
    {
        int before = pool.poolDic.TryGetValue(template, out var instances) ? instances.Count : 0;
        pool.Prewarm(template, count, parent);
        return pool.poolDic[template].Count > before;
    }

    private List<(PoolObject template, int count, Transform? parent)> Reserves()
    {
        var reserves = new List<(PoolObject, int, Transform?)>();
        if (game!.overlapBuilder?.overlapTemplate is { } overlap)
        {
            reserves.Add((overlap, game.overlapReserve, null));
        }

        if (game.pieceTemplate != null)
        {
            reserves.Add((game.pieceTemplate, game.remainReserve, null));
        }

        foreach (var popup in game.popups)
        {
            reserves.Add((popup, game.popupReserve, popup.transform.parent));
        }

        var peaks = new Dictionary<Polygon, int>(ReferenceEqualityComparer.Instance);
        foreach (var spawner in spawners)
        {
            foreach (var template in spawner.templates.Distinct())
            {
                peaks[template] = peaks.GetValueOrDefault(template) + spawner.peakCount;
            }
        }

        foreach (var (template, peak) in peaks)
        {
            reserves.Add((template, peak, null));
        }

        return reserves;
    }

    /// <summary>Leaves the controller's events and its current level, so nothing outlives the level.</summary>
    public override void OnDestroy()
    {
        if (game == null)
        {
            return;
        }

        // The shared no-op joined first and stays, so what remains is never empty.
        game.onPlay = (game.onPlay - (Action)Play)!;
        game.onStop = (game.onStop - (Action)Stop)!;
        if (game.currentLevel == this)
        {
            game.currentLevel = null;
        }
    }

    /// <summary>
    /// Each frame of a play: the drain, then the energy-out and time-out checks (in that order, both in
    /// the same frame if both happen); during a revive window the clock is held.
    /// </summary>
    public override void Update()
    {
        var g = game!;
        if (isPlaying && g.isPlaying)
        {
            energy = Math.Clamp(energy - (energyLoss * Time.deltaTime), 0f, maxEnergy);
            if (energy <= 0f && !g.isReviving)
            {
                isPlaying = false;
                g.EndGame();
            }

            if (leftTime <= 0f && !g.isEndless)
            {
                isPlaying = false;
                g.Finish();
            }
        }

        if (g.isReviving)
        {
            playTime += Time.deltaTime;
        }
    }

    /// <summary>Adds <see cref="energyMultiper"/> × <paramref name="value"/> to the energy; the next frame of play clamps it.</summary>
    public void ChangeEnergy(float value)
    {
        energy += energyMultiper * value;
    }

    /// <summary>Starts the level's clock and its spawners (a first-time-only spawner only on the furthest level reached).</summary>
    public void Play()
    {
        playTime = Time.time;
        isPlaying = true;
        var g = game!;
        foreach (var spawner in spawners)
        {
            if (spawner.onlyFirstTime && g.currentLevelIndex != g.maxLevelIndex)
            {
                continue;
            }

            spawner.Play();
        }
    }

    /// <summary>Stops every spawner.</summary>
    public void Stop()
    {
        foreach (var spawner in spawners)
        {
            spawner.Stop();
        }
    }

    /// <summary>Switches every spawner on or off, touching no clock or counter (for scene bindings).</summary>
    public void _SetActive(bool value)
    {
        foreach (var spawner in spawners)
        {
            spawner.isActive = value;
        }
    }
}
