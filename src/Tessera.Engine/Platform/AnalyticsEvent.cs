namespace Tessera.Engine.Platform;

/// <summary>One progression event as the game reported it.</summary>
/// <param name="Status">What happened to the play.</param>
/// <param name="Name">The level or play it concerns.</param>
/// <param name="Score">The score, when the game gave one.</param>
public readonly record struct AnalyticsEvent(ProgressionStatus Status, string Name, int? Score);
