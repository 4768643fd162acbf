namespace Tessera.Engine.Core;

/// <summary>
/// Where the host's clock stands: the game time and the part of a physics step that has gathered
/// towards the next one. Two hosts put at the same phase and stepped alike run their physics steps
/// in the same frames and compute the same game times, which a recorded play needs to come out the
/// same when it is played again.
/// </summary>
/// <param name="time">Game seconds since the host started, at full precision.</param>
/// <param name="fixedAccumulator">Game seconds gathered towards the next physics step.</param>
public readonly record struct ClockPhase(double time, double fixedAccumulator);
