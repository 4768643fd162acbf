using Tessera.Engine.Hosting;

namespace Tessera.Game;

/// <summary>
/// The game's one source of random choices (piece looks, spawned templates, clips), so that a run
/// started with a seed (the desktop's <c>--seed N</c>) replays the same choices. Each host has its own
/// sequence; a seed given before a host is created is the one that host starts from. One thread at a time.
/// </summary>
public static class GameRandom
{
    private static readonly HostLocal<Random> Generator = new(() => new Random(), passedOn: true);

    private static Random generator => Generator.Value;

    /// <summary>Restarts the sequence from <paramref name="seed"/>: the same seed gives the same choices.</summary>
    public static void Seed(int seed)
    {
        Generator.Value = new Random(seed);
    }

    /// <summary>A uniform integer from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    public static int Range(int minInclusive, int maxExclusive) => generator.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float from <paramref name="min"/> to <paramref name="max"/> (either may be the larger).</summary>
    public static float Range(float min, float max) => min + ((max - min) * (float)generator.NextDouble());
}
