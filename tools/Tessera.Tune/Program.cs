using Tessera.Drivers;
using System.Diagnostics;
using System.Globalization;
using Tessera.Game;
using Tessera.Game.Content.Levels;

namespace Tessera.Tune;

/// <summary>
/// Plays every level headless with a careful bot, a careless one and a model of a new player, over
/// many seeds, and prints how often each finishes its level: the table the levels' design values are
/// tuned against.
/// <code>dotnet run -c Release --project tools/Tessera.Tune -- [--seeds N] [--levels A-B] [--jobs J] [--loss-scale X] [--gain-scale X] [--revive-window S] [--revive-reaction A-B] [--swing]</code>
/// The two scales multiply every level's drain and energy factor, to try values before they go into
/// the designs. The revive options set the window's length in real seconds (for every player) and
/// the real time the bots take to answer one (drawn between A and B for each window; at once by
/// default; the player model has its own reaction). --swing also plays the player model with each
/// drain 5 % lower and 5 % higher and prints how many points its rate moves for each 1 % of drain.
/// Each run of one level by one player goes in a process of its own, since the game keeps its
/// controller and its random source in statics.
/// </summary>
public static class Program
{
    /// <summary>Seeds per block of the spread printed beside a rate.</summary>
    private const int Block = 10;

    /// <summary>
    /// How far --swing moves the drain either way. A play's course changes with any change of the
    /// drain, so at 1 % the two rates differ by the chance of the seeds as much as by the drain; the
    /// slope over ±5 % says what 1 % does.
    /// </summary>
    private const float SwingStep = 0.05f;

    public static int Main(string[] args)
    {
        try
        {
            var options = Options.Parse(args);
            if (options.child is { } child)
            {
                RunChild(child, options);
                return 0;
            }

            return RunTable(options);
        }
        catch (AggregateException ex) when (ex.InnerException is InvalidOperationException inner)
        {
            Console.Error.WriteLine(inner.Message);
            return 1;
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine("usage: Tessera.Tune [--seeds N] [--levels A-B] [--jobs J] [--loss-scale X] [--gain-scale X] [--revive-window S] [--revive-reaction A-B] [--swing]");
            return 2;
        }
    }

    /// <summary>One play of <paramref name="level"/> by <paramref name="player"/>, with the drain, the refill and the revive as <paramref name="options"/> set them.</summary>
    public static BotPlayResult Play(int level, Player player, int seed, Options? options = null)
    {
        var o = options ?? Options.Default;
        var revive = (o.reviveWindow, o.reactionMin, o.reactionMax);
        return player switch
        {
            Player.careful => BotPlay.Run(level, careful: true, seed, o.lossScale, o.gainScale, revive),
            Player.careless => BotPlay.Run(level, careful: false, seed, o.lossScale, o.gainScale, revive),
            _ => BotPlay.Run(level, seed, node =>
            {
                var model = node.AddComponent<PlayerModel>();
                model.seed = (seed * 7919) + level;
                return model;
            }, o.lossScale, o.gainScale, o.reviveWindow),
        };
    }

