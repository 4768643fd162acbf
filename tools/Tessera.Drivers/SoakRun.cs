using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Game;
using Tessera.Game.Content;

namespace Tessera.Drivers;

/// <summary>What a soak run saw at one moment.</summary>
/// <param name="frame">Frames stepped so far.</param>
/// <param name="level">The selected level.</param>
/// <param name="livePieces">The game's live pieces.</param>
/// <param name="pooled">Every instance the pool holds, handed-out and released alike.</param>
/// <param name="pooledActive">The pool's instances now handed out.</param>
/// <param name="nodes">Nodes in all loaded scenes.</param>
/// <param name="managedBytes">The managed heap after a full collection.</param>
/// <param name="gen2">Second-generation collections the run caused by itself (the sampling's own excluded).</param>
public readonly record struct SoakSample(
    long frame,
    int level,
    int livePieces,
    int pooled,
    int pooledActive,
    int nodes,
    long managedBytes,
    int gen2)
{
    /// <summary>The sample as one line of a report.</summary>
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"frame {frame,7}  level {level,2}  live {livePieces,3}  pooled {pooled,4} ({pooledActive,3} out)  nodes {nodes,5}  heap {managedBytes / 1024.0 / 1024.0,7:0.00} MB  gen2 {gen2,3}");
}

/// <summary>
/// The real game scene played headless by the <see cref="AutoPlayer"/> for a long time, to show that
/// nothing piles up: plays, builds, revives, game overs and finishes come from the bot; on the menu
/// the run first goes through every level once, then now and then skips a level or steps back one,
/// and past the last level of its own it goes back to the least played one. Every <c>sampleEvery</c> frames it records a
/// <see cref="SoakSample"/>; every error line logged on its thread is kept.
/// </summary>
public sealed class SoakRun
{
    private readonly List<SoakSample> samples = [];
    private readonly List<LogEntry> errors = [];
    private readonly Dictionary<int, int> plays = [];
    private readonly Random choices;
    private readonly int gen2AtStart = GC.CollectionCount(2);
    private int forcedGen2;
    private bool onMenu;
    private bool wasPlaying;
    private long playFrames;

    /// <summary>
    /// Frames after which the run lets a play run dry: a replay of a level below the furthest reached
    /// has no clock, and the careful bot keeps one going for as long as pieces come.
    /// </summary>
    public const long LongestPlay = 2 * 60 * 60;

    /// <summary>Sets the run up with <paramref name="seed"/> for the game's and the run's random choices.</summary>
    public SoakRun(int seed)
    {
        choices = new Random(seed);
        GameContent.Register();
        GameRandom.Seed(seed);
        host = new EngineHost();
        host.MakeCurrent();
        host.SceneManager.sceneLoaded += scene =>
        {
            if (scene.name == GameScene.Name)
            {
                bot = new Node("Auto Player", scene).AddComponent<AutoPlayer>();
                bot.seed = seed;
            }
        };
        host.SceneManager.LoadSceneAsync(GameScene.Name);
    }

    // The run's own controller: until its game scene has loaded, the static instance may still be
    // one that an earlier run in the same process left behind.
    private GameManager? Game => GameManager.instance is { } game && game.node.host == host ? game : null;

    /// <summary>The engine the run steps.</summary>
    public EngineHost host { get; }

    /// <summary>The bot, once the game scene has loaded.</summary>
    public AutoPlayer? bot { get; private set; }

    /// <summary>The samples so far, in order.</summary>
    public IReadOnlyList<SoakSample> history => samples;

    /// <summary>Every error line logged during the run.</summary>
    public IReadOnlyList<LogEntry> loggedErrors => errors;

    /// <summary>Plays started from the menu per level of the run's own range (below the game's level count).</summary>
    public IReadOnlyDictionary<int, int> playsPerLevel => plays;

    /// <summary>Levels skipped on the menu.</summary>
    public int skips { get; private set; }

    /// <summary>Other level changes the run made on the menu (a step back, a jump back into range).</summary>
    public int levelChanges { get; private set; }

    /// <summary>Frames stepped so far.</summary>
    public long frames { get; private set; }

    /// <summary>Plays the run let run dry after <see cref="LongestPlay"/> frames.</summary>
    public int longPlaysEnded { get; private set; }

    /// <summary>
    /// Steps <paramref name="count"/> frames of 1/60 s, sampling first and then every
    /// <paramref name="sampleEvery"/> frames; <paramref name="report"/> hears of each sample.
    /// </summary>
    public void Run(long count, int sampleEvery, Action<SoakSample>? report = null)
    {
        using var capture = Log.Capture();
        if (samples.Count == 0)
        {
            Sample(report);
        }

        for (long i = 0; i < count; i++)
        {
            host.Step(1f / 60f);
            frames++;
            Drive();
            if (frames % sampleEvery == 0)
            {
                Sample(report);
            }
        }

        errors.AddRange(capture.Errors);
    }

