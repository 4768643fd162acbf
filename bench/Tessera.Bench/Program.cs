using BenchmarkDotNet.Running;

namespace Tessera.Bench;

/// <summary>Runs the benchmarks chosen on the command line (BenchmarkDotNet's --filter, --job ...).</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "probe")
        {
            int n = int.Parse(args[1]);
            GameField field;
            if (n > 0)
            {
                field = new GameField(3, 5, 8f);
                field.Crowd(n, 17);
            }
            else
            {
                field = new GameField(-n, 5, 20f);
                field.Freeze();
            }

            var before = field.game.pool!.poolDic.ToDictionary(kv => kv.Key, kv => kv.Value.Count);
            var sw = System.Diagnostics.Stopwatch.StartNew();
            var times = new List<double>();
            for (int i = 0; i < int.Parse(args[2]); i++)
            {
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                field.Frame();
                double ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                times.Add(ms);
                if (ms > 5 && i > 600)
                {
                    Console.WriteLine($"frame {i}: {ms:0.00} ms gc {GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2} overlap {field.builder.currentPolygons.Count} pts {field.builder.currentPolygons.Sum(p => p.data.pathes.Sum(r => r.points.Count))}");
                }
            }

            times.RemoveRange(0, Math.Min(600, times.Count / 2));
            times.Sort();
            Console.WriteLine($"median {times[times.Count / 2]:0.000} p99 {times[(int)(times.Count * 0.99)]:0.000}");

            foreach (var kv in field.game.pool!.poolDic)
            {
                int was = before.GetValueOrDefault(kv.Key);
                if (was != kv.Value.Count)
                {
                    Console.WriteLine($"pool {kv.Key.node.name}: {was} -> {kv.Value.Count}");
                }
            }

            Console.WriteLine($"probe {sw.Elapsed.TotalMilliseconds / int.Parse(args[2]):0.000} ms a frame");
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
