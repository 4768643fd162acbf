using System.Diagnostics;
using System.Globalization;
using Tessera.Game;
using Tessera.Game.Content.Levels;

namespace Tessera.Tune;

/// <summary>
/// Plays every level headless with a careful bot and a careless one, over many seeds, and prints
/// how often each finishes its level: the table the levels' design values are tuned against.
/// <code>dotnet run -c Release --project tools/Tessera.Tune -- [--seeds N] [--levels A-B] [--jobs J] [--loss-scale X] [--gain-scale X] [--revive-window S] [--revive-reaction A-B]</code>
/// The two scales multiply every level's drain and energy factor, to try values before they go into the designs.
/// The revive options set the window's length in real seconds and the real time the bots take to
/// answer one (drawn between A and B for each window; at once by default).
/// Each (level, bot) pair runs in a process of its own, since the game keeps its controller and its
/// random source in statics.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            var options = Options.Parse(args);
            if (options.child is var (level, careful))
            {
                RunChild(level, careful, options);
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
            Console.Error.WriteLine("usage: Tessera.Tune [--seeds N] [--levels A-B] [--jobs J] [--loss-scale X] [--gain-scale X] [--revive-window S] [--revive-reaction A-B]");
            return 2;
        }
    }

    private static void RunChild(int level, bool careful, Options options)
    {
        for (int seed = 1; seed <= options.seeds; seed++)
        {
            var r = BotPlay.Run(level, careful, seed, options.lossScale, options.gainScale, (options.reviveWindow, options.reactionMin, options.reactionMax));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"play {level} {(careful ? 1 : 0)} {(r.finished ? 1 : 0)} {r.score} {r.builds} {r.revives} {r.seconds:0.0} {r.errors}"));
        }
    }

    private static int RunTable(Options options)
    {
        var clock = Stopwatch.StartNew();
        var jobs = new List<(int level, bool careful)>();
        for (int level = options.firstLevel; level <= options.lastLevel; level++)
        {
            jobs.Add((level, true));
            jobs.Add((level, false));
        }

        var results = new Dictionary<(int, bool), List<BotPlayResult>>();
        using var gate = new SemaphoreSlim(options.jobs);
        var tasks = jobs.Select(async job =>
        {
            await gate.WaitAsync();
            try
            {
                var list = await RunProcess(job.level, job.careful, options);
                lock (results)
                {
                    results[(job.level, job.careful)] = list;
                }
            }
            finally
            {
                gate.Release();
            }
        }).ToArray();
        Task.WaitAll(tasks);

        Console.WriteLine($"{options.seeds} seeded plays per level and bot; the careful bot revives in every window offered, the careless one in half of them.");
        if (options.lossScale != 1f || options.gainScale != 1f)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Drain × {options.lossScale}, energy factor × {options.gainScale}."));
        }

        if (options.reviveWindow != null || options.reactionMax > 0f)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Revive window {(options.reviveWindow is float w ? $"{w} s" : "the scene's")}; the bots answer it after {options.reactionMin}-{options.reactionMax} s."));
        }
        Console.WriteLine();
        Console.WriteLine("| level | time s | careful finished | careful points | careless finished | careless points | errors |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|");
        int errors = 0;
        for (int level = options.firstLevel; level <= options.lastLevel; level++)
        {
            var careful = results[(level, true)];
            var careless = results[(level, false)];
            int levelErrors = careful.Sum(r => r.errors) + careless.Sum(r => r.errors);
            errors += levelErrors;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {level} | {LevelDesigns.Of(level % LevelDesigns.Count).time:0} | {Rate(careful)} | {careful.Average(r => r.score):0} | {Rate(careless)} | {careless.Average(r => r.score):0} | {levelErrors} |"));
        }

        Console.WriteLine();
        Console.WriteLine($"{clock.Elapsed.TotalSeconds:0} s");
        return errors == 0 ? 0 : 1;
    }

    private static string Rate(List<BotPlayResult> plays) =>
        string.Create(CultureInfo.InvariantCulture, $"{plays.Count(p => p.finished) * 100 / Math.Max(1, plays.Count)} % ({plays.Count(p => p.finished)}/{plays.Count})");

    private static async Task<List<BotPlayResult>> RunProcess(int level, bool careful, Options options)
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

        foreach (var a in new[] { "--child", level.ToString(CultureInfo.InvariantCulture), careful ? "careful" : "careless", "--seeds", seeds.ToString(CultureInfo.InvariantCulture),
            "--loss-scale", options.lossScale.ToString(CultureInfo.InvariantCulture), "--gain-scale", options.gainScale.ToString(CultureInfo.InvariantCulture),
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
            if (parts.Length == 9 && parts[0] == "play")
            {
                list.Add(new BotPlayResult(
                    parts[3] == "1",
                    long.Parse(parts[4], CultureInfo.InvariantCulture),
                    int.Parse(parts[5], CultureInfo.InvariantCulture),
                    int.Parse(parts[6], CultureInfo.InvariantCulture),
                    float.Parse(parts[7], CultureInfo.InvariantCulture),
                    int.Parse(parts[8], CultureInfo.InvariantCulture)));
            }
        }

        await process.WaitForExitAsync();
        if (process.ExitCode != 0 || list.Count != seeds)
        {
            throw new InvalidOperationException($"The run of level {level} ({(careful ? "careful" : "careless")}) failed with exit code {process.ExitCode} after {list.Count} plays.");
        }

        return list;
    }
}

/// <summary>The tool's command line.</summary>
internal sealed record Options(
    int seeds,
    int firstLevel,
    int lastLevel,
    int jobs,
    (int level, bool careful)? child,
    float lossScale = 1f,
    float gainScale = 1f,
    float? reviveWindow = null,
    float reactionMin = 0f,
    float reactionMax = 0f)
{
    public static Options Parse(string[] args)
    {
        var o = new Options(20, 0, LevelDesigns.Count - 1, Environment.ProcessorCount, null);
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
                    var reaction = Next().Split('-');
                    float min = Seconds(reaction[0]);
                    float max = reaction.Length > 1 ? Seconds(reaction[1]) : min;
                    if (reaction.Length > 2 || max < min)
                    {
                        throw new ArgumentException("--revive-reaction takes A or A-B seconds with A ≤ B.");
                    }

                    o = o with { reactionMin = min, reactionMax = max };
                    break;
                case "--jobs":
                    o = o with { jobs = Positive(Next(), "--jobs") };
                    break;
                case "--levels":
                    var range = Next().Split('-');
                    int first = Level(range[0]);
                    int last = range.Length > 1 ? Level(range[1]) : first;
                    if (range.Length > 2 || last < first)
                    {
                        throw new ArgumentException("--levels takes A or A-B with A ≤ B.");
                    }

                    o = o with { firstLevel = first, lastLevel = last };
                    break;
                case "--child":
                    int level = Level(Next());
                    string bot = Next();
                    if (bot is not ("careful" or "careless"))
                    {
                        throw new ArgumentException("--child takes a level and careful or careless.");
                    }

                    o = o with { child = (level, bot == "careful") };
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

    private static int Level(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0
            ? n
            : throw new ArgumentException($"A level is a whole number from 0, not '{text}'.");
}