    /// <summary>
    /// What went wrong, empty for a sound run: an error logged; the pool, the nodes or the managed
    /// heap still growing. The first half holds the warm-up (the tour of the levels; the pool grows
    /// to what the busiest moments need, the runtime settles): the highest figure of the second half
    /// may exceed the highest of the first by a quarter (busier moments than any before still come)
    /// and, for the heap, 2 MB.
    /// </summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        if (errors.Count > 0)
        {
            problems.Add($"{errors.Count} error line(s) logged, the first: {errors[0].Message}");
        }

        if (samples.Count < 8)
        {
            problems.Add($"only {samples.Count} samples; a verdict on growth needs at least 8");
            return problems;
        }

        int half = samples.Count / 2;
        var before = samples.Take(half).ToList();
        var after = samples.Skip(half).ToList();
        Grows("pool instances", s => s.pooled, 0);
        Grows("nodes", s => s.nodes, 0);
        Grows("managed heap (bytes)", s => s.managedBytes, 2L * 1024 * 1024);
        return problems;

        void Grows(string what, Func<SoakSample, long> figure, long slack)
        {
            long earlier = before.Max(figure);
            long later = after.Max(figure);
            if (later > earlier + (earlier / 4) + slack)
            {
                problems.Add($"{what} kept growing: at most {earlier} in the first half, {later} in the second");
            }
        }
    }

    private void Drive()
    {
        var game = Game;
        if (game == null || game.isLoading || bot == null)
        {
            return;
        }

        if (game.isPlaying)
        {
            if (!wasPlaying && game.currentLevelIndex < game.levels)
            {
                plays[game.currentLevelIndex] = plays.GetValueOrDefault(game.currentLevelIndex) + 1;
            }

            if (!wasPlaying)
            {
                playFrames = 0;
            }

            // The bot stands aside until the play has ended: the energy drains, the revive windows
            // run out, and the game is over.
            if (++playFrames == LongestPlay)
            {
                longPlaysEnded++;
                bot.enabled = false;
            }

            wasPlaying = true;
            onMenu = false;
            return;
        }

        wasPlaying = false;
        bot.enabled = true;

        // Once per visit of the menu, before the bot presses play.
        bool menu = game.menuPanel is { isActive: true };
        if (!menu || onMenu)
        {
            onMenu = menu;
            return;
        }

        onMenu = true;

        // Most plays careful, some careless, so that finishes, revives and game overs all come.
        bot.careful = choices.NextDouble() < 0.7;
        double roll = choices.NextDouble();
        if (plays.Count < game.levels && plays.ContainsKey(game.currentLevelIndex))
        {
            // First a tour of every level, so that what the pool holds for each has been made
            // before the verdict looks for growth.
            levelChanges++;
            game.LoadLevel(LeastPlayed(game.levels));
        }
        else if (game.currentLevelIndex >= game.levels || (roll >= 0.35 && roll < 0.5))
        {
            levelChanges++;
            game.LoadLevel(LeastPlayed(game.levels));
        }
        else if (roll < 0.25)
        {
            skips++;
            game.SkipLevel();
        }
        else if (roll < 0.35)
        {
            levelChanges++;
            game.LoadPreviousLevel();
        }
    }

    // The level of the run's range with the fewest plays so far, the lowest of equals.
    private int LeastPlayed(int levels)
    {
        int best = 0;
        for (int level = 1; level < levels; level++)
        {
            if (plays.GetValueOrDefault(level) < plays.GetValueOrDefault(best))
            {
                best = level;
            }
        }

        return best;
    }

    private void Sample(Action<SoakSample>? report)
    {
        int gen2Before = GC.CollectionCount(2);
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        forcedGen2 += GC.CollectionCount(2) - gen2Before;
        var game = Game;
        int pooled = 0;
        int active = 0;
        if (game?.pool != null)
        {
            foreach (var list in game.pool.poolDic.Values)
            {
                foreach (var item in list)
                {
                    if (!item.IsDestroyed)
                    {
                        pooled++;
                        active += item.isActive ? 1 : 0;
                    }
                }
            }
        }

        int nodes = 0;
        foreach (var scene in host.SceneManager.loadedScenes)
        {
            foreach (var root in scene.GetRootNodes())
            {
                nodes += Count(root.transform);
            }
        }

        var sample = new SoakSample(
            frames,
            game?.currentLevelIndex ?? -1,
            game?.currentPolygons.Count ?? 0,
            pooled,
            active,
            nodes,
            heap,
            GC.CollectionCount(2) - gen2AtStart - forcedGen2);
        samples.Add(sample);
        report?.Invoke(sample);
    }

    private static int Count(Transform transform)
    {
        int n = 1;
        for (int i = 0; i < transform.childCount; i++)
        {
            n += Count(transform.GetChild(i));
        }

        return n;
    }
}
