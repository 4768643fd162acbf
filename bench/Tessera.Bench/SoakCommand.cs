using Tessera.Drivers;
using System.Diagnostics;
using System.Globalization;
using Tessera.Game;

namespace Tessera.Bench;

/// <summary>
/// <c>soak [FRAMES] [--seed N] [--every N]</c>: the long headless run of the game with the bot
/// (200,000 frames unless told), printing a sample line every so many frames and a verdict at the
/// end. Exits 1 when an error was logged or the pools or the heap kept growing.
/// </summary>
internal static class SoakCommand
{
    public const string Name = "soak";

    public static int Run(string[] args)
    {
        long frames = 200_000;
        int seed = 7;
        int every = 10_000;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seed" when i + 1 < args.Length:
                    seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--every" when i + 1 < args.Length:
                    every = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    frames = long.Parse(args[i], CultureInfo.InvariantCulture);
                    break;
            }
        }

        Console.WriteLine($"soak: {frames} frames, seed {seed}, a sample every {every} frames");
        var clock = Stopwatch.StartNew();
        var run = new SoakRun(seed);
        run.Run(frames, every, sample => Console.WriteLine(sample));
        clock.Stop();

        var bot = run.bot!;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"soak: {run.frames} frames in {clock.Elapsed.TotalSeconds:0.0} s; {bot.plays} plays, {bot.builds} builds, {bot.revives} revives, {bot.finishes} finished, {bot.gameOvers} game overs, {run.skips} skips, {run.levelChanges} other level changes, {run.longPlaysEnded} long plays let run dry; plays per level: {string.Join(", ", run.playsPerLevel.OrderBy(p => p.Key).Select(p => $"{p.Key}: {p.Value}"))}"));
        foreach (var error in run.loggedErrors)
        {
            Console.WriteLine($"soak: logged {error}");
        }

        var problems = run.Problems();
        foreach (var problem in problems)
        {
            Console.WriteLine($"soak: FAILED: {problem}");
        }

        if (problems.Count == 0)
        {
            Console.WriteLine("soak: passed");
        }

        return problems.Count == 0 ? 0 : 1;
    }
}
