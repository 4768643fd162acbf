using System.Collections.Concurrent;

namespace Tessera.Engine.Core;

/// <summary>
/// The builders of every scene the game can load, by name. A builder creates the scene's nodes;
/// their hooks run after it returns.
/// </summary>
public static class SceneLibrary
{
    private static readonly ConcurrentDictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder of <paramref name="name"/>.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        Builders[name] = builder;
    }

    public static bool Has(string name) => Builders.ContainsKey(name);

    public static bool TryGet(string name, out Action<Scene> builder) => Builders.TryGetValue(name, out builder!);

    /// <summary>Every registered scene name, sorted.</summary>
    public static IReadOnlyList<string> names => Builders.Keys.OrderBy(n => n, StringComparer.Ordinal).ToArray();
}