    private static void RunChild(Job job, Options options)
    {
        for (int seed = 1; seed <= options.seeds; seed++)
        {
            var r = Play(job.level, job.player, seed, options with { lossScale = options.lossScale * job.drain });
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"play {r.finished} {r.score} {r.builds} {r.revives} {r.seconds:0.0} {r.errors}"));
        }
    }

    private static int RunTable(Options options)
    {
        var clock = Stopwatch.StartNew();
        var jobs = new List<Job>();
        for (int level = options.firstLevel; level <= options.lastLevel; level++)
        {
            foreach (var player in Enum.GetValues<Player>())
            {
                jobs.Add(new Job(level, player, 1f));
            }

            if (options.swing)
            {
                jobs.Add(new Job(level, Player.player, 1f - SwingStep));
                jobs.Add(new Job(level, Player.player, 1f + SwingStep));
            }
        }

        var results = new Dictionary<Job, List<BotPlayResult>>();
        using var gate = new SemaphoreSlim(options.jobs);
        var tasks = jobs.Select(async job =>
        {
            await gate.WaitAsync();
            try
            {
                var list = await RunProcess(job, options);
                lock (results)
                {
                    results[job] = list;
                }
            }
            finally
            {
                gate.Release();
            }
        }).ToArray();
        Task.WaitAll(tasks);

        Console.WriteLine($"{options.seeds} seeded plays per level and player; the careful bot revives in every window offered, the careless one in half of them, the player model when it notices the offer in time.");
        if (options.lossScale != 1f || options.gainScale != 1f)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Drain × {options.lossScale}, energy factor × {options.gainScale}."));
        }

        Console.WriteLine($"The player model's spread is the lowest and highest rate of its blocks of {Block} seeds.");
        if (options.reviveWindow != null || options.reactionMax > 0f)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Revive window {(options.reviveWindow is float w ? $"{w} s" : "the scene's")}; the bots answer it after {options.reactionMin}-{options.reactionMax} s."));
        }

        Console.WriteLine();
        Console.WriteLine(options.swing
            ? "| level | time s | careful finished | careless finished | player finished | player spread | player points | player at drain −5 % | player at drain +5 % | points per 1 % | errors |"
            : "| level | time s | careful finished | careless finished | player finished | player spread | player points | errors |");
        Console.WriteLine(options.swing ? "|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|" : "|---:|---:|---:|---:|---:|---:|---:|---:|");
        int errors = 0;
        for (int level = options.firstLevel; level <= options.lastLevel; level++)
        {
            var plays = jobs.Where(j => j.level == level).Select(j => results[j]).ToList();
            int levelErrors = plays.Sum(list => list.Sum(r => r.errors));
            errors += levelErrors;
            var player = results[new Job(level, Player.player, 1f)];
            string swing = options.swing ? Swing(results[new Job(level, Player.player, 1f - SwingStep)], results[new Job(level, Player.player, 1f + SwingStep)]) : string.Empty;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {level} | {LevelDesigns.Of(level % LevelDesigns.Count).time:0} | {Rate(results[new Job(level, Player.careful, 1f)])} | {Rate(results[new Job(level, Player.careless, 1f)])} | {Rate(player)} | {Spread(player)} | {player.Average(r => r.score):0} |{swing} {levelErrors} |"));
        }

        Console.WriteLine();
        Console.WriteLine($"{clock.Elapsed.TotalSeconds:0} s");
        return errors == 0 ? 0 : 1;
    }

    private static string Rate(List<BotPlayResult> plays) =>
        string.Create(CultureInfo.InvariantCulture, $"{plays.Count(p => p.finished) * 100 / Math.Max(1, plays.Count)} % ({plays.Count(p => p.finished)}/{plays.Count})");

    /// <summary>The rates at the lower and the higher drain, and the points the rate falls for each 1 % of drain between them.</summary>
    private static string Swing(List<BotPlayResult> lower, List<BotPlayResult> higher)
    {
        double Percent(List<BotPlayResult> plays) => plays.Count(p => p.finished) * 100.0 / Math.Max(1, plays.Count);
        double perPercent = (Percent(lower) - Percent(higher)) / (2 * SwingStep * 100);
        return string.Create(CultureInfo.InvariantCulture, $" {Rate(lower)} | {Rate(higher)} | {perPercent:0.0} |");
    }

    /// <summary>The lowest and highest finish rate of the whole blocks of <see cref="Block"/> seeds, or a dash with fewer seeds.</summary>
    private static string Spread(List<BotPlayResult> plays)
    {
        var rates = plays.Chunk(Block).Where(b => b.Length == Block).Select(b => b.Count(p => p.finished) * 100 / Block).ToList();
        return rates.Count < 2 ? "–" : $"{rates.Min()}–{rates.Max()} %";
    }

    private static async Task<List<BotPlayResult>> RunProcess(Job job, Options options)
    {
        int seeds = options.seeds;
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("The tool cannot find its own executable.");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Started through the dotnet host, the runs need the tool's assembly named; through its own
        // launcher they do not.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
        }

        foreach (var a in new[] { "--child", job.level.ToString(CultureInfo.InvariantCulture), job.player.ToString(), "--seeds", seeds.ToString(CultureInfo.InvariantCulture),
            "--loss-scale", (options.lossScale * job.drain).ToString(CultureInfo.InvariantCulture), "--gain-scale", options.gainScale.ToString(CultureInfo.InvariantCulture),
            "--revive-reaction", string.Create(CultureInfo.InvariantCulture, $"{options.reactionMin}-{options.reactionMax}") })
        {
            start.ArgumentList.Add(a);
        }

        if (options.reviveWindow is float window)
        {
            start.ArgumentList.Add("--revive-window");
            start.ArgumentList.Add(window.ToString(CultureInfo.InvariantCulture));
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The tool could not start a run.");
        var list = new List<BotPlayResult>();
        while (await process.StandardOutput.ReadLineAsync() is { } line)
        {
            var parts = line.Split(' ');
            if (parts.Length == 7 && parts[0] == "play")
            {
                list.Add(new BotPlayResult(
                    bool.Parse(parts[1]),
                    long.Parse(parts[2], CultureInfo.InvariantCulture),
                    int.Parse(parts[3], CultureInfo.InvariantCulture),
                    int.Parse(parts[4], CultureInfo.InvariantCulture),
                    float.Parse(parts[5], CultureInfo.InvariantCulture),
                    int.Parse(parts[6], CultureInfo.InvariantCulture)));
            }
        }

        await process.WaitForExitAsync();
        if (process.ExitCode != 0 || list.Count != seeds)
        {
            throw new InvalidOperationException($"The run of level {job.level} ({job.player}) failed with exit code {process.ExitCode} after {list.Count} plays.");
        }

        return list;
    }
}

