namespace Tessera.Game;

/// <summary>
/// The game's one source of random choices (piece looks, spawned templates, clips), so that a run
/// started with a seed (the desktop's <c>--seed N</c>) replays the same choices. Main thread only.
/// </summary>
public static class GameRandom
{
    private static Random generator = new();

    /// <summary>Restarts the sequence from <paramref name="seed"/>: the same seed gives the same choices.</summary>
    public static void Seed(int seed)
    {
        generator = new Random(seed);
    }

    /// <summary>A uniform integer from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    public static int Range(int minInclusive, int maxExclusive) => generator.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float from <paramref name="min"/> to <paramref name="max"/> (either may be the larger).</summary>
    public static float Range(float min, float max) => min + ((max - min) * (float)generator.NextDouble());
}
