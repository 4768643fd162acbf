using BenchmarkDotNet.Attributes;
using Tessera.Game.Content.Audio;

namespace Tessera.Bench;

/// <summary>
/// Writing out a piece of background music: the first is made while the window opens and must be
/// playing by the first menu frame, and each later one is made on a worker beside a play.
/// </summary>
[MemoryDiagnoser]
public class MusicBenchmarks
{
    [Params(0, 9)]
    public int piece;

    [Benchmark]
    public int Render() => MusicPieces.Render(piece).Length;
}
