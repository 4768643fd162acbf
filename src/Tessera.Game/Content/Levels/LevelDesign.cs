namespace Tessera.Game.Content.Levels;

/// <summary>The design values of one level scene, as its <see cref="LevelScene"/> takes them.</summary>
/// <param name="time">Time limit of a play in game seconds.</param>
/// <param name="energy">Energy at load.</param>
/// <param name="maxEnergy">Top of the energy bar.</param>
/// <param name="energyMultiper">Factor on every energy change: how much a build refills.</param>
/// <param name="energyLoss">Energy drained per game second.</param>
/// <param name="scoreRanges">Ascending thresholds of the build's score ranges (one per popup and build sound).</param>
/// <param name="spawners">The level's spawners, in order.</param>
public sealed record LevelDesign(
    float time,
    float energy,
    float maxEnergy,
    float energyMultiper,
    float energyLoss,
    float[] scoreRanges,
    SpawnerDesign[] spawners);
