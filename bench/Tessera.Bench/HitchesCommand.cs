using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Game;
using Tessera.Game.Content;

namespace Tessera.Bench;

/// <summary>
/// <c>hitches [FRAMES] [--level N | --from-level N] [--seed N] [--cold] [--gc-as-is] [--types]</c>: times every headless frame of the game
/// played by the careful bot and prints the percentiles, the worst frames (with their frame number,
/// the level and the collector's pause within them), the collections and the allocation per frame.
/// Without <c>--level</c> the run starts from a cold process at the first frame and plays through
/// the levels as they come, from level 0 or the one <c>--from-level</c> makes the selected and furthest (36,000 frames unless told), warming the code as the window does once
/// the menu shows (<c>--cold</c> leaves that out, for comparison) and settling the collector for play
/// as the window does (<c>--gc-as-is</c> leaves that out); with <c>--level N</c> it plays
/// that level frozen after twenty seconds of warm-up and as long again as the runtime goes on
/// compiling (3,600 frames unless told), and <c>--types</c>
/// names the types the allocation is made of.
/// </summary>
internal static class HitchesCommand
{
    public const string Name = "hitches";

    private const int WorstShown = 8;

    public static int Run(string[] args)
    {
        int? level = null;
        int seed = 5;
        bool cold = false;
        bool gcAsIs = false;
        bool types = false;
        int fromLevel = 0;
        long frames = -1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--level" when i + 1 < args.Length:
                    level = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--seed" when i + 1 < args.Length:
                    seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--cold":
                    cold = true;
                    break;
                case "--gc-as-is":
                    gcAsIs = true;
                    break;
                case "--from-level" when i + 1 < args.Length:
                    fromLevel = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--types":
                    types = true;
                    break;
                default:
                    frames = long.Parse(args[i], CultureInfo.InvariantCulture);
                    break;
            }
        }

        if (level is int frozen)
        {
            var field = new GameField(frozen, seed, warmUpSeconds: 20f);
            field.Freeze();
            if (!gcAsIs)
            {
                GameContent.SettleForPlay();
            }

            var settling = UntilTheCompilerRests(field.host);

            Console.WriteLine($"hitches: level {frozen} frozen after 20 s and {settling.frames} more frames ({settling.seconds:0.0} s) until the compiler rested, seed {seed}, GC latency {System.Runtime.GCSettings.LatencyMode}");
            using var sampler = types ? new AllocationSampler() : null;
            sampler?.sampling = true;
            Measure(field.host, frames < 0 ? 3600 : frames, () => frozen, onFrame: null);
            if (sampler != null)
            {
                sampler.sampling = false;
                Console.WriteLine($"hitches: allocated most as {string.Join(", ", sampler.Top(12).Select(t => $"{t.type} ~{t.kilobytes} KB"))}");
            }

            return 0;
        }

        GameContent.Register();
        GameRandom.Seed(seed);
        var host = new EngineHost();
        host.MakeCurrent();
        host.SceneManager.sceneLoaded += scene =>
        {
            if (scene.name == GameScene.Name)
            {
                new Node("Auto Player", scene).AddComponent<AutoPlayer>();
            }
        };
        host.Settings.SetInt(GameManager.currentLevelKey, fromLevel);
        host.Settings.SetInt(GameManager.maxLevelKey, fromLevel);
        host.SceneManager.LoadSceneAsync(GameScene.Name);
        Console.WriteLine($"hitches: from the first frame through the levels from level {fromLevel}, seed {seed}, code warm-up {(cold ? "off" : "after the first menu frame")}, collector {(gcAsIs ? "as it starts" : "settled for play when the menu shows")}");
        bool warmed = false;
        Measure(host, frames < 0 ? 36000 : frames, () => GameManager.instance?.currentLevelIndex ?? -1, () =>
        {
            if (!warmed && GameManager.instance is { isLoading: false, currentLevel: not null, menuPanel.isActive: true })
            {
                warmed = true;
                if (!gcAsIs)
                {
                    GameContent.SettleForPlay();
                }

                if (cold)
                {
                    return;
                }

                // The window warms while the player reads the menu, seconds of it; the bot plays
                // at once, so the run gives the warm-up its time before it goes on.
                var warming = Stopwatch.StartNew();
                GameContent.PrepareAhead().Wait();
                Console.WriteLine($"hitches: code warmed and pictures painted ahead in {warming.ElapsedMilliseconds} ms");
            }
        });
        return 0;
    }

    /// <summary>
    /// Plays on until no method has been compiled for a second: the runtime compiles a method
    /// again, optimised, a while after its first calls, and while it does the frames run code that
    /// is slower than a player meets after minutes of play. At most twenty seconds.
    /// </summary>
    private static (int frames, double seconds) UntilTheCompilerRests(EngineHost host)
    {
        var clock = Stopwatch.StartNew();
        var quietSince = TimeSpan.Zero;
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: false);
        int frames = 0;
        while (clock.Elapsed - quietSince < TimeSpan.FromSeconds(1) && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step(BenchHosts.Frame);
            frames++;
            long now = JitInfo.GetCompiledMethodCount(currentThread: false);
            if (now != compiled)
            {
                compiled = now;
                quietSince = clock.Elapsed;
            }
        }

        return (frames, clock.Elapsed.TotalSeconds);
    }

    private static void Measure(EngineHost host, long frames, Func<int> level, Action? onFrame)
    {
        var times = new double[frames];
        var pauses = new double[frames];
        var allocated = new long[frames];
        var levels = new int[frames];
        var generations = new int[frames];
        var compiled = new int[frames];
        var compiling = new double[frames];
        int[] collections = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        var pauseBefore = GC.GetTotalPauseDuration();
        for (long i = 0; i < frames; i++)
        {
            var pause = GC.GetTotalPauseDuration();
            int gen1 = GC.CollectionCount(1);
            int gen2 = GC.CollectionCount(2);
            int gen0 = GC.CollectionCount(0);
            // Every thread's bytes: a build's cut runs on the thread pool's workers.
            long bytes = GC.GetTotalAllocatedBytes(precise: true);
            long methods = JitInfo.GetCompiledMethodCount(currentThread: false);
            var jitHere = JitInfo.GetCompilationTime(currentThread: true);
            long start = Stopwatch.GetTimestamp();
            host.Step(BenchHosts.Frame);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated[i] = GC.GetTotalAllocatedBytes(precise: true) - bytes;
            pauses[i] = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds;
            compiled[i] = (int)(JitInfo.GetCompiledMethodCount(currentThread: false) - methods);
            compiling[i] = (JitInfo.GetCompilationTime(currentThread: true) - jitHere).TotalMilliseconds;
            levels[i] = level();
            generations[i] = GC.CollectionCount(2) != gen2 ? 2 : GC.CollectionCount(1) != gen1 ? 1 : GC.CollectionCount(0) != gen0 ? 0 : -1;
            onFrame?.Invoke();
        }

        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        var bytesSorted = (long[])allocated.Clone();
        Array.Sort(bytesSorted);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"hitches: {frames} frames, ms p50 {Rank(sorted, 0.5):0.000} p99 {Rank(sorted, 0.99):0.000} p99.9 {Rank(sorted, 0.999):0.000} max {sorted[^1]:0.000}; " +
            $"over 2 ms: {times.Count(t => t > 2)}, over 8.3 ms: {times.Count(t => t > 1000.0 / 120)}, over 16.7 ms: {times.Count(t => t > 1000.0 / 60)}"));
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"hitches: allocated {allocated.Sum() / 1024.0 / frames:0.00} KB a frame (median frame {bytesSorted[bytesSorted.Length / 2] / 1024.0:0.00} KB, most {bytesSorted[^1] / 1024.0:0.0} KB); " +
            $"collections gen0 {GC.CollectionCount(0) - collections[0]} gen1 {GC.CollectionCount(1) - collections[1]} gen2 {GC.CollectionCount(2) - collections[2]}, " +
            $"pauses {(GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds:0.0} ms in all, the longest frame's share {pauses.Max():0.0} ms; " +
            $"gen2 in frames {string.Join(", ", Enumerable.Range(0, (int)frames).Where(i => generations[i] == 2).Select(i => $"#{i + 1} (level {levels[i]})"))}"));
        var worst = Enumerable.Range(0, (int)frames).OrderByDescending(i => times[i]).Take(WorstShown)
            .Select(i => string.Create(CultureInfo.InvariantCulture, $"#{i + 1} {times[i]:0.0} ms (level {levels[i]}{(generations[i] >= 0 ? $", gen{generations[i]} collection pausing {pauses[i]:0.0} ms" : string.Empty)}{(compiled[i] > 0 ? $", {compiled[i]} methods compiled, {compiling[i]:0.0} ms of it here" : string.Empty)})"));
        Console.WriteLine($"hitches: worst frames {string.Join(", ", worst)}");
        var reached = new List<string>();
        for (int i = 0, furthest = -1; i < frames; i++)
        {
            if (levels[i] > furthest)
            {
                furthest = levels[i];
                reached.Add($"{furthest} at #{i + 1}");
            }
        }

        Console.WriteLine($"hitches: levels first reached {string.Join(", ", reached)}");
    }

    private static double Rank(double[] sorted, double fraction) =>
        sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
}
