namespace Tessera.Tests;

/// <summary>
/// The collection of tests that measure the whole process (its managed heap, its timings): xunit
/// runs it after the parallel ones, with nothing beside it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Alone
{
    public const string Name = "Alone";
}