/// <summary>Who plays: the two bots that read the game's state, or the model of a new player.</summary>
public enum Player
{
    careful,
    careless,
    player,
}

/// <summary>One level played by one player over every seed, with the level's drain scaled by <paramref name="drain"/>.</summary>
public readonly record struct Job(int level, Player player, float drain);

/// <summary>The tool's command line.</summary>
public sealed record Options(
    int seeds,
    int firstLevel,
    int lastLevel,
    int jobs,
    Job? child,
    float lossScale = 1f,
    float gainScale = 1f,
    float? reviveWindow = null,
    float reactionMin = 0f,
    float reactionMax = 0f,
    bool swing = false)
{
    /// <summary>The options with nothing given.</summary>
    public static Options Default => new(20, 0, LevelDesigns.Count - 1, Environment.ProcessorCount, null);

    public static Options Parse(string[] args)
    {
        var o = Default;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--seeds":
                    o = o with { seeds = Positive(Next(), "--seeds") };
                    break;
                case "--loss-scale":
                    o = o with { lossScale = Factor(Next(), "--loss-scale") };
                    break;
                case "--gain-scale":
                    o = o with { gainScale = Factor(Next(), "--gain-scale") };
                    break;
                case "--revive-window":
                    o = o with { reviveWindow = Factor(Next(), "--revive-window") };
                    break;
                case "--revive-reaction":
                    var (min, max) = Between(Next(), Seconds, "--revive-reaction takes A or A-B seconds with A ≤ B.");
                    o = o with { reactionMin = min, reactionMax = max };
                    break;
                case "--jobs":
                    o = o with { jobs = Positive(Next(), "--jobs") };
                    break;
                case "--levels":
                    var (first, last) = Between(Next(), Level, "--levels takes A or A-B with A ≤ B.");
                    o = o with { firstLevel = first, lastLevel = last };
                    break;
                case "--swing":
                    o = o with { swing = true };
                    break;
                case "--child":
                    int level = Level(Next());
                    if (!Enum.TryParse(Next(), out Player player) || !Enum.IsDefined(player))
                    {
                        throw new ArgumentException("--child takes a level and careful, careless or player.");
                    }

                    o = o with { child = new Job(level, player, 1f) };
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }

        return o;
    }

    private static int Positive(string text, string name) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new ArgumentException($"{name} takes a whole number above 0, not '{text}'.");

    private static float Factor(string text, string name) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f > 0f && float.IsFinite(f)
            ? f
            : throw new ArgumentException($"{name} takes a number above 0, not '{text}'.");

    private static float Seconds(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f >= 0f && float.IsFinite(f)
            ? f
            : throw new ArgumentException($"--revive-reaction takes seconds from 0, not '{text}'.");

    // "A" or "A-B" with A ≤ B, each end read by parse.
    private static (T first, T last) Between<T>(string text, Func<string, T> parse, string usage)
        where T : IComparable<T>
    {
        var ends = text.Split('-');
        T first = parse(ends[0]);
        T last = ends.Length > 1 ? parse(ends[1]) : first;
        return ends.Length > 2 || last.CompareTo(first) < 0 ? throw new ArgumentException(usage) : (first, last);
    }

    private static int Level(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0
            ? n
            : throw new ArgumentException($"A level is a whole number from 0, not '{text}'.");
}
