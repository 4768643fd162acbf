using BenchmarkDotNet.Running;

namespace Tessera.Bench;

/// <summary>
/// Runs the benchmarks chosen on the command line (BenchmarkDotNet's --filter, --job ...), or with
/// "soak" first the long headless run of <see cref="SoakCommand"/>, with "hitches" the frame-by-frame
/// timing of <see cref="HitchesCommand"/>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == SoakCommand.Name)
        {
            return SoakCommand.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == HitchesCommand.Name)
        {
            return HitchesCommand.Run(args[1..]);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
